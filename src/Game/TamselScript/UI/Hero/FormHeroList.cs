using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The roster: every hero in three sections (in the team, in reserve, not yet owned), each under a title with
/// its count. A click on a hero opens its detail; the team button opens the team formation.
/// </summary>
public partial class FormHeroList : UIFormBase, IRecyclingScrollerDelegate
{
    public const string PickKey = "OnHeroPick";

    [Serialized] public UIAnimButton? btnAniClose;
    [Serialized] public UIAnimButton? _btnTeam;
    /// <summary>The tips of a team button that cannot open the team: feature locked, team outside a safe place.</summary>
    [Serialized] public int StringID_TeamBtn_Lock = 21116;
    [Serialized] public int StringID_TeamBtn_NotSafe = 21117;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormHeroCellView? _cellView;
    [Serialized] public FormHeroRowTitleCellView? _cellViewTitle;
    [Serialized] public int numberOfCellsPerRow = 4;
    [Serialized] public float RowHeight = 230;
    [Serialized] public float TitleHeight = 70;

    private readonly CompositeDisposable _subscriptions = new();
    private readonly HashSet<FormHeroCellView> _subscribedRows = new();
    private IDisposable? _heroWatch;
    private IDisposable? _unlockTeam;
    private int _firstHeroRow = int.MaxValue;

    public ViewModule? Module { get; private set; }
    public ReactiveProperty<bool> IsOpen { get; } = new(false);

    /// <summary>The topmost row of heroes once it is built (the guide points at its first hero).</summary>
    public ReactiveProperty<FormHeroCellView?> FirstHeroCell { get; } = new(null);

    /// <summary>The guide hides the team button while it points at the heroes.</summary>
    public void SetTeamButtonHidden(bool hidden) => _btnTeam?.SceneObject.SetActive(!hidden);


    public override void BindComponents()
    {
        base.BindComponents();
        Module = new ViewModule(numberOfCellsPerRow);
        btnAniClose?.SetClickAction(Close);
        _btnTeam?.SetClickAction(OnTeamClicked);
        if (_scroller is not null) _scroller.Delegate = this;
        _cellView?.SceneObject.SetActive(false);
        _cellViewTitle?.SceneObject.SetActive(false);
        UserMgr.Current?.RefreshHeroLevels();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Reload();
        IsOpen.Value = true;
        _heroWatch?.Dispose();
        _heroWatch = Role.HeroManager.HeroUpgraded.Subscribe(_ => Reload());
        RefreshTeamButtonState();
        _btnTeam?.SceneObject.SetActive(true);
    }

    /// <summary>The team button's state, worked out at every opening only.</summary>
    public TeamButtonState TeamButton { get; private set; }

    /// <summary>A player who has just come back from the team waits a moment before the team button takes a click again.</summary>
    public void LockTeamButtonFor(TimeSpan span)
    {
        _btnTeam?.SetInteractable(false);
        _unlockTeam?.Dispose();
        _unlockTeam = UIScheduler.Delay((float)span.TotalSeconds, () => _btnTeam?.SetInteractable(true));
    }

    private void RefreshTeamButtonState()
    {
        var unlocked = GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableTeamEntry);
        var safe = GameEntry.World?.Comps.Find<Role.TeamEntry>()?.IsInSafePlace ?? false;
        TeamButton = TeamButtonOf(unlocked, safe);
        UIExtension.SetGray(_btnTeam?.SceneObject.GetComponent<Image>(), TeamButton != TeamButtonState.Active);
    }

    public override void OnClose()
    {
        _heroWatch?.Dispose();
        _heroWatch = null;
        IsOpen.Value = false;
        FirstHeroCell.Value = null;
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        _unlockTeam?.Dispose();
        _heroWatch?.Dispose();
        _subscriptions.Dispose();
        FirstHeroCell.Dispose();
        base.OnDestroyed();
    }

    public void Reload()
    {
        _firstHeroRow = int.MaxValue;
        if (UserMgr.Current is { } users) Module?.Rebuild(users);
        _scroller?.ReloadData(0f);
    }

    private void OnTeamClicked()
    {
        switch (TeamButton)
        {
            case TeamButtonState.Active:
                GameEntry.UI?.OpenFormOfType<FormTeam>();
                Close();
                break;
            case TeamButtonState.NotSafe:
                UIExtension.ShowFormattedTips(StringID_TeamBtn_NotSafe, "");
                break;
            default:
                UIExtension.ShowFormattedTips(StringID_TeamBtn_Lock, "");
                break;
        }
    }

    public const int NoDetailTipId = 159;

    /// <summary>A hero whose creature kind is negative has no detail to show: a tip says so.</summary>
    public static bool HasDetail(HeroData hero) => HeroInfoVM.RoleConfig(hero.ConfigId) is not { CreateType: < 0 };

    public static void OnHeroClicked(HeroData hero)
    {
        if (!HasDetail(hero))
        {
            UIExtension.ShowFormattedTips(NoDetailTipId, "");
            return;
        }
        if (GameEntry.UI?.OpenFormOfType<FormHeroInfo>() is { } form) form.ShowHero(hero, true, false);
    }

    public int CellCount(RecyclingScroller scroller) => Module?.CellCount ?? 0;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => Module?.IsTitleRow(dataIndex) == true ? TitleHeight : RowHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var module = Module!;
        if (module.IsTitleRow(dataIndex) || !module.TryGetRowRange(dataIndex, out var list, out var first, out var last))
        {
            var title = scroller.GetCellView(_cellViewTitle!);
            title.SceneObject.SetActive(true);
            title.SetTitle(module.TitleStringId(dataIndex), module.TitleCountText(dataIndex));
            return title;
        }
        var row = scroller.GetCellView(_cellView!);
        row.SceneObject.SetActive(true);
        row.SetRow(list!, first, last);
        if (_subscribedRows.Add(row)) _subscriptions.Add(row.CellClickble.Subscribe(OnHeroClicked));
        if (dataIndex <= _firstHeroRow)
        {
            _firstHeroRow = dataIndex;
            FirstHeroCell.Value = row;
        }
        return row;
    }
}
