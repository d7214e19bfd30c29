using System.Numerics;
using Engine.Objects;
using Engine.Routines;
using Main;
using TamselFramework;

namespace TamselScript.WorldModule.SceneText;

/// <summary>
/// A title over an object's head: it draws nothing itself but publishes a building-title record for the drops
/// overlay while enabled, and withdraws it when disabled. A disable before the scheduled show cancels the show.
/// A title comes and goes with every mission step of its building: its record, calls and handle are kept, so showing
/// and hiding it again makes nothing.
/// </summary>
public sealed class SceneObjTxt : Behaviour
{
    public int ConfigID;
    public Transform? _head;
    public SceneTitleDataGetter? DataGetter;

    private DropUIData? _shown;
    private readonly DropUIData _record = new() { Data = new UIBuildingTitleData() };
    private DelayedCall _pending;
    private readonly Action _show;
    private readonly Action _hide;

    public SceneObjTxt()
    {
        _show = ShowTitle;
        _hide = HideTitle;
    }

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
        _pending.Dispose();
        _pending = WorldDelay.After(0f, _show);
    }

    public void ShowTitle()
    {
        _pending = default;
        // The overlay reads the record during the dispatch and keeps only its view: the same record serves each show.
        _shown ??= Fill(_record, ConfigID);
        Events?.Dispatch(CommonEventDefine.ShowDropUI, _shown);
    }

    public DropUIData BuildTitleData(int configId) => Fill(new DropUIData { Data = new UIBuildingTitleData() }, configId);

    private DropUIData Fill(DropUIData record, int configId)
    {
        var head = (_head ?? Transform).Position;
        var (textId, offset) = DataGetter?.Invoke(configId) ?? (0, Vector2.Zero);
        record.EntityId = configId;
        record.Kind = DropUIKind.BuildingTitle;
        record.Position = new Vector2(head.X, head.Y);
        var title = (UIBuildingTitleData)record.Data!;
        title.TitleTextId = textId;
        title.TitlePosition = offset;
        return record;
    }

    public void HideLater()
    {
        _pending.Dispose();
        _pending = default;
        if (_shown is null) return;
        _pending = WorldDelay.After(0f, _hide);
    }

    public void HideTitle()
    {
        _pending = default;
        if (_shown is null) return;
        Events?.Dispatch(CommonEventDefine.HideDropUI, _shown);
        _shown = null;
    }
}
