using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;

namespace TamselScript.CheckIn;

/// <summary>
/// The day-by-day reward groups: the seven-day gift ("sevenday_reward", from the account's registration) and the
/// newcomer packs ("newcomer_pack_N", from the pack's purchase). Day n of a group (its place in CheckIn_Base, from
/// 0) is due n days after the group's start date; a day is claimed once with "checkin/single" and its goods come
/// from the server's answer. Main thread.
/// </summary>
public sealed class CheckInMgr : NetDataManager.INetDataRecovery, IReddotSlot
{
    public const string Command = "checkin/single";
    public const string ListMember = "checkin_single_list";
    public const string SevenDayGroup = "sevenday_reward";
    public static readonly string[] NewcomerGroups = ["newcomer_pack_1", "newcomer_pack_2", "newcomer_pack_3"];

    public const int CheckWelcomeGift = 115, CheckWelcomeGiftPack1 = 116, CheckWelcomeGiftPack2 = 117, CheckWelcomeGiftPack3 = 118, CheckSevenDayGift = 121;

    private readonly NetDataManager _hub;
    private readonly Func<CheckIn_BaseDBModel?> _table;
    private readonly Func<JsonObject?, IReadOnlyDictionary<int, int>?> _grant;
    private readonly Dictionary<string, HashSet<int>> _claimed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _startTimes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> _nextTimes = new(StringComparer.Ordinal);
    private readonly ReactiveProperty<CheckInInfo> _lastCheckIn = new(default);
    private readonly ReactiveProperty<bool> _redDotChanged = new(false);
    private IDisposable? _purchases;

    public CheckInMgr(NetDataManager hub, Func<CheckIn_BaseDBModel?> table, Func<JsonObject?, IReadOnlyDictionary<int, int>?> grant)
    {
        _hub = hub;
        _table = table;
        _grant = grant;
    }

    /// <summary>The game's check-in service, once the framework root made it.</summary>
    public static CheckInMgr? Current { get; set; }

    /// <summary>A claimed day (its id), then (0, 0).</summary>
    public ReadOnlyReactiveProperty<CheckInInfo> LastCheckIn => _lastCheckIn;

    public bool IsClaiming { get; private set; }

