/*
 * Shows one boss fight's state and rewards, and starts the fight after a round trip to the dungeon
 * service. Opening picks the boss row, takes progress and window times from the dungeon manager,
 * builds the reward list and then fills the texts, asking for the player's ranking first if none
 * is stored. The reward scroller calls back for its cells, whose states come from the best damage
 * and the claimed events. Entering is split in two: a tap sends the list query, and its reply
 * closes the form and enters. Service subscriptions last from open to close, the claim
 * subscription until the form is destroyed.
 */
using System.Globalization;
using R3;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The boss dungeon's entrance: the weekly boss (or a boss in the wild given by id), the player's best damage
/// today and place in the damage ranking, the damage rewards (one claim takes every reward reached), the fights
/// left and the countdown to the nightly closing window. Enter asks for this week's ranking list first.
/// </summary>
public class FormDungeonBossEntrance : UIFormBase, IRecyclingScrollerDelegate
{
    public const int TextEnter = 3602, TextFightsLeft = 3604, TextEnterClosed = 3605, TextWindowCountdown = 3606, TextNoWildFight = 3610;
    public const int TextClaimed = 30183, TextNotReached = 161, TextRankingPrefix = 30191, TextClosingPrefix = 30192, TextWindow = 30193, TextNoRanking = 30194;
    public const int TextTitle = 31202, TextDamageToday = 31206;
    public const int BossDungeonType = 3;
    /// <summary>Where the progress bar starts under the first reward cell.</summary>
    public const float SliderBaseX = 65f;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public UIAnimButton? _enterRankBtn;
    [Serialized] public UIAnimButton? _enterTeamBtn;
    [Serialized] public FundRewardItem? dungeonRewardItem;
    [Serialized] public RecyclingScroller? dungeonRewardItemScroller;
    [Serialized] public float RegCellSize = 120f;
    [Serialized] public float RegCellSpacing = 16f;
    [Serialized] public Slider? RewardSlider;
    [Serialized] public Label? txtBossName;
    [Serialized] public Label? txtNowScoreAim;
    [Serialized] public Label? txtNowRanking;
    [Serialized] public Label? txtTodayFightEndInfo;
    [Serialized] public Label? txtFightTimeInfo;
    [Serialized] public Label? txtBtnCofirm;
    [Serialized] public Image[] TriBossIcons = [];
    [Serialized] public Image[] TriBossElementIcons = [];

    private readonly List<Dungeon_EventRewardsEntity> _rewards = new();
    /// <summary>
    /// Parsed drops by reward row id, filled on opening so that scrolling cells need not parse the
    /// reward string again.
    /// </summary>
    private readonly Dictionary<int, List<DropItemStruct>> _drops = new();
    private DungeonService.DungeonService.delQueryIdResponse? _onListId;
    private DungeonService.DungeonService.delGetRankingResponse? _onOwnRanking;
    private IDisposable? _claimed;
    private TimeSpan _toWindowStart, _toWindowEnd;
    private float _openedAt;
    private bool _setUp;
    /// <summary>
    /// True between the enter tap and the list id reply. It blocks a second query and lets the
    /// reply handler ignore ids that this form did not ask for.
    /// </summary>
    private bool _querying;
    private bool _listScrolling;
    private int _rewardCount = 10;
    /// <summary>
    /// Marks a claim awaiting its answer; OnClaimed tests only that it is not negative and then
    /// resets it to -1.
    /// </summary>
    private int _claimedIndex = -1;

