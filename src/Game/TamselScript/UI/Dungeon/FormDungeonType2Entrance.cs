using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The node-map dungeon's entrance: its levels as entrance cells, and the strip of boss tickets that open it, each
/// with its owned count; a ticket that counts opens the list of where it comes from. Above them the raid tickets
/// held with the auto-clear switch, and the way to the fund panel.
/// </summary>
public class FormDungeonType2Entrance : UIFormBase, IRecyclingScrollerDelegate
{
    public const int TextTitle = 31220, TextTicketUsed = 136;
    /// <summary>The node-map dungeon's raid ticket.</summary>
    public const int RaidTicketItemId = 16;
    public const int FundPanelType = 4;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? btnFund;
    [Serialized] public FormDungeonEntranceType1CellView? dungeonEntranceType2Item;
    [Serialized] public RecyclingScroller? dungeonEntranceType2Scroller;
    [Serialized] public Label? TxtFightNumsShow;
    [Serialized] public float RegCellSize = 224f;
    [Serialized] public RecyclingCellView? enterMatObjItem;
    [Serialized] public RecyclingScroller? enterMatScroller;
    [Serialized] public float EnterMatsCellSize = 200f;
    [Serialized] public Image? imgAutoTicket;
    [Serialized] public Label? txtTicketCount;
    [Serialized] public Toggle? togAuto;

    private readonly List<Dungeon_Type2_EnterEntity> _rows = new();
    private readonly List<(int ItemId, int Sign)> _mats = new();
    private OnActionHandler? _onRefreshAuto;
    private bool _setUp;

    public IReadOnlyList<Dungeon_Type2_EnterEntity> Rows => _rows;
    public IReadOnlyList<(int ItemId, int Sign)> EnterMaterials => _mats;

    /// <summary>The level cells on screen.</summary>
    public IEnumerable<FormDungeonEntranceType1CellView> LevelCells =>
        dungeonEntranceType2Scroller?.ActiveCellViews.OfType<FormDungeonEntranceType1CellView>() ?? [];

