using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;

namespace TamselScript.UI;

/// <summary>
/// The normal-dungeon levels (or, set so, the roguelike levels), scrolled to the next level to clear; the raid tickets
/// held and the auto-clear switch.
/// </summary>
public class FormDungeonEntrance : UIFormBase, IRecyclingScrollerDelegate
{
    /// <summary>The raid ticket the list counts.</summary>
    public const int TicketItemId = 15;

    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public FormDungeonEntranceType1CellView? cellView;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Label? txtTickets;
    [Serialized] public Toggle? toggleAuto;
    [Serialized] public UIAnimButton? btnResources;
    [Serialized] public UIAnimButton? btnTower;
    /// <summary>The first-visit guide's mask over the level list: a tap anywhere on it ends the guide's wait.</summary>
    [Serialized] public HollowOutMaskBtn? guideMask;
    [Serialized] public UIAnimButton? btnBoss;
    [Serialized] public UIAnimButton? btnNodeMap;
    /// <summary>The fund panel of the normal dungeon (fund panel type <see cref="fundPanelType"/>).</summary>
    [Serialized] public UIAnimButton? btnFund;
    [Serialized] public int fundPanelType = 3;
    [Serialized] public Label? TxtFightNumsShow;
    /// <summary>Which dungeon the list shows: the normal levels, or the roguelike ones.</summary>
    [Serialized] public DungeonType RegDungeonType = DungeonType.Normal;

    private readonly List<Dungeon_Type1_EnterEntity> _rows = new();
    private readonly List<Dungeon_Type5_EnterEntity> _rogueRows = new();
    private float _cellHeight;
    private bool _setUp;
    private OnActionHandler? _onRefresh;
    private OnActionHandler? _onBagChanged;

    public IReadOnlyList<Dungeon_Type1_EnterEntity> Rows => _rows;
    /// <summary>The roguelike levels listed, the guided level (level 0) left out.</summary>
    public IReadOnlyList<Dungeon_Type5_EnterEntity> RogueRows => _rogueRows;
    private bool Roguelike => RegDungeonType == DungeonType.Type5_Roguelike;
    private int RowCount => Roguelike ? _rogueRows.Count : _rows.Count;

    public IEnumerable<FormDungeonEntranceType1CellView> LevelCells =>
        scroller?.ActiveCellViews.OfType<FormDungeonEntranceType1CellView>() ?? [];

    /// <summary>The guide points at no widget of this form: its own mask takes over.</summary>
    public RectTransform? GuideTargetRect => null;