    public Dungeon_Type3_EnterEntity? BossRow { get; private set; }
    public bool Wild { get; private set; }
    public bool CanFight { get; private set; }
    public bool InClosingWindow { get; private set; }
    public int BestDamage { get; private set; }
    /// <summary>
    /// Zero-based place, shown with 1 added; -1 means no ranking is stored.
    /// </summary>
    public int Ranking { get; private set; } = -1;
    public int HighestReachedRewardId { get; private set; }
    public IReadOnlyList<Dungeon_EventRewardsEntity> Rewards => _rewards;
    public string RankingText => txtNowRanking?.Text ?? "";
    /// <summary>The reward cells as the player sees them: threshold and state, one per line.</summary>
    public string RewardsText => string.Join("\n", _rewards.Select(r => UIExtension.FormatShortNumber(r.NeedScore) + " " + StateOf(r)));
    public float SliderValue => RewardSlider?.Value ?? 0f;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        // Lifting the AI pause belongs to this button alone; closing by entering the dungeon does
        // not touch it.
        _closeBtn?.SetClickAction(() => { WorldManager.Current?.SetPauseAI(false); Close(); });
        _enterBtn?.SetClickAction(EnterDungeon);
        _enterRankBtn?.SetClickAction(() => GameEntry.UI?.OpenFormByName("FormRankingList"));
        _enterTeamBtn?.SetClickAction(OpenTeam);
        // The delegates are kept in fields so that OnClose unsubscribes the same instances that
        // OnOpen subscribed.
        _onListId = OnRankingListId;
        _onOwnRanking = OnOwnRanking;
        _claimed = WorldStores.Instance.DungeonMgr.EventsChanged.Subscribe(ok => { if (ok) OnClaimed(); });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        _querying = false;
        var tables = DataTableManager.Instance;
        var dungeons = WorldStores.Instance.DungeonMgr;
        // User data whose text parses as an integer is a boss id and makes this a wild fight; null
        // or other text falls through to the weekly boss.
        if (userData is not null && int.TryParse(userData.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            BossRow = tables?.Dungeon_Type3_Enter?.Get(id);
            Wild = true;
        }
        else
        {
            var rows = tables?.Dungeon_Type3_Enter?.GetList() ?? [];
            var index = dungeons?.WeeklyBossIndex ?? 0;
            // A weekly index past the end of the table falls back to the first row, and an empty
            // table gives null, which EnterDungeon refuses.
            BossRow = index < rows.Count ? rows[index] : rows.FirstOrDefault();
            Wild = false;
        }
        // The form is pooled: after the daily reset yesterday's reward would be claimed and refused.
        HighestReachedRewardId = 0;
        // The reward list is still empty here, having been cleared on close, so this reads damage
        // and ranking; the highest reached id is found while the table is walked below.
        ReadProgress();
        var can = dungeons?.CanFightBoss(Wild) ?? DungeonMgr.NoFightLeft;
        CanFight = can == DungeonMgr.FightAllowed;
        InClosingWindow = can == DungeonMgr.FightClosedForTheNight;
        // Both spans are snapshots taken once per opening. ShowCountdown subtracts the real time
        // since _openedAt, so the three values must be taken together.
        _toWindowStart = dungeons?.TimeUntilBossWindowStart() ?? TimeSpan.Zero;
        _toWindowEnd = dungeons?.TimeUntilBossWindowEnd() ?? TimeSpan.Zero;
        _openedAt = Engine.Timing.Time.RealtimeSinceStartup;
        _rewards.Clear();
        _drops.Clear();
        foreach (var row in tables?.Dungeon_EventRewards?.GetList() ?? [])
        {
            if (row.DungeonType != BossDungeonType) continue;
            _rewards.Add(row);
            var list = new List<DropItemStruct>();
            DropHelper.ParseDropString(row.Reward, list);
            _drops[row.Id] = list;
            // Keeps the largest id, not the largest threshold. With best damage 250 and rows 1, 2
            // and 3 needing 100, 200 and 300, the result is 2. A threshold equal to the best
            // damage does not count as reached.
            if (row.NeedScore < BestDamage) HighestReachedRewardId = Math.Max(HighestReachedRewardId, row.Id);
        }
        _rewardCount = _rewards.Count;
        // The delegate doubles as the sign that the list is hooked up; OnClose clears it together
        // with the handler, so a reopening adds the handler just once.
        if (dungeonRewardItemScroller is { } scroller && scroller.Delegate is null)
        {
            scroller.Delegate = this;
            scroller.ScrollingChanged += OnListScrolling;
        }
        // The bar spans the cells with no gap after the last: 3 rewards at the default sizes give
        // 136 * 3 - 16 = 392. Without rewards the sum is negative and is held at 0.
        if (RewardSlider?.Transform is RectTransform bar)
            bar.SizeDelta = new System.Numerics.Vector2(Math.Max(0f, (RegCellSize + RegCellSpacing) * _rewardCount - RegCellSpacing), bar.SizeDelta.Y);
        if (txtBossName is not null) txtBossName.Text = BossName(BossRow);
        DungeonIcons.ShowBosses(TriBossIcons, BossRow?.BossIcons);
        DungeonIcons.ShowElements(TriBossElementIcons, BossRow?.BossElements);
        ShowFightInfo(dungeons);
        if (Ranking < 0 && GameEntry.Dungeon is { } service)
        {
            // Subscribed before the query is sent, so the reply cannot arrive unheard. A ranking
            // already stored skips the request and takes the success path directly.
            service.SubscribeGetRankingResponse(_onOwnRanking!);
            service.QueryOwnRanking(DungeonService.DungeonService.BossRankingListType);
        }
        else OnOwnRanking(1);
        GameEntry.Dungeon?.SubscribeQueryIdResponse(_onListId!);
        ShowCountdown();
    }

