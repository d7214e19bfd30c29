using Engine.Input;
using Engine.Logging;
using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// Developer component of the resource test scene: A loads the lead role's template, S its bundle, D the template
/// in the background; each result goes to the error log so it stands out.
/// </summary>
public sealed class TestResource : Behaviour
{
    public const string AssetPath = "Assets/Game/Download0/Role/RoleSources/Prefab/LeadRole.prefab";

    protected override void OnUpdate()
    {
        var loader = GameEntry.Resource;
        if (loader is null) return;
        if (Input.GetKeyUp(Key.A)) EngineLog.Error("TestResource: " + loader.LoadMainAsset<object>(AssetPath));
        if (Input.GetKeyUp(Key.S))
        {
            var bundle = loader.GetAssetEntity(AssetPath) is { } entity ? loader.LoadAssetBundle(entity.AssetBundleName) : null;
            EngineLog.Error("TestResource: " + bundle);
        }
        if (Input.GetKeyUp(Key.D))
            loader.LoadMainAssetAsync<object>(AssetPath).OnCompleted(op => EngineLog.Error("TestResource: " + ((Main.LoadOperation<object>)op).Result));
    }
}
