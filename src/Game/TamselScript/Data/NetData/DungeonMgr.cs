using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.Data;

/// <summary>
/// The player's dungeon progress: the newest level per dungeon type, the boss dungeon's fight counters and
/// damage of the day, the weekly rotation, the dungeon store's remaining purchases and the boss rewards
/// claimed today. Progress values are generic saves; the boss rewards go through the check-in commands.
/// Calendar questions (today, tonight's closing window) follow the server's calendar clock. Main thread.
/// </summary>
public sealed class DungeonMgr : NetDataManager.INetDataRecovery
{
    public const string Type1NewestKey = "DungeonType1.NewestKey";
    public const string Type2NewestKey = "DungeonType2.NewestKey";
    public const string Type4NewestKey = "DungeonType4.NewestKey2";
    public const string Type5NewestKey = "DungeonType5.NewestKey";
    public const string BossFightsWildKey = "DungeonType3.KEY_Dungeon3BossFightTimesAtWild";
    public const string BossFightsHomeKey = "DungeonType3.KEY_Dungeon3BossFightTimesAtHome";
    public const string FightHurtKey = "DungeonType3.FightHurt";
    public const string FightRankingKey = "DungeonType3.FightRanking";
    public const string WeeklyBossIdKey = "weekly_dun_boss_id";
    public const string HomeFightTimeKey = "DungeonType3.KEY_Dungeon3BossFightTimestepAtHome";
    public const string CmdEventGet = "checkin/dun_event_get";
    public const string CmdEventReward = "checkin/dun_event_reward";
    public const string EventIdKey = "event_id";
    public const string EventListKey = "event_list";
    public const string TotalClaimedKey = "total_claimed_ids";
    public const int KeyShift = 16;
    public const int KeyMask = 0xFFFF;
    public const int StoreEntries = 5;
    public const int PurchasesPerEntry = 5;

    /// <summary>What <see cref="CanFightBoss"/> answers.</summary>
    public const int FightAllowed = 1;
    public const int FightClosedForTheNight = -1;
    public const int NoFightLeft = -2;

    private readonly NetDataManager _hub;
    private readonly SyncTime _clock;
    private readonly LatestSaves _saves;
    private readonly Dictionary<int, int> _purchasesLeft = new();
    private readonly Dictionary<string, int> _progress = new(StringComparer.Ordinal);
    private readonly Subject<bool> _eventsChanged = new();
    private List<int> _claimedEvents = new();