    /// <summary>
    /// Run on opening and again when the ranking reply arrives. The highest reached id can only
    /// rise here, which is why OnOpen resets it to 0 first.
    /// </summary>
    private void ReadProgress()
    {
        var dungeons = WorldStores.Instance.DungeonMgr;
        BestDamage = dungeons?.GetProgress(DungeonMgr.FightHurtKey) ?? 0;
        Ranking = dungeons?.FindProgress(DungeonMgr.FightRankingKey) ?? -1;
        foreach (var row in _rewards)
            if (row.NeedScore < BestDamage) HighestReachedRewardId = Math.Max(HighestReachedRewardId, row.Id);
    }

    /// <summary>
    /// Follows the tables from the boss row to its monster room, the first entry of the pool, that
    /// role and its config, which holds the name's text id. A missing row along the way gives an
    /// empty name.
    /// </summary>
    private static string BossName(Dungeon_Type3_EnterEntity? row)
    {
        if (row is null) return "";
        var room = DataTableManager.Instance?.Dungeon_Type3_MonsterRoomInfo?.Get(row.MonsterRoomId, log: false);
        var first = DungeonTexts.ParsePairs(room?.MonsterPool).Select(p => p.Item1).FirstOrDefault();
        var role = DataTableManager.Instance?.Proto_Role?.Get(first, log: false);
        var config = role is null ? null : DataTableManager.Instance?.Proto_RoleConfig?.Get(role.ConfigId, log: false);
        return config is null ? "" : UIExtension.GetString(config.NameId);
    }

