using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// The three game-constant assets, each loaded from the asset path of a Sys_Res row when the Game procedure starts;
/// empty until then.
/// </summary>
public sealed class ConstConfig
{
    public const int BattleResId = 16;
    public const int ParameterResId = 15;
    public const int MapResId = 14;

    private readonly Func<string, object?> m_LoadMainAsset;

    /// <param name="loadMainAsset">The resource loader's synchronous main-asset load by asset path.</param>
    public ConstConfig(Func<string, object?> loadMainAsset) => m_LoadMainAsset = loadMainAsset;

    public BattleConstDefine? Battle { get; set; }
    public ParameterConstDefine? Parameter { get; set; }
    public MapConstDefine? Map { get; set; }

    /// <summary>Loads the battle (Sys_Res 16), parameter (15) and map (14) assets, in this order.</summary>
    public void LoadAssets()
    {
        var res = DataTableManager.Instance?.Sys_Res;
        if (res is null)
        {
            ContentLog.Error(ContentLog.Resource, "ConstConfig: the Sys_Res table is not loaded");
            return;
        }
        Battle = LoadAsset<BattleConstDefine>(res.Get(BattleResId)?.Path);
        Parameter = LoadAsset<ParameterConstDefine>(res.Get(ParameterResId)?.Path);
        Map = LoadAsset<MapConstDefine>(res.Get(MapResId)?.Path);
        BattleConstDefine.Instance = Battle;
        MapConstDefine.Instance = Map;
        ParameterConstDefine.Instance = Parameter;
    }

    /// <summary>The asset of a path as <typeparamref name="T"/>; null (and an error line) when it is missing or of another type.</summary>
    public T? LoadAsset<T>(string? assetPath) where T : class
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        var asset = m_LoadMainAsset(assetPath);
        if (asset is T typed) return typed;
        ContentLog.Error(ContentLog.Resource, asset is null
            ? $"ConstConfig: the asset \"{assetPath}\" was not found"
            : $"ConstConfig: the asset \"{assetPath}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}