    public void ShowGuideMask(bool show) => guideMask?.SceneObject.SetActive(show);

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        btnResources?.SetClickAction(OpenResources);
        btnTower?.SetClickAction(OpenTower);
        btnBoss?.SetClickAction(OpenBoss);
        btnNodeMap?.SetClickAction(OpenNodeMap);
        btnFund?.SetClickAction(() => GameEntry.UI?.OpenFormByName("FormLease", new LeaseOpenInfo(LeasePanelKind.PanelFund, fundPanelType)));
        cellView?.SceneObject.SetActive(false);
        toggleAuto?.OnValueChanged.AddListener(on => DungeonService.DungeonService.SetAutoClear(on));
        _onRefresh = _ => Reload();
        _onBagChanged = _ => RefreshCounts();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        _rows.Clear();
        _rogueRows.Clear();
        if (Roguelike) _rogueRows.AddRange(DungeonNextLevel.RoguelikeRows());
        else if (DataTableManager.Instance?.Dungeon_Type1_Enter is { } table) _rows.AddRange(table.GetList());
        if (scroller is not null) scroller.Delegate = this;
        Reload();
    }

    public override void OnShown()
    {
        base.OnShown();
        SetUp();
        GameEntry.Event?.CommonEvent.AddListener(UIEventDefine.FormDungeonEntance_RefreshAuto, _onRefresh);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.DungeonEnterCostTicket, _onRefresh);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.GotItem, _onBagChanged);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.CostItem, _onBagChanged);
        if (!Roguelike) GuideManager.Instance?.TryStartGuide(GuideId.EnterFormDungeon1Entrance);
    }

    public override void OnHidden()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormDungeonEntance_RefreshAuto, _onRefresh);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.DungeonEnterCostTicket, _onRefresh);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.GotItem, _onBagChanged);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.CostItem, _onBagChanged);
        // The first-visit guide speaks of this screen: left early (to another entrance), its lines would stand over
        // the next screens.
        if (GuideManager.Instance is { IsGuideRunning: true, CurrentGuideId: GuideId.EnterFormDungeon1Entrance } guide) guide.StopGuide();
        base.OnHidden();
    }

    public override void OnDestroyed()
    {
        FormDungeonEntranceType1CellView.ClearParseCaches();
        base.OnDestroyed();
    }

    /// <summary>The resource dungeons take over from the level list.</summary>
    public void OpenResources()
    {
        Close();
        GameEntry.UI?.OpenFormByName(nameof(FormDunResEnter));
    }

    /// <summary>The weekly tower takes over from the level list.</summary>
    public void OpenTower()
    {
        Close();
        GameEntry.UI?.OpenFormByName(nameof(FormDungeonTowerEntrance));
    }

    /// <summary>The weekly boss takes over from the level list.</summary>
    public void OpenBoss()
    {
        Close();
        GameEntry.UI?.OpenFormByName(nameof(FormDungeonBossEntrance));
    }

    /// <summary>The node-map dungeons take over from the level list.</summary>
    public void OpenNodeMap()
    {
        Close();
        GameEntry.UI?.OpenFormByName(nameof(FormDungeonType2Entrance));
    }

    /// <summary>
    /// The row of the first level not cleared yet (the last one when all are). Roguelike progress is a row id: the
    /// row after it, the top when it names no listed row.
    /// </summary>
    public int NextLevelIndex()
    {
        if (Roguelike) return DungeonNextLevel.RoguelikeIndex(_rogueRows, GameEntry.Dungeon?.GetPassedLevel(DungeonType.Type5_Roguelike) ?? 0);
        return DungeonNextLevel.NormalIndex(_rows, GameEntry.Dungeon?.GetPassedLevel(DungeonType.Normal) ?? 0);
    }

    public void Reload()
    {
        if (TxtFightNumsShow is not null) TxtFightNumsShow.Text = DungeonEntranceVMExtension.TeamPowerText();
        ShowTickets();
        toggleAuto?.SetIsOnWithoutNotify(DungeonService.DungeonService.IsAutoClearOn());
        if (scroller?.Delegate is null) return;
        scroller.ReloadData(RowCount > 1 ? NextLevelIndex() / (float)(RowCount - 1) : 0f);
    }

    private void ShowTickets()
    {
        if (txtTickets is not null)
            txtTickets.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(DungeonTextIds.Tickets), GameEntry.Item?.GetItemCount(TicketItemId) ?? 0);
    }

    /// <summary>Loot that lands while the list shows (a run's, the result's) changes what each row holds of its cost.</summary>
    private void RefreshCounts()
    {
        ShowTickets();
        foreach (var cell in LevelCells) cell.Refresh();
    }

    /// <summary>A level was entered or cleared with a ticket: the list goes away (the result or the run takes over).</summary>
    private void OnCellResult(int result)
    {
        if (result is DungeonLevelGate.Entered or DungeonLevelGate.AutoCleared) Close();
        else if (result == DungeonLevelGate.CostMissing) UIExtension.ShowTipsWithArg(DungeonLevelGate.TextNotEnough, "");
        else if (result == DungeonLevelGate.LockedByProgress) UIExtension.ShowTipsWithArg(DungeonLevelGate.TextProgressLock, "");
        else if (result == DungeonLevelGate.LockedByLevel) UIExtension.ShowTipsWithArg(DungeonLevelGate.TextLevelLock, "");
        else Reload();
    }

    public int CellCount(RecyclingScroller scroller) => RowCount;

    public float CellSize(RecyclingScroller scroller, int dataIndex)
    {
        if (_cellHeight <= 0 && cellView?.SceneObject.GetComponent<RectTransform>() is { } rect) _cellHeight = rect.Rect.Height;
        return _cellHeight;
    }

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = (FormDungeonEntranceType1CellView)scroller.GetCellView(cellView!);
        view.SceneObject.SetActive(true);
        view.Clickable = OnCellResult;
        if (Roguelike) view.SetConfig(_rogueRows[dataIndex]);
        else view.SetConfig(_rows[dataIndex]);
        return view;
    }
}