    private void ShowFightInfo(DungeonMgr? dungeons)
    {
        // The limits fall back to 1 wild and 2 home fights without a manager. The count left is
        // held at 0, so 3 used of 2 shows 0.
        var max = Wild ? dungeons?.WildFightLimit ?? 1 : dungeons?.HomeFightLimit ?? 2;
        var used = dungeons?.BossFightCount(Wild) ?? 0;
        var left = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextFightsLeft), Math.Max(0, max - used), max);
        if (CanFight)
        {
            if (txtFightTimeInfo is not null) txtFightTimeInfo.Text = left;
            if (txtBtnCofirm is not null) txtBtnCofirm.Text = UIExtension.GetString(TextEnter);
        }
        else if (InClosingWindow)
        {
            // In the closing window the window text takes the label that otherwise counts down to
            // it, while the fight-count label is left to ShowCountdown.
            if (txtTodayFightEndInfo is not null) txtTodayFightEndInfo.Text = UIExtension.GetString(TextWindow);
            if (txtBtnCofirm is not null) txtBtnCofirm.Text = UIExtension.GetString(TextEnterClosed);
        }
        else
        {
            if (txtFightTimeInfo is not null) txtFightTimeInfo.Text = Wild ? UIExtension.GetString(TextNoWildFight) : left;
            if (txtBtnCofirm is not null) txtBtnCofirm.Text = UIExtension.GetString(TextEnter);
        }
        _enterBtn?.SetInteractable(CanFight);
        _enterBtn?.SetGrayed(!CanFight);
    }

    /// <summary>
    /// A claimed event wins over the score. Otherwise the damage must exceed the threshold: 200
    /// against a need of 200 is still locked.
    /// </summary>
    private FundRewardState StateOf(Dungeon_EventRewardsEntity row) =>
        WorldStores.Instance.DungeonMgr?.HasDungeonEvent(row.Id) == true ? FundRewardState.Got
        : row.NeedScore < BestDamage ? FundRewardState.Unlocked : FundRewardState.LockedByLevel;

    public int CellCount(RecyclingScroller scroller) => _rewardCount;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => RegCellSize;

    /// <summary>A reward cell: its damage threshold, the first item it drops and whether it is taken, ready or locked.</summary>
    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(dungeonRewardItem!);
        // The count outlives the reward list, which is emptied on close, so an index past the list
        // gets an unfilled cell instead of an exception.
        if (dataIndex >= _rewards.Count) return cell;
        var row = _rewards[dataIndex];
        cell.SetValueText(UIExtension.FormatShortNumber(row.NeedScore));
        if (_drops.TryGetValue(row.Id, out var drops) && drops.Count > 0) cell.SetReward(drops[0].DropItemId, drops[0].DropItemId, drops[0].DropItemNum);
        var state = StateOf(row);
        cell.SetState(state);
        var index = dataIndex;
        // The state is read from the cell at tap time, so a cell that OnClaimed has since marked
        // as taken answers as taken.
        cell.ClickCallback = (_, _, _, _) => ClickReward(index, cell.State);
        return cell;
    }

    /// <summary>A reward cell tapped, as its state shows: taken or locked say so; a ready one claims every reward reached.</summary>
    public void ClickReward(int index, FundRewardState state)
    {
        switch (state)
        {
            case FundRewardState.Got: UIExtension.ShowTipsText(UIExtension.GetString(TextClaimed)); break;
            case FundRewardState.LockedByLevel: UIExtension.ShowTipsText(UIExtension.GetString(TextNotReached)); break;
            case FundRewardState.Unlocked:
                // Sends the highest reached id whichever ready cell was tapped; the index does not
                // choose the reward.
                WorldStores.Instance.DungeonMgr.ClaimDungeonEvent(HighestReachedRewardId);
                _claimedIndex = index;
                break;
        }
    }

    /// <summary>The first ready reward's cell tapped (what a player does to claim).</summary>
    public void Claim()
    {
        // With nothing ready, index 0 is a mere filler: the state passed selects the message,
        // taken if some threshold was passed and not reached otherwise.
        var index = _rewards.FindIndex(r => StateOf(r) == FundRewardState.Unlocked);
        if (index >= 0) ClickReward(index, FundRewardState.Unlocked);
        else ClickReward(0, _rewards.Any(r => r.NeedScore < BestDamage) ? FundRewardState.Got : FundRewardState.LockedByLevel);
    }

    /// <summary>The server took the claim: the cells on screen show what is now taken.</summary>
    private void OnClaimed()
    {
        // Other event changes arrive here too and are ignored unless a claim is pending.
        if (_claimedIndex < 0 || dungeonRewardItemScroller is not { } list) return;
        var dungeons = WorldStores.Instance.DungeonMgr;
        // Only cells on screen need a change, as CellView works out the state anew for those
        // scrolled in later. The bounds test also covers an answer that comes after closing, when
        // the reward list is empty.
        foreach (var view in list.ActiveCellViews)
            if (view is FundRewardItem cell && cell.DataIndex >= 0 && cell.DataIndex < _rewards.Count && dungeons.HasDungeonEvent(_rewards[cell.DataIndex].Id))
                cell.SetState(FundRewardState.Got);
        _claimedIndex = -1;
    }

    private void OnListScrolling(RecyclingScroller _, bool scrolling) => _listScrolling = scrolling;

    /// <summary>The progress bar lies behind the cells, so it follows them while the list scrolls.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_listScrolling) FollowList();
    }

    private void FollowList()
    {
        // Moves left by the scroll distance: at a scroll position of 100 the bar stands at 65 -
        // 100 = -35. The height is kept.
        if (RewardSlider?.Transform is RectTransform bar && dungeonRewardItemScroller is { } list)
            bar.AnchoredPosition = new System.Numerics.Vector2(SliderBaseX - list.ScrollPosition, bar.AnchoredPosition.Y);
    }

    private void OnOwnRanking(int result)
    {
        // A result below 1 blanks both texts and redraws the bar from the values already read,
        // leaving the reward cells as they are.
        if (result < 1)
        {
            if (txtNowRanking is not null) txtNowRanking.Text = "";
            if (txtNowScoreAim is not null) txtNowScoreAim.Text = "";
            ShowProgress();
            return;
        }
        // The reply carries only a result code, so damage and ranking are read again from the
        // manager before the texts and cells are built from them.
        ReadProgress();
        if (txtNowScoreAim is not null) txtNowScoreAim.Text = UIExtension.GetString(TextDamageToday) + "  " + UIExtension.FormatShortNumber(BestDamage);
        if (txtNowRanking is not null)
            txtNowRanking.Text = Ranking < 0 ? UIExtension.GetString(TextNoRanking) : UIExtension.GetString(TextRankingPrefix) + (Ranking + 1).ToString(CultureInfo.InvariantCulture);
        // The reload returns the list to its start, and the bar is moved at once because OnUpdate
        // follows only while the list scrolls.
        dungeonRewardItemScroller?.ReloadData(0f);
        FollowList();
        ShowProgress();
    }

    /// <summary>The share of rewards the best damage has passed; nothing to fill without rewards.</summary>
    public static float Progress(IEnumerable<int> thresholds, int bestDamage, int count) =>
        count <= 0 ? 0f : thresholds.Count(t => t < bestDamage) / (float)count;

    private void ShowProgress()
    {
        // Fills by number of rewards passed, not by damage: thresholds 100, 200 and 300 with
        // damage 250 give 2 / 3, about 0.67.
        if (RewardSlider is not null) RewardSlider.Value = Progress(_rewards.Select(r => r.NeedScore), BestDamage, _rewardCount);
    }

    /// <summary>The team screen over this one; this one comes back when it closes.</summary>
    public void OpenTeam()
    {
        var group = GetComponent<CanvasGroup>();
        // Hidden by transparency and not closed, which keeps the form's state and subscriptions.
        // If the team screen does not open, the alpha is restored at once, since no close action
        // would do it.
        if (group is not null) group.Alpha = 0f;
        if (GameEntry.UI?.OpenFormOfType<FormTeam>() is { } team) team.OnCloseAction = () => { if (group is not null) group.Alpha = 1f; };
        else if (group is not null) group.Alpha = 1f;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        // Measured from the opening in real time, so the remaining time does not depend on the
        // number of frames drawn.
        var elapsed = TimeSpan.FromSeconds(Engine.Timing.Time.RealtimeSinceStartup - _openedAt);
        if (InClosingWindow)
        {
            if (txtFightTimeInfo is not null) txtFightTimeInfo.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextWindowCountdown), Clock(_toWindowEnd - elapsed));
        }
        else if (txtTodayFightEndInfo is not null) txtTodayFightEndInfo.Text = UIExtension.GetString(TextClosingPrefix) + " " + Clock(_toWindowStart - elapsed);
    }

    private static string Clock(TimeSpan t)
    {
        // Stops at 00:00:00 once the time has passed. Whole hours include days, so 1 day, 2 hours,
        // 5 minutes and 3 seconds reads 26:05:03.
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    /// <summary>Only while a fight is allowed: asks for this week's ranking list, the reply enters.</summary>
    public void EnterDungeon()
    {
        if (!CanFight || _querying || BossRow is null || GameEntry.Dungeon is not { } service) return;
        _querying = true;
        service.QueryRankingListId(DungeonService.DungeonService.BossRankingListType);
    }

    private void OnRankingListId(string id)
    {
        if (!_querying) return;
        _querying = false;
        // An empty id means there is no list to fight for: the player gets a tip and the form
        // stays open, ready for another try.
        if (string.IsNullOrEmpty(id))
        {
            UIExtension.ShowTipsWithArg(TextWindow, "");
            return;
        }
        if (BossRow is not { } row || GameEntry.Dungeon is not { } service) return;
        // The row, service and wild flag are held in locals before Close, so entering does not
        // rely on the form's state afterwards. The flag is passed on only if the entry succeeded
        // and the current run is a boss run.
        var wild = Wild;
        Close();
        if (service.EnterDungeon(DungeonType.Type_Boss, row, id, null) && service.CurrentRun is DungeonType3BossFactory boss) boss.IsWild = wild;
    }

    public override void OnClose()
    {
        _rewards.Clear();
        _drops.Clear();
        if (dungeonRewardItemScroller is { Delegate: not null } list)
        {
            // Undone as a pair, matching OnOpen, which hooks both up again only when it finds no
            // delegate.
            list.Delegate = null;
            list.ScrollingChanged -= OnListScrolling;
        }
        _listScrolling = false;
        GameEntry.Dungeon?.UnsubscribeGetRankingResponse(_onOwnRanking!);
        GameEntry.Dungeon?.UnsubscribeQueryIdResponse(_onListId!);
        // An unanswered query is dropped, so that it cannot block entering after the next opening.
        _querying = false;
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        // Made once in SetUp and kept through closings, so it ends here and not in OnClose.
        _claimed?.Dispose();
        base.OnDestroyed();
    }
}
