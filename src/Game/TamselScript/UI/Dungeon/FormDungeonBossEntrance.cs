using System.Globalization;
using System.Text;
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
public class FormDungeonBossEntrance : UIFormBase
{
    public const int TextEnter = 3602, TextFightsLeft = 3604, TextEnterClosed = 3605, TextWindowCountdown = 3606, TextNoWildFight = 3610;
    public const int TextClaimed = 30183, TextNotReached = 161, TextRankingPrefix = 30191, TextClosingPrefix = 30192, TextWindow = 30193, TextNoRanking = 30194;
    public const int TextTitle = 31202, TextBestDamage = 31206, TextRewards = 31207, TextClaim = 31208, TextRewardGot = 31209, TextRewardOpen = 31210, TextRewardLocked = 31211;
    public const int BossDungeonType = 3;

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public UIAnimButton? _enterBtn;
    [Serialized] public UIAnimButton? _enterRankBtn;
    [Serialized] public UIAnimButton? btnClaim;
    [Serialized] public Label? txtBossName;
    [Serialized] public Label? txtNowScoreAim;
    [Serialized] public Label? txtNowRanking;
    [Serialized] public Label? txtTodayFightEndInfo;
    [Serialized] public Label? txtFightTimeInfo;
    [Serialized] public Label? txtBtnCofirm;
    [Serialized] public Label? txtRewards;

    private readonly List<Dungeon_EventRewardsEntity> _rewards = new();
    private readonly Dictionary<int, List<DropItemStruct>> _drops = new();
    private DungeonService.DungeonService.delQueryIdResponse? _onListId;
    private DungeonService.DungeonService.delGetRankingResponse? _onOwnRanking;
    private IDisposable? _claimed;
    private TimeSpan _toWindowStart, _toWindowEnd;
    private float _openedAt;
    private bool _setUp;
    private bool _querying;

