/*
 * Tracks the claimed goals of four growth funds and the weekly plan, and derives from them the
 * step states, claims and red dots. At login Recover registers the red dot kinds, asks the server
 * for each fund's record and builds the weekly plan. Replies to queries and claims both merge
 * their goals into the same per-type sets, which the state methods compare with the current
 * progress and the privileges held. A granted claim marks its fund stale, and the next info reply
 * clears the mark. Red dots are worked out anew each time HasRedDot is asked; the observable only
 * signals that something changed.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;
using PrivilegeType = TamselScript.Data.PrivilegeMgr.PrivilegeType;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The growth funds and the weekly plan: which goals of each track the server has recorded as claimed, the state
/// of every step, the claim commands and the fund red dots. Progress is measured here only to show states; the
/// server measures it again before it pays. Main thread.
/// </summary>
public sealed class NetDataFund : NetDataManager.INetDataRecovery, IReddotSlot
{
    public const string CmdGet = "fund/get";
    public const string CmdRecv = "fund/recv";
    public const string CmdGetAll = "fund/getall";
    public const string KeyType = "fund_type";
    /// <summary>
    /// One key with three shapes: a single goal in ClaimReward, the progress reached in ClaimAll,
    /// and in answers an object of goal lists keyed by the tier texts.
    /// </summary>
    public const string KeyRecvs = "fund_recvs";
    public const string KeyTier = "fund_rewards_type";
    public const string TierFree = "RewardFree";
    public const string TierAdvance = "RewardPayment1";
    public const string TierSupreme = "RewardPayment2";

    public const int LevelFund = 1, TeleportFund = 2, DungeonEquipFund = 3, DungeonEnchantFund = 4, WeeklyPlanFund = 101;
    public const int CheckFundPlayerLevel = 123, CheckFundTeleport = 124, CheckFundDungeonEquip = 125, CheckFundDungeonEnchant = 126, CheckFundWeekly = 127;
    public const int WeeklyPlanProduct = 4001;
    /// <summary>
    /// A new fund type belongs here and also in PrivilegesOf, CheckKindOf, the switch of HasRedDot
    /// and the kinds listed in Recover. A type missing here is not requested at login, and its info
    /// reply updates no red dot check.
    /// </summary>
    private static readonly int[] s_types = [LevelFund, TeleportFund, DungeonEquipFund, DungeonEnchantFund, WeeklyPlanFund];

    /// <summary>What the service reads of the rest of the game.</summary>
    public interface IHost
    {
        Mall_FundDBModel? Table { get; }
        /// <summary>The progress of funds 1 to 4 compared with their goals.</summary>
        int Progress(int fundType);
        bool HasPrivilege(PrivilegeType privilege);
        /// <summary>The weekly plan was bought on the current server day.</summary>
        bool WasPurchasedToday(int configId);
        IRedDotChecks? RedDots { get; }
        void Dispatch(string eventKey);
        /// <summary>Grants a claim answer (items, equipment) and shows it; false when it carried neither.</summary>
        bool Grant(JsonObject answer);
    }

    private readonly NetDataManager _hub;
    private readonly IHost _host;
    /// <summary>
    /// Fund type to the goals claimed on that track, where a goal is the Level of a table row. In
    /// this class goals are only added, so a reply that lists fewer goals takes none away.
    /// </summary>
    private readonly Dictionary<int, HashSet<int>> _free = new(), _advance = new(), _supreme = new();
    private readonly Dictionary<int, bool> _stale = new();
    private readonly ReactiveProperty<bool> _redDotChanged = new(false);

    public NetDataFund(NetDataManager hub, IHost host)
    {
        _hub = hub;
        _host = host;
    }

    /// <summary>The game's fund service, once the framework root made it.</summary>
    public static NetDataFund? Current { get; set; }

    public List<FundWeeklyPlanInfo> WeeklyPlan { get; } = new();

    public IHost Host => _host;

    /// <summary>
    /// NONE marks a track the fund does not have; Holds turns it into "not held", so such a track
    /// reads as locked by purchase.
    /// </summary>
    public static (PrivilegeType Advance, PrivilegeType Supreme) PrivilegesOf(int fundType) => fundType switch
    {
        LevelFund => (PrivilegeType.FUND_PLAYER_LEVEL_ADVANCED, PrivilegeType.FUND_PLAYER_LEVEL_SUPREME),
        TeleportFund => (PrivilegeType.FUND_TELEPORT_ADVANCED, PrivilegeType.NONE),
        DungeonEquipFund => (PrivilegeType.FUND_DUNGEON_EQUIP_ADVANCED, PrivilegeType.NONE),
        DungeonEnchantFund => (PrivilegeType.FUND_DUNGEON_ENCHANT_ADVANCED, PrivilegeType.NONE),
        WeeklyPlanFund => (PrivilegeType.FUND_SEVENDAYS_ADVANCE, PrivilegeType.NONE),
        _ => throw new ArgumentOutOfRangeException(nameof(fundType), fundType, "no such fund"),
    };

    public static int CheckKindOf(int fundType) => fundType switch
    {
        LevelFund => CheckFundPlayerLevel,
        TeleportFund => CheckFundTeleport,
        DungeonEquipFund => CheckFundDungeonEquip,
        DungeonEnchantFund => CheckFundDungeonEnchant,
        WeeklyPlanFund => CheckFundWeekly,
        _ => throw new ArgumentOutOfRangeException(nameof(fundType), fundType, "no such fund"),
    };

    public static string TierText(FundTier tier) => tier switch
    {
        FundTier.FREE => TierFree,
        FundTier.ADVANCE => TierAdvance,
        FundTier.SUPREME => TierSupreme,
        _ => throw new ArgumentOutOfRangeException(nameof(tier), tier, "no such fund track"),
    };

    // ---- login ----

    public void Recover(ref JsonObject data)
    {
        // Kinds in this order: level, teleport, enchant, equip, weekly.
        if (_host.RedDots is { } redDots)
            foreach (var kind in (int[])[CheckFundPlayerLevel, CheckFundTeleport, CheckFundDungeonEnchant, CheckFundDungeonEquip, CheckFundWeekly])
                redDots.RegisterChecker(kind, this);
        // Until a fund's reply arrives its sets are empty, so a reached step reads as Unlocked
        // even if it was claimed in an earlier session.
        foreach (var type in s_types) RequestFundInfo(type);
        // Reads the fund table, so the table must be there by now; without it the plan stays empty
        // until it is built again.
        BuildWeeklyPlan();
    }

    // ---- sets and states ----

    private static HashSet<int> SetOf(Dictionary<int, HashSet<int>> map, int type)
    {
        // Made on first use, so callers get a set even for a fund with no reply yet. It is the
        // live set, not a copy: later replies show up in it.
        if (!map.TryGetValue(type, out var set)) map[type] = set = new HashSet<int>();
        return set;
    }

    public HashSet<int> FreeClaimed(int type) => SetOf(_free, type);
    public HashSet<int> AdvanceClaimed(int type) => SetOf(_advance, type);
    public HashSet<int> SupremeClaimed(int type) => SetOf(_supreme, type);

    /// <summary>
    /// A type with no entry counts as stale, so this is true before the first info reply.
    /// </summary>
    public bool NeedsRefresh(int type) => !_stale.TryGetValue(type, out var stale) || stale;

    public void SetStale(int type, bool flag) => _stale[type] = flag;

    /// <summary>
    /// The claim is tested first, so a claimed goal stays Got even if progress reads lower. For
    /// goal 10 unclaimed, progress 8 gives LockedByLevel and progress 10 gives Unlocked.
    /// </summary>
    private static FundRewardState StateOver(HashSet<int> claimed, int progress, int goal) =>
        claimed.Contains(goal) ? FundRewardState.Got : progress < goal ? FundRewardState.LockedByLevel : FundRewardState.Unlocked;

    public FundRewardState FreeState(int type, int progress, int goal) => StateOver(FreeClaimed(type), progress, goal);

    /// <summary>
    /// The privilege outranks the claim record: without it the step is LockedByPurchase even when
    /// its goal is in the claimed set.
    /// </summary>
    public FundRewardState AdvanceState(int type, PrivilegeType privilege, int progress, int goal) =>
        Holds(privilege) ? StateOver(AdvanceClaimed(type), progress, goal) : FundRewardState.LockedByPurchase;

    public FundRewardState SupremeState(int type, PrivilegeType privilege, int progress, int goal) =>
        Holds(privilege) ? StateOver(SupremeClaimed(type), progress, goal) : FundRewardState.LockedByPurchase;

    private bool Holds(PrivilegeType privilege) => privilege != PrivilegeType.NONE && _host.HasPrivilege(privilege);

    /// <summary>Monday 1 ... Sunday 7, by the server's clock.</summary>
    public int TodayIndex => _hub.SyncTime.Now().DayOfWeek is var d && d == DayOfWeek.Sunday ? 7 : (int)d;

    public int ProgressOf(int type) => type == WeeklyPlanFund ? TodayIndex : _host.Progress(type);

    public IEnumerable<Mall_FundEntity> RowsOf(int type) => (_host.Table?.GetList() ?? []).Where(r => r.FundType == type);

    // ---- commands ----

    public void RequestFundInfo(int type) =>
        _hub.Request(CmdGet, new JsonObject { [KeyType] = type }, OnFundInfoReply, OnFundInfoFailed, RetryPolicy.AutoRetry);

    /// <param name="done">Told whether the claim was granted (false: refused, failed or answered without a reward).</param>
    public void ClaimReward(int type, FundTier tier, int goal, Action<bool>? done = null) =>
        _hub.Request(CmdRecv, new JsonObject { [KeyType] = type, [KeyTier] = TierText(tier), [KeyRecvs] = goal },
            (path, request, answer) => done?.Invoke(OnRewardReply(path, request, answer)),
            (path, request, answer) =>
            {
                // Asks for the fund's record again before the caller hears of the failure.
                OnRewardFailed(path, request, answer);
                done?.Invoke(false);
            }, RetryPolicy.AutoRetry);

    /// <summary>
    /// Shares the reply handlers of ClaimReward, but the result goes to no caller; screens learn of
    /// it through the dispatched event.
    /// </summary>
    public void ClaimAll(int type, int progress) =>
        _hub.Request(CmdGetAll, new JsonObject { [KeyType] = type, [KeyRecvs] = progress }, (p, q, a) => OnRewardReply(p, q, a), OnRewardFailed, RetryPolicy.AutoRetry);

    /// <summary>
    /// The handlers learn the fund from the request handed back by the hub, which wraps the body
    /// under "body". 0 stands for a request that cannot be read and matches no fund.
    /// </summary>
    private static int TypeOf(JsonObject? request) =>
        request?["body"] is JsonObject body && NetDataManager.TryReadLong(body[KeyType], out var type) ? (int)type : 0;

    private void FillSets(int type, JsonObject? answer)
    {
        if (answer?[KeyRecvs] is not JsonObject recvs) return;
        Fill(recvs[TierFree], FreeClaimed(type));
        Fill(recvs[TierAdvance], AdvanceClaimed(type));
        Fill(recvs[TierSupreme], SupremeClaimed(type));

        static void Fill(JsonNode? node, HashSet<int> set)
        {
            if (node is not JsonArray list) return;
            // An element that is not a number is stored as goal 0.
            foreach (var element in list) set.Add(NetDataManager.TryReadLong(element, out var goal) ? (int)goal : 0);
        }
    }

    private void OnFundInfoReply(string path, JsonObject? request, JsonObject? answer)
    {
        var type = TypeOf(request);
        FillSets(type, answer);
        _host.Dispatch(Main.UIEventDefine.FormLease_PanelFund_Refresh);
        // CheckKindOf throws for an unknown type, such as the 0 of an unreadable request, so the
        // type is tested first.
        if (s_types.Contains(type)) _host.RedDots?.CheckAndUpdate(CheckKindOf(type));
        // The value stays true after the first signal. OnNext publishes it again regardless,
        // whereas assigning an equal Value would notify nobody.
        _redDotChanged.OnNext(true);
        SetStale(type, false);
    }

    private void OnFundInfoFailed(string path, JsonObject? request, JsonObject? answer) =>
        GameEntry.LogError(LogCategory.NetWork, "FailGetFundInfosCallback !!! cmd >>{0}\nreq>>{1}\nresponse>>{2}", path, request?.ToJsonString() ?? "", answer?.ToJsonString() ?? "");

    private bool OnRewardReply(string path, JsonObject? request, JsonObject? answer)
    {
        var type = TypeOf(request);
        // Merged before the grant, so the goals are recorded as claimed by the time the reward is
        // shown, and also when the answer carries no reward.
        FillSets(type, answer);
        if (answer is null || !_host.Grant(answer))
        {
            GameEntry.LogError(LogCategory.NetWork, "失败！\ncmd >>{0}\nreq >>{1}\nresponse >>{2}", path, request?.ToJsonString() ?? "", answer?.ToJsonString() ?? "");
            // With no reward granted, the record is fetched again to bring the sets in line with
            // the server.
            RequestFundInfo(type);
            return false;
        }
        SetStale(type, true);
        _host.Dispatch(Main.UIEventDefine.FormLease_PanelFund_OnRecieve);
        _redDotChanged.OnNext(true);
        return true;
    }

    private void OnRewardFailed(string path, JsonObject? request, JsonObject? answer)
    {
        // The server may have recorded the claim although its answer was lost, so the record is
        // fetched again.
        RequestFundInfo(TypeOf(request));
        GameEntry.LogError(LogCategory.NetWork, "FailRecieveFundRewardCallback\ncmd >>{0}\nreq >>{1}\nresponse >>{2}", path, request?.ToJsonString() ?? "", answer?.ToJsonString() ?? "");
    }

    // ---- weekly plan ----

    public void BuildWeeklyPlan()
    {
        // Cleared first so that building again does not double the days. Progress is a delegate
        // that reads the weekday on each call, so it follows the server clock past midnight.
        WeeklyPlan.Clear();
        foreach (var row in RowsOf(WeeklyPlanFund))
            WeeklyPlan.Add(new FundWeeklyPlanInfo { Id = row.Id, Goal = row.Level, Progress = () => TodayIndex, LateCostId = 202 });
    }

    public void RefreshWeeklyPlan()
    {
        // The paid track needs both a purchase today and the privilege. The weekday is read once,
        // so all days are judged by the same date.
        var bought = _host.WasPurchasedToday(WeeklyPlanProduct);
        var today = TodayIndex;
        foreach (var day in WeeklyPlan)
        {
            day.FreeState = FreeState(WeeklyPlanFund, today, day.Goal);
            day.AdvanceState = bought ? AdvanceState(WeeklyPlanFund, PrivilegeType.FUND_SEVENDAYS_ADVANCE, today, day.Goal) : FundRewardState.LockedByPurchase;
            // Reads the two states set just above, so it has to come last.
            day.CheckState = GetWeeklyPlanCheckState(day, today);
        }
    }

    /// <summary>
    /// With today 3 and the free step unlocked, goal 2 gives CheckLate and goal 3 CanCheck. Goal 5
    /// is also CanCheck although still locked, so callers must look at FreeState too. A claimed
    /// free step counts as Checked only while no paid reward is waiting.
    /// </summary>
    public static WeeklyPlanCheckState GetWeeklyPlanCheckState(FundInfos day, int today)
    {
        if (day.FreeState == FundRewardState.Got && day.AdvanceState != FundRewardState.Unlocked) return WeeklyPlanCheckState.Checked;
        if (day.Goal >= today) return WeeklyPlanCheckState.CanCheck;
        if (day.FreeState == FundRewardState.Unlocked || day.AdvanceState == FundRewardState.Unlocked) return WeeklyPlanCheckState.CheckLate;
        return WeeklyPlanCheckState.CanCheck;
    }

    // ---- red dots ----

    public string? RefreshEventName(int kind) => null;

    /// <summary>
    /// All kinds share one signal, so a change in one fund reaches the listeners of the others as
    /// well.
    /// </summary>
    public Observable<bool>? RedDotChanged(int kind) => _redDotChanged;

    public bool HasRedDot(int kind)
    {
        if (kind == CheckFundWeekly)
        {
            // Asking for this dot also rewrites the states in WeeklyPlan.
            RefreshWeeklyPlan();
            // Unlocked needs a goal up to today and CanCheck one from today on, so only today's
            // unclaimed free step lights the dot; missed days do not.
            return WeeklyPlan.Any(d => d.FreeState == FundRewardState.Unlocked && d.CheckState == WeeklyPlanCheckState.CanCheck);
        }
        var type = kind switch
        {
            CheckFundPlayerLevel => LevelFund,
            CheckFundTeleport => TeleportFund,
            CheckFundDungeonEquip => DungeonEquipFund,
            CheckFundDungeonEnchant => DungeonEnchantFund,
            _ => 0,
        };
        // An unknown kind maps to 0 and must stop here, because PrivilegesOf would throw.
        return type != 0 && HasUnclaimed(type);
    }

    /// <summary>Some reached step still has an unclaimed free track, or an unclaimed track the player has bought.</summary>
    public bool HasUnclaimed(int type)
    {
        var progress = _host.Progress(type);
        var (advance, supreme) = PrivilegesOf(type);
        var hasAdvance = Holds(advance);
        var hasSupreme = Holds(supreme);
        foreach (var row in RowsOf(type))
        {
            // Relies on the table listing a fund's rows by rising Level. With levels 10, 20, 30
            // and progress 20, the loop checks 10 and 20 and stops at 30; an unsorted row could
            // hide reached steps after it.
            if (row.Level > progress) break;
            if (!FreeClaimed(type).Contains(row.Level)) return true;
            if (hasAdvance && !AdvanceClaimed(type).Contains(row.Level)) return true;
            if (hasSupreme && !SupremeClaimed(type).Contains(row.Level)) return true;
        }
        return false;
    }
}
