using System.Numerics;
using Engine.Objects;
using Main;
using TamselFramework;

namespace TamselScript.WorldModule.SceneText;

/// <summary>
/// A title over an object's head: it draws nothing itself but publishes a building-title record for the drops
/// overlay while enabled, and withdraws it when disabled. A disable before the scheduled show cancels the show.
/// </summary>
public sealed class SceneObjTxt : Behaviour
{
    public int ConfigID;
    public Transform? _head;
    public SceneTitleDataGetter? DataGetter;

    private DropUIData? _shown;
    private IDisposable? _pending;

    public DropUIData? Shown => _shown;

    /// <summary>The bus the records go on; the framework's unless set.</summary>
    public CommonEvent? Bus { get; set; }

    private CommonEvent? Events => Bus ?? GameEntry.Event?.CommonEvent;

    protected override void OnEnable()
    {
        if (ConfigID != 0) RefreshLater();
    }

    protected override void OnDisable() => HideLater();

    public void RefreshLater()
    {
        _pending?.Dispose();
        _pending = WorldDelay.After(0f, ShowTitle);
    }

    public void ShowTitle()
    {
        _pending = null;
        _shown ??= BuildTitleData(ConfigID);
        Events?.Dispatch(CommonEventDefine.ShowDropUI, _shown);
    }

    public DropUIData BuildTitleData(int configId)
    {
        var head = (_head ?? Transform).Position;
        var (textId, offset) = DataGetter?.Invoke(configId) ?? (0, Vector2.Zero);
        return new DropUIData
        {
            EntityId = configId,
            Kind = DropUIKind.BuildingTitle,
            Position = new Vector2(head.X, head.Y),
            Data = new UIBuildingTitleData { TitleTextId = textId, TitlePosition = offset },
        };
    }

    public void HideLater()
    {
        _pending?.Dispose();
        _pending = null;
        if (_shown is null) return;
        _pending = WorldDelay.After(0f, HideTitle);
    }

    public void HideTitle()
    {
        _pending = null;
        if (_shown is null) return;
        Events?.Dispatch(CommonEventDefine.HideDropUI, _shown);
        _shown = null;
    }
}
