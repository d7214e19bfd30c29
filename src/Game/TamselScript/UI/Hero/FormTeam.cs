using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The team formation: every owned hero but the leader as a toggle; on marks a member of the main team. A join
/// is refused with a tip when the team is full, a leave when the team is at its smallest, and both while the
/// formation is moving. The title shows the members over the places, the leader counted on neither side.
/// </summary>
public class FormTeam : UIFormBase, IRecyclingScrollerDelegate
{
    public const int TeamFullTipId = 30043;

    [Serialized] public UIAnimButton? btnAniClose;
    [Serialized] public UIAnimButton? btnHeroList;
    [Serialized] public UIAnimButton? _autoBtn;
    [Serialized] public RecyclingScroller? _heroListScroller;
    [Serialized] public FormTeamCellView? _teamCellView;
    [Serialized] public Label? _titleTeamNum;
    /// <summary>The badge over the leader, a child of the team display's picture (anchored at its pivot).</summary>
    [Serialized] public RectTransform? _captainBadge;
    [Serialized] public Vector2 CaptainBadgeOffset = new(0f, 100f);
    [Serialized] public int numberOfCellsPerRow = 4;
    [Serialized] public float RowHeight = 256;

    private readonly List<HeroData> _heroes = new();
    private readonly CompositeDisposable _subscriptions = new();
    private readonly HashSet<FormHeroCellView> _subscribedRows = new();
    private bool _autoFilling;
    private IDisposable? _showHeroList;
    private CommonEvent? _listening;
    private readonly OnActionHandler _onCaptainBadge;

    public FormTeam() => _onCaptainBadge = PlaceCaptainBadge;

    public IReadOnlyList<HeroData> HeroList => _heroes;

    /// <summary>
    /// The gate of a toggle click: nothing while the formation moves; else a member leaves unless the team is at its
    /// smallest, a hero joins unless it is full.
    /// </summary>
    public static TeamPick Decide(bool member, bool canRemove, bool hasFreeSlot, bool moving = false) =>
        moving ? TeamPick.Moving
        : member ? (canRemove ? TeamPick.Leave : TeamPick.AtMinimum)
        : hasFreeSlot ? TeamPick.Join : TeamPick.Full;

    /// <summary>The team on the map keeps at least its smallest size; without a map only the leader is kept.</summary>
    private static bool CanRemoveMember(UserMgr users) =>
        GameEntry.World is { } world ? world.Comps.GetOrCreate<Role.TeamEntry>().CanRemoveMember() : users.InTeamCount() > Role.TeamEntry.TeamMinNum;

    public static string TeamCountText(UserMgr users) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", users.InTeamCount() - 1, users.TeamMax() - 1);

    public override void BindComponents()
    {
        base.BindComponents();
        btnAniClose?.SetClickAction(Close);
        btnHeroList?.SetClickAction(() =>
        {
            GameEntry.UI?.OpenFormOfType<FormHeroList>()?.LockTeamButtonFor(TimeSpan.FromSeconds(0.7));
            Close();
        });
        _autoBtn?.SetClickAction(AutoFill);
        if (_heroListScroller is not null) _heroListScroller.Delegate = this;
        _teamCellView?.SceneObject.SetActive(false);
        if (UserMgr.Current is { } users)
            _subscriptions.Add(users.TeamHeroes.CountProperty.Subscribe(_ => RefreshCells()));
    }