    /// <summary>The ticket rows' buttons on screen, in list order.</summary>
    public IEnumerable<UIAnimButton> MaterialButtons =>
        enterMatScroller?.ActiveCellViews.Select(static v => v.Transform.ChildCount > 0 ? v.Transform.GetChild(0).GetComponent<UIAnimButton>() : null).OfType<UIAnimButton>() ?? [];

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _closeBtn?.SetClickAction(CloseAndResume);
        btnFund?.SetClickAction(static () => GameEntry.UI?.OpenFormByName("FormLease", new LeaseOpenInfo(LeasePanelKind.PanelFund, FundPanelType)));
        dungeonEntranceType2Item?.SceneObject.SetActive(false);
        enterMatObjItem?.SceneObject.SetActive(false);
        togAuto?.OnValueChanged.AddListener(static on => DungeonService.DungeonService.SetAutoClear(on));
        _onRefreshAuto = _ => ShowRaidTickets();
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetUp();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        Load();
        if (dungeonEntranceType2Scroller is not null)
        {
            dungeonEntranceType2Scroller.Delegate = this;
            dungeonEntranceType2Scroller.ReloadData(0f);
        }
        if (enterMatScroller is not null)
        {
            enterMatScroller.Delegate = this;
            enterMatScroller.ReloadData(0f);
        }
        ShowRaidTickets();
    }

    public override void OnShown()
    {
        base.OnShown();
        SetUp();
        GameEntry.Event?.CommonEvent.AddListener(UIEventDefine.FormDungeonEntance_RefreshAuto, _onRefreshAuto);
    }

    public override void OnHidden()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormDungeonEntance_RefreshAuto, _onRefreshAuto);
        base.OnHidden();
    }

    /// <summary>The listed levels (stage not 0) and the ticket strip: one entry per ticket item, in table order.</summary>
    public void Load()
    {
        _rows.Clear();
        _mats.Clear();
        var tables = DataTableManager.Instance;
        _rows.AddRange(DungeonNextLevel.NodeMapRows());
        var last = 0;
        foreach (var link in tables?.Dungeon_Type2_EnterMatsLink?.GetList() ?? [])
        {
            if (link.ShowInEntrance != 1 || link.TicketItemId == last) continue;
            last = link.TicketItemId;
            _mats.Add((link.TicketItemId, link.SignFlag ? -1 : 1));
        }
    }

    private void ShowRaidTickets()
    {
        togAuto?.SetIsOnWithoutNotify(DungeonService.DungeonService.IsAutoClearOn());
        if (txtTicketCount is not null) txtTicketCount.Text = (GameEntry.Item?.GetItemCount(RaidTicketItemId) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (imgAutoTicket is { } image) UIExtension.LoadItemIcon(RaidTicketItemId, sprite => { if (EngineObject.IsAlive(image)) UIExtension.SetSprite(image, sprite); });
    }

    /// <summary>The first level above the newest one passed (the last when all are).</summary>
    public Dungeon_Type2_EnterEntity? NextRow()
    {
        return DungeonNextLevel.NodeMapRow(_rows, GameEntry.Dungeon?.GetPassedLevel(DungeonType.Type2_Fumo) ?? 0);
    }

    /// <summary>Presses enter on the next level's cell; true when a run was entered.</summary>
    public bool Enter()
    {
        if (NextRow() is not { } row || LevelCells.FirstOrDefault(c => c.Config == row) is not { } cell) return false;
        cell.OnEnterClicked();
        return GameEntry.Dungeon?.CurrentRun is not null;
    }

    /// <summary>What a cell's enter answered: entered or cleared with a ticket closes; a lock or a missing cost says why.</summary>
    public void OnCellResult(int result)
    {
        switch (result)
        {
            case DungeonLevelGate.Entered or DungeonLevelGate.AutoCleared: CloseAndResume(); break;
            case DungeonLevelGate.CostMissing: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextNotEnough, ""); break;
            case DungeonLevelGate.LockedByProgress: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextProgressLock, ""); break;
            case DungeonLevelGate.LockedByLevel: UIExtension.ShowTipsWithArg(DungeonLevelGate.TextLevelLock, ""); break;
        }
    }

    private void CloseAndResume()
    {
        WorldManager.Current?.SetPauseAI(false);
        Close();
    }

    public int CellCount(RecyclingScroller scroller) => scroller == enterMatScroller ? _mats.Count : _rows.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => scroller == enterMatScroller ? EnterMatsCellSize : RegCellSize;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        if (scroller == enterMatScroller)
        {
            var mat = scroller.GetCellView(enterMatObjItem!);
            mat.SceneObject.SetActive(true);
            ShowMaterial(mat, _mats[dataIndex]);
            return mat;
        }
        var view = scroller.GetCellView(dungeonEntranceType2Item!);
        view.SceneObject.SetActive(true);
        view.Clickable = OnCellResult;
        view.SetConfig(_rows[dataIndex]);
        return view;
    }

    /// <summary>
    /// A ticket row from its template's children: 0 the button, 1 the icon, 2 and 3 the usable and used marks,
    /// 4 the owned count. A used ticket only says so; a usable one opens where it comes from.
    /// </summary>
    private static void ShowMaterial(RecyclingCellView row, (int ItemId, int Sign) mat)
    {
        var t = row.Transform;
        if (t.ChildCount < 5) return;
        var (itemId, sign) = mat;
        if (t.GetChild(1).GetComponent<Image>() is { } icon)
        {
            icon.Enabled = false;
            UIExtension.LoadItemIcon(itemId, sprite =>
            {
                if (!EngineObject.IsAlive(icon)) return;
                UIExtension.SetSprite(icon, sprite);
                icon.Enabled = sprite is not null;
            });
        }
        if (t.GetChild(4).GetComponent<Label>() is { } count) count.Text = (GameEntry.Item?.GetItemCount(itemId) ?? 0).ToString(CultureInfo.InvariantCulture);
        t.GetChild(2).SceneObject.SetActive(sign >= 0);
        t.GetChild(3).SceneObject.SetActive(sign < 0);
        t.GetChild(0).GetComponent<UIAnimButton>()?.SetClickAction(sign < 0
            ? static () => UIExtension.ShowTipsWithArg(TextTicketUsed, "")
            : () => GameEntry.UI?.OpenFormByName(nameof(FormTicketInfos), itemId));
    }
}