    public void Recover(ref JsonObject data)
    {
        if (!data.TryGetPropertyValue(ListMember, out var node) || node is null) return;
        if (node is not JsonArray list)
        {
            GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\" is not a list", ListMember);
            return;
        }
        foreach (var element in list)
        {
            if (element is not JsonObject o || o["checkin_key"] is not JsonValue key || key.GetValueKind() != JsonValueKind.String)
            {
                GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\": an entry without a key is left out", ListMember);
                continue;
            }
            var ids = ReadIds(o["checkin_id_list"]);
            // A key listed twice keeps the days of both.
            var group = key.GetValue<string>();
            if (!_claimed.TryGetValue(group, out var set)) _claimed[group] = set = new HashSet<int>();
            set.UnionWith(ids);
        }
        RefreshNextCheckInTimes();
    }

    private static List<int> ReadIds(JsonNode? node)
    {
        var ids = new List<int>();
        JsonNode? parsed = node;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            try { parsed = JsonNode.Parse(v.GetValue<string>()); }
            catch (JsonException e)
            {
                GameEntry.LogError(LogCategory.NetWork, "login data \"{0}\": the claimed days are not a JSON list: {1}", ListMember, e.Message);
                return ids;
            }
        }
        if (parsed is JsonArray array)
            foreach (var n in array)
                if (NetDataManager.TryReadLong(n, out var id)) ids.Add((int)id);
        return ids;
    }

    public void AddStartCheckInTime(string groupKey, long unixSeconds)
    {
        _startTimes[groupKey] = unixSeconds;
        RefreshNextCheckInTimes();
        _redDotChanged.OnNext(true);
    }

    /// <summary>Registers the red dots and follows the newcomer packs' purchases.</summary>
    public void RegisterRedDots(IRedDotChecks? redDots, Observable<int>? purchases, Func<int, bool> isNewcomerPack)
    {
        foreach (var kind in (int[])[CheckWelcomeGift, CheckWelcomeGiftPack1, CheckWelcomeGiftPack2, CheckWelcomeGiftPack3, CheckSevenDayGift])
            redDots?.RegisterChecker(kind, this);
        _purchases?.Dispose();
        _purchases = purchases?.Where(isNewcomerPack).Subscribe(_ => _redDotChanged.OnNext(true));
    }

    // ---- states ----

    private IReadOnlyList<int>? Group(string key) => _table()?.Groups.GetValueOrDefault(key);

    private DateTime DueDate(string key, int index) => _hub.SyncTime.FromUnixSeconds(_startTimes[key]).Date.AddDays(index);

    /// <summary>The server's calendar day: the one the days of a group are due on.</summary>
    public DateTime Today => _hub.SyncTime.Now().Date;

    public bool IsChecked(int id)
    {
        foreach (var set in _claimed.Values)
            if (set.Contains(id)) return true;
        return false;
    }

    public bool IsCheckedInGroup(string key, int id) => _claimed.TryGetValue(key, out var set) && set.Contains(id);

    public CheckInResult GetCheckInState(int id)
    {
        var row = _table()?.Get(id);
        if (row is null) return CheckInResult.NotStart;
        if (!_startTimes.ContainsKey(row.GroupName)) return CheckInResult.NotStart;
        if (IsChecked(id)) return CheckInResult.AlreadyChecked;
        if (Group(row.GroupName) is not { } ids)
        {
            GameEntry.LogError(LogCategory.Store, "group >>{0} is not exist !, checkId {1}", row.GroupName, id);
            return CheckInResult.NotStart;
        }
        return DueDate(row.GroupName, IndexOf(ids, id)) > _hub.SyncTime.Now() ? CheckInResult.TooEarly : CheckInResult.Success;
    }

    public CheckInResult GetGroupState(string key)
    {
        if (!_startTimes.ContainsKey(key)) return CheckInResult.NotStart;
        // A group the table does not have has nothing to claim (the red-dot checks ask for every group).
        if (Group(key) is not { } ids) return CheckInResult.NotStart;
        for (var i = 0; i < ids.Count; i++)
        {
            if (IsChecked(ids[i])) continue;
            return DueDate(key, i) > _hub.SyncTime.Now() ? CheckInResult.TooEarly : CheckInResult.Success;
        }
        return CheckInResult.NotStart;
    }

    public bool IsGroupComplete(string key) => Group(key) is { } ids && ids.All(IsChecked);

    public bool IsSevenDayComplete => IsGroupComplete(SevenDayGroup);

    /// <summary>Every day of every newcomer pack the table holds is claimed (a pack with no days has none left).</summary>
    public bool AreNewcomerPacksComplete =>
        NewcomerGroups.Any(g => Group(g) is not null) && NewcomerGroups.All(g => Group(g) is null || IsGroupComplete(g));

    public bool HasWelcomeGiftToClaim => NewcomerGroups.Any(g => GetGroupState(g) == CheckInResult.Success);

    public DateTime GetNextCheckInTime(string key) => _nextTimes.GetValueOrDefault(key);

    /// <summary>Per started group: the due date of its first unclaimed later day still ahead, else of its last unclaimed later day, else its start date.</summary>
    public void RefreshNextCheckInTimes()
    {
        _nextTimes.Clear();
        if (_table() is not { } table) return;
        var now = _hub.SyncTime.Now();
        foreach (var (key, ids) in table.Groups)
        {
            if (!_startTimes.ContainsKey(key)) continue;
            var candidate = DueDate(key, 0);
            for (var i = 1; i < ids.Count; i++)
            {
                if (IsChecked(ids[i])) continue;
                candidate = DueDate(key, i);
                if (candidate > now) break;
            }
            _nextTimes[key] = candidate;
        }
    }

    // ---- claiming ----

    /// <summary>Claims one day; a second claim while one is in flight is dropped.</summary>
    public void CheckIn(string key, int id, Action? onFailure = null)
    {
        if (IsClaiming) return;
        IsClaiming = true;
        _hub.Request(Command, new JsonObject { ["checkin_key"] = key, ["checkin_id"] = id }, (_, _, answer) =>
        {
            if (!_claimed.TryGetValue(key, out var set)) _claimed[key] = set = new HashSet<int>();
            set.Add(id);
            IsClaiming = false;
            RefreshNextCheckInTimes();
            _lastCheckIn.OnNext(new CheckInInfo(id, 0));
            _lastCheckIn.Value = default;
            _redDotChanged.OnNext(true);
            _grant(answer);
        }, (_, _, answer) =>
        {
            IsClaiming = false;
            _lastCheckIn.Value = default;
            GameEntry.Log(LogCategory.Store, "CheckIn failCallback {0}", answer?.ToJsonString() ?? "");
            onFailure?.Invoke();
        }, RetryPolicy.AutoRetry);
    }

    // ---- red dots ----

    public string? RefreshEventName(int kind) => null;

    public Observable<bool>? RedDotChanged(int kind) => _redDotChanged;

    public bool HasRedDot(int kind) => kind switch
    {
        CheckWelcomeGift => HasWelcomeGiftToClaim,
        CheckWelcomeGiftPack1 => GetGroupState(NewcomerGroups[0]) == CheckInResult.Success,
        CheckWelcomeGiftPack2 => GetGroupState(NewcomerGroups[1]) == CheckInResult.Success,
        CheckWelcomeGiftPack3 => GetGroupState(NewcomerGroups[2]) == CheckInResult.Success,
        CheckSevenDayGift => GetGroupState(SevenDayGroup) == CheckInResult.Success,
        _ => false,
    };

    private static int IndexOf(IReadOnlyList<int> ids, int id)
    {
        for (var i = 0; i < ids.Count; i++)
            if (ids[i] == id) return i;
        return 0;
    }
}