    /// <summary>Run once when the screen closes (an opener that made itself see-through restores itself there).</summary>
    public Action? OnCloseAction { get; set; }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Rebuild();
        // Before the team's first guide is done, the way back to the heroes comes a moment later.
        if (GameEntry.Guide?.IsGuideFinished(GuideId.FormTeam) ?? true) btnHeroList?.SceneObject.SetActive(true);
        else
        {
            btnHeroList?.SceneObject.SetActive(false);
            _showHeroList?.Dispose();
            _showHeroList = UIScheduler.Delay(1f, () => btnHeroList?.SceneObject.SetActive(true));
        }
        GameEntry.UI?.HideOtherFormsInGroup(this);
    }

    public override void OnShown()
    {
        base.OnShown();
        _listening = GameEntry.Event?.CommonEvent;
        _listening?.AddListener(UIEventDefine.FormTeamCaptainBadgeSetPos, _onCaptainBadge);
    }

    public override void OnHidden()
    {
        _listening?.RemoveListener(UIEventDefine.FormTeamCaptainBadgeSetPos, _onCaptainBadge);
        _listening = null;
        base.OnHidden();
    }

    /// <summary>Where in the picture's rectangle (pivot-relative) a display point (u, v from the lower left) lies, plus the offset.</summary>
    public static Vector2 CaptainBadgePoint(RectF picture, Vector2 uv, Vector2 offset) =>
        new Vector2(picture.X + uv.X * picture.Width, picture.Y + uv.Y * picture.Height) + offset;

    /// <summary>Puts the captain badge over the leader's place on the team display (a world point).</summary>
    public void PlaceCaptainBadge(object? userData)
    {
        if (_captainBadge?.ParentRect is not { } picture || WorldModule.WorldManager.Current?.Camera is not { } cameras) return;
        Vector2 world;
        switch (userData)
        {
            case Vector3 v: world = new Vector2(v.X, v.Y); break;
            case Vector2 v: world = v; break;
            default:
                EngineLog.Warning($"{UIEventDefine.FormTeamCaptainBadgeSetPos} needs a world position; got {userData?.GetType().Name ?? "nothing"}.");
                return;
        }
        _captainBadge.AnchoredPosition = CaptainBadgePoint(picture.Rect, cameras.TeamStageUv(world), CaptainBadgeOffset);
        _captainBadge.SceneObject.SetActive(true);
    }

    public override void OnClose()
    {
        GameEntry.UI?.ShowOtherFormsInGroup(this);
        base.OnClose();
        var action = OnCloseAction;
        OnCloseAction = null;
        action?.Invoke();
    }

    public override void OnDestroyed()
    {
        _showHeroList?.Dispose();
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    public void Rebuild()
    {
        _heroes.Clear();
        _autoFilling = false;
        if (UserMgr.Current is { } users)
        {
            foreach (var hero in users.Heroes.Values.ToList())
                if (!users.IsLeaderConfigId(hero.ConfigId)) _heroes.Add(hero);
            var roles = DataTableManager.Instance?.Proto_Role;
            _heroes.Sort((a, b) =>
            {
                var (qa, qb) = (roles?.Get(a.ConfigId, log: false)?.Quality ?? 0, roles?.Get(b.ConfigId, log: false)?.Quality ?? 0);
                return qa != qb ? qb.CompareTo(qa) : users.HeroPower(b).CompareTo(users.HeroPower(a));
            });
        }
        RefreshTitle();
        _heroListScroller?.ReloadData(0f);
    }

    private void RefreshCells()
    {
        RefreshTitle();
        _heroListScroller?.RefreshActiveCellViews();
    }

    private void RefreshTitle()
    {
        if (_titleTeamNum is not null && UserMgr.Current is { } users) _titleTeamNum.Text = TeamCountText(users);
    }

    public void OnHeroPick(HeroData hero)
    {
        if (_autoFilling || UserMgr.Current is not { } users || hero.Uid <= 0) return;
        var member = users.IsInMainTeam(hero.Uid);
        switch (Decide(member, CanRemoveMember(users), users.HasFreeTeamSlot(), Role.TeamEntry.IsFormationMoving.Value))
        {
            case TeamPick.Full:
                UIExtension.ShowFormattedTips(TeamFullTipId, "");
                break;
            case TeamPick.Join or TeamPick.Leave:
                if (users.JoinOrLeaveTeam(hero.Uid, !member) == OperationResult.UplineLimit) UIExtension.ShowFormattedTips(TeamFullTipId, "");
                break;
        }
        RefreshCells();
    }

    private void AutoFill()
    {
        if (UserMgr.Current is not { } users) return;
        _autoFilling = true;
        users.AutoFormTeam(() =>
        {
            _autoFilling = false;
            RefreshCells();
        });
    }

    public int CellCount(RecyclingScroller scroller) => (_heroes.Count + numberOfCellsPerRow - 1) / Math.Max(1, numberOfCellsPerRow);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => RowHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView(_teamCellView!);
        row.SceneObject.SetActive(true);
        row.SetRow(_heroes, dataIndex * numberOfCellsPerRow, dataIndex * numberOfCellsPerRow + numberOfCellsPerRow - 1);
        if (_subscribedRows.Add(row)) _subscriptions.Add(row.CellClickble.Subscribe(OnHeroPick));
        return row;
    }
}