    /// <param name="clock">The server's calendar clock (the hub's by default).</param>
    public DungeonMgr(NetDataManager hub, SyncTime? clock = null)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
        _clock = clock ?? hub.SyncTime;
    }

    public IReadOnlyDictionary<int, int> PurchasesLeft => _purchasesLeft;
    public IReadOnlyList<int> ClaimedEvents => _claimedEvents;

    /// <summary>Told true when a claim succeeded and false when it failed, every time.</summary>
    public Observable<bool> EventsChanged => _eventsChanged;

    public bool ClaimPending { get; private set; }
    public IReadOnlyDictionary<string, int> Progress => _progress;
    public int WeeklyBossId { get; private set; }

    /// <summary>The weekly rotation as the ranking query reports it.</summary>
    public void SetWeeklyIndex(int index) => WeeklyBossId = index;

    /// <summary>The last home boss fight, seconds since 1970.</summary>
    public long HomeFightTime { get; private set; }

    public int WildFightLimit => 1;
    public int HomeFightLimit => 2;

    /// <summary>
    /// The wild flag of the boss run being played, none when the current run is not the boss dungeon's
    /// (the dungeon service sets it).
    /// </summary>
    public Func<bool?> CurrentBossRunWild { get; set; } = [Main.StandIn] static () => null;

    /// <summary>Grants the rewards of a server answer and answers the items granted (the item tools set it).</summary>
    public Func<JsonObject?, IReadOnlyDictionary<int, int>?>? GrantServerReward { get; set; }

    /// <summary>Shows the reward popup with the items granted (the reward popups set it).</summary>
    public Action<IReadOnlyDictionary<int, int>>? ShowRewardPopup { get; set; }

    public void Register() => _hub.RegisterRecovery(NetDataSlot.DungeonMgr, this);

    // ---- login data ----

    public void Recover(ref JsonObject data)
    {
        for (var i = 0; i < StoreEntries; i++) _purchasesLeft[i] = PurchasesPerEntry;
        foreach (var key in new[] { Type1NewestKey, Type2NewestKey, Type4NewestKey })
            _progress[key] = NetJson.Int(data[key]);
        WeeklyBossId = NetJson.Int(data[WeeklyBossIdKey]);
        HomeFightTime = NetJson.Long(data[HomeFightTimeKey]);
        _progress[BossFightsWildKey] = NetJson.Int(data[BossFightsWildKey]);
        _progress[Type5NewestKey] = NetJson.Int(data[Type5NewestKey]);
        if (FoughtAtHomeToday())
        {
            _progress[BossFightsHomeKey] = NetJson.Int(data[BossFightsHomeKey]);
            _progress[FightHurtKey] = NetJson.Int(data[FightHurtKey]);
        }
        else
        {
            // A new day: the home counters start again and yesterday's claims no longer count.
            _progress[BossFightsHomeKey] = 0;
            _progress[FightHurtKey] = 0;
            _claimedEvents = new List<int>();
        }
        RequestDungeonEvents();
    }

    private bool FoughtAtHomeToday() => _clock.FromUnixSeconds(HomeFightTime).Date == _clock.Now().Date;

    // ---- progress ----

    public int GetProgress(string key) => _progress.GetValueOrDefault(key);

    public int FindProgress(string key) => _progress.TryGetValue(key, out var value) ? value : -1;

    /// <summary>Sets a known key; with <paramref name="save"/> it is saved.</summary>
    public void SetProgress(string key, int value, bool save)
    {
        if (!_progress.ContainsKey(key)) return;
        _progress[key] = value;
        if (save) SaveProgress(key, value);
    }

    /// <summary>Raises a known key to a larger value and saves it; a smaller value changes nothing.</summary>
    public void RaiseProgress(string key, int value)
    {
        if (!_progress.TryGetValue(key, out var current) || current >= value) return;
        _progress[key] = value;
        SaveProgress(key, value);
    }

    /// <summary>Sets or adds a key without saving it (the boss ranking).</summary>
    public void SetProgressLocal(string key, int value) => _progress[key] = value;

    /// <summary>Runs <paramref name="then"/> when the saves of <paramref name="key"/> asked so far are told (at once without one).</summary>
    public void AfterSaved(string key, Action then) => _saves.WhenSaved(key, then);

    private void SaveProgress(string key, long value) =>
        _saves.Send(key, NetDataConst.CmdUpdateString, new JsonObject { [NetDataConst.Key] = key, [NetDataConst.Value] = value });

    /// <summary>(a &lt;&lt; 16) | b; -1 when b does not fit in 16 bits.</summary>
    public static int PackKey(int a, int b) => b is >= 0 and <= KeyMask ? (a << KeyShift) | b : -1;

    public static (int A, int B) UnpackKey(int packed) => (packed >> KeyShift, packed & KeyMask);

    // ---- the boss dungeon ----

    public int BossFightCount(bool wild) => GetProgress(wild ? BossFightsWildKey : BossFightsHomeKey);

    /// <summary>1 a fight is allowed, -1 home fights are closed for the night, -2 no fight is left.</summary>
    public int CanFightBoss(bool wild)
    {
        var count = BossFightCount(wild);
        if (wild) return count < WildFightLimit ? FightAllowed : NoFightLeft;
        var now = _clock.Now();
        if (now >= _clock.TodayAt(23, 30) && now < _clock.DateAfterDays(1).AddMinutes(30)) return FightClosedForTheNight;
        if (!FoughtAtHomeToday()) return FightAllowed;
        return count < HomeFightLimit ? FightAllowed : NoFightLeft;
    }

    /// <summary>Counts a finished boss run (home or wild) of the current run.</summary>
    public void RecordBossFight()
    {
        if (CurrentBossRunWild() is { } wild) RecordBossFight(wild);
    }

    public void RecordBossFight(bool wild)
    {
        if (wild)
        {
            RaiseProgress(BossFightsWildKey, BossFightCount(true) + 1);
            return;
        }
        // The fight is stamped with the server time now; a fight on a new day starts the day's count again.
        var sameDay = FoughtAtHomeToday();
        HomeFightTime = (long)(_clock.NowUtc() - DateTime.UnixEpoch).TotalSeconds;
        SaveProgress(HomeFightTimeKey, HomeFightTime);
        if (!sameDay) SetProgress(BossFightsHomeKey, 1, save: true);
        else RaiseProgress(BossFightsHomeKey, BossFightCount(false) + 1);
    }

    /// <summary>From the server now to 23:30 of today.</summary>
    public TimeSpan TimeUntilBossWindowStart() => _clock.TodayAt(23, 30) - _clock.Now();

    /// <summary>From the server now to 00:30 of the next day.</summary>
    public TimeSpan TimeUntilBossWindowEnd() => _clock.DateAfterDays(1).AddMinutes(30) - _clock.Now();

    public int WeeklyBossIndex => Mod(WeeklyBossId, 4);

    public int WeeklyTowerIndex => Mod(WeeklyBossId, 3) + 1;

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    // ---- the dungeon store ----

    /// <summary>Remaining purchases of an entry; -1 for an id without an entry.</summary>
    public int StorePurchasesLeft(int entryId) => _purchasesLeft.TryGetValue(entryId, out var left) ? left : -1;

    public bool ConsumeStorePurchase(int entryId)
    {
        if (!_purchasesLeft.TryGetValue(entryId, out var left)) return false;
        _purchasesLeft[entryId] = Math.Max(0, left - 1);
        return true;
    }

    // ---- the boss rewards ----

    public bool HasDungeonEvent(int eventId) => _claimedEvents.Contains(eventId);

    public void RequestDungeonEvents() =>
        _hub.Request(CmdEventGet, null,
            (_, _, answer) => _claimedEvents = Ids(answer?[EventListKey]),
            null,
            RetryPolicy.AutoRetry);

    /// <summary>Claims every reward up to <paramref name="eventId"/>; a second claim while one is under way is ignored.</summary>
    public void ClaimDungeonEvent(int eventId)
    {
        if (ClaimPending) return;
        ClaimPending = true;
        _hub.Request(CmdEventReward, new JsonObject { [EventIdKey] = eventId }, (_, _, answer) =>
        {
            EngineLog.Info($"CheckIn successCallback {answer?.ToJsonString()}");
            _claimedEvents = Ids(answer?[TotalClaimedKey]);
            ClaimPending = false;
            _eventsChanged.OnNext(true);
            _eventsChanged.OnNext(false);
            if (GrantServerReward?.Invoke(answer) is { Count: > 0 } items) ShowRewardPopup?.Invoke(items);
        }, (_, _, answer) =>
        {
            ClaimPending = false;
            _eventsChanged.OnNext(false);
            EngineLog.Info($"CheckIn failCallback {answer?.ToJsonString()}");
        }, RetryPolicy.AutoRetry);
    }

    private static List<int> Ids(JsonNode? node)
    {
        var ids = new List<int>();
        if (node is JsonArray list)
            foreach (var element in list)
                if (NetJson.TryInt(element, out var id)) ids.Add(id);
        return ids;
    }

    public void Request(string command, JsonObject? body) => _hub.Request(command, body, null, null, RetryPolicy.AutoRetry);
}