    public Dungeon_Type3_EnterEntity? BossRow { get; private set; }
    public bool Wild { get; private set; }
    public bool CanFight { get; private set; }
    public bool InClosingWindow { get; private set; }
    public int BestDamage { get; private set; }
    public int Ranking { get; private set; } = -1;
    public int HighestReachedRewardId { get; private set; }
    public IReadOnlyList<Dungeon_EventRewardsEntity> Rewards => _rewards;
    public string RankingText => txtNowRanking?.Text ?? "";
    public string RewardsText => txtRewards?.Text ?? "";

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _closeBtn?.SetClickAction(() => { WorldManager.Current?.SetPauseAI(false); Close(); });
        _enterBtn?.SetClickAction(EnterDungeon);
        _enterRankBtn?.SetClickAction(() => GameEntry.UI?.OpenFormByName("FormRankingList"));
        btnClaim?.SetClickAction(Claim);
        _onListId = OnRankingListId;
        _onOwnRanking = OnOwnRanking;
        _claimed = WorldStores.Instance.DungeonMgr.EventsChanged.Subscribe(ok => { if (ok) ShowRewards(); });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        _querying = false;
        var tables = DataTableManager.Instance;
        var dungeons = WorldStores.Instance.DungeonMgr;
        if (userData is not null && int.TryParse(userData.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            BossRow = tables?.Dungeon_Type3_Enter?.Get(id);
            Wild = true;
        }
        else
        {
            var rows = tables?.Dungeon_Type3_Enter?.GetList() ?? [];
            var index = dungeons?.WeeklyBossIndex ?? 0;
            BossRow = index < rows.Count ? rows[index] : rows.FirstOrDefault();
            Wild = false;
        }
        ReadProgress();
        var can = dungeons?.CanFightBoss(Wild) ?? DungeonMgr.NoFightLeft;
        CanFight = can == DungeonMgr.FightAllowed;
        InClosingWindow = can == DungeonMgr.FightClosedForTheNight;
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
        }
        if (txtBossName is not null) txtBossName.Text = BossName(BossRow);
        ShowFightInfo(dungeons);
        ShowRewards();
        if (Ranking < 0 && GameEntry.Dungeon is { } service)
        {
            service.SubscribeGetRankingResponse(_onOwnRanking!);
            service.QueryOwnRanking(DungeonService.DungeonService.BossRankingListType);
        }
        else OnOwnRanking(1);
        GameEntry.Dungeon?.SubscribeQueryIdResponse(_onListId!);
        ShowCountdown();
    }

    private void ReadProgress()
    {
        var dungeons = WorldStores.Instance.DungeonMgr;
        BestDamage = dungeons?.GetProgress(DungeonMgr.FightHurtKey) ?? 0;
        Ranking = dungeons?.FindProgress(DungeonMgr.FightRankingKey) ?? -1;
        foreach (var row in _rewards)
            if (row.NeedScore < BestDamage) HighestReachedRewardId = Math.Max(HighestReachedRewardId, row.Id);
    }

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

    /// <summary>One line per damage reward: its threshold, what it gives and whether it is claimed, open or locked.</summary>
    private void ShowRewards()
    {
        if (txtRewards is null) return;
        var dungeons = WorldStores.Instance.DungeonMgr;
        var text = new StringBuilder(UIExtension.GetString(TextRewards)).Append('\n');
        foreach (var row in _rewards)
        {
            var state = dungeons?.HasDungeonEvent(row.Id) == true ? TextRewardGot : row.NeedScore < BestDamage ? TextRewardOpen : TextRewardLocked;
            var first = _drops.TryGetValue(row.Id, out var list) && list.Count > 0 ? list[0] : default;
            var item = DataTableManager.Instance?.Sys_ItemId?.Get(first.DropItemId, log: false);
            text.Append(UIExtension.FormatShortNumber(row.NeedScore)).Append("   ")
                .Append(item is null ? "" : UIExtension.GetString(item.NameId) + " x" + first.DropItemNum.ToString(CultureInfo.InvariantCulture))
                .Append("   ").Append(UIExtension.GetString(state)).Append('\n');
        }
        txtRewards.Text = text.ToString().TrimEnd();
    }

    /// <summary>One claim takes every reward the damage has passed; a claimed or locked reward says so.</summary>
    public void Claim()
    {
        var dungeons = WorldStores.Instance.DungeonMgr;
        var open = _rewards.Any(r => r.NeedScore < BestDamage && !dungeons.HasDungeonEvent(r.Id));
        if (open) dungeons.ClaimDungeonEvent(HighestReachedRewardId);
        else UIExtension.ShowTipsText(UIExtension.GetString(_rewards.Any(r => r.NeedScore < BestDamage) ? TextClaimed : TextNotReached));
    }

    private void OnOwnRanking(int result)
    {
        if (result < 1)
        {
            if (txtNowRanking is not null) txtNowRanking.Text = "";
            if (txtNowScoreAim is not null) txtNowScoreAim.Text = "";
            return;
        }
        ReadProgress();
        if (txtNowScoreAim is not null) txtNowScoreAim.Text = UIExtension.GetString(TextBestDamage) + "  " + UIExtension.FormatShortNumber(BestDamage);
        if (txtNowRanking is not null)
            txtNowRanking.Text = Ranking < 0 ? UIExtension.GetString(TextNoRanking) : UIExtension.GetString(TextRankingPrefix) + (Ranking + 1).ToString(CultureInfo.InvariantCulture);
        ShowRewards();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var elapsed = TimeSpan.FromSeconds(Engine.Timing.Time.RealtimeSinceStartup - _openedAt);
        if (InClosingWindow)
        {
            if (txtFightTimeInfo is not null) txtFightTimeInfo.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(TextWindowCountdown), Clock(_toWindowEnd - elapsed));
        }
        else if (txtTodayFightEndInfo is not null) txtTodayFightEndInfo.Text = UIExtension.GetString(TextClosingPrefix) + " " + Clock(_toWindowStart - elapsed);
    }

    private static string Clock(TimeSpan t)
    {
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
        if (string.IsNullOrEmpty(id))
        {
            UIExtension.ShowTipsWithArg(TextWindow, "");
            return;
        }
        if (BossRow is not { } row || GameEntry.Dungeon is not { } service) return;
        var wild = Wild;
        Close();
        if (service.EnterDungeon(DungeonType.Type_Boss, row, id, null) && service.CurrentRun is DungeonType3BossFactory boss) boss.IsWild = wild;
    }

    public override void OnClose()
    {
        _rewards.Clear();
        _drops.Clear();
        GameEntry.Dungeon?.UnsubscribeGetRankingResponse(_onOwnRanking!);
        GameEntry.Dungeon?.UnsubscribeQueryIdResponse(_onListId!);
        _querying = false;
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        _claimed?.Dispose();
        base.OnDestroyed();
    }
}
