using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using TamselScript.Data;

namespace TamselScript.Store;

/// <summary>The kinds of entries on the hub's side bar.</summary>
public enum SideBarEntryKind
{
    None = 0,
    Store = 1,
    WelComeGift = 2,
    DailyTask = 3,
    DoggyBox = 4,
    DiamondGift = 5,
    MaterialGift = 6,
    HeroGift = 7,
    SevenDayGift = 8,
}

/// <summary>What the pushed packs need of the game: its clock, the player, the mission book, the saved record and the screens.</summary>
public interface IPushPackHost
{
    /// <summary>The server's now, unix seconds.</summary>
    long ServerNow { get; }
    /// <summary>The server's now as a local date (the record lasts for its day).</summary>
    DateTime ServerToday { get; }
    DateTime ToLocal(long unixSeconds);
    int PlayerLevel { get; }
    bool IsMissionFinished(int missionId);
    string LoadRecord();
    void SaveRecord(string json);
    /// <summary>Shows a pushed pack: its offer form (or for an instant pack only its side-bar entry and the notice).</summary>
    void Show(PushPackEntity pack);
    /// <summary>Tells the side bar to show or hide the entry of a kind.</summary>
    void ShowEntry(PushPackEntity pack, bool show);
}

/// <summary>
/// Decides when a time-limited gift pack is pushed to the player: its level reached, its mission finished and enough
/// behaviour points (opened forms, finished draws) gathered. Keeps the active pack and its end time per group and the
/// bought packs under "push_pack"; the record lives for the day of its end time. Main thread.
/// </summary>
public sealed class PushPackModel
{
    public const string RecordKey = "push_pack";

    /// <summary>The last second a date can hold; a saved end time beyond it is not a time.</summary>
    public const long MaxUnixSeconds = 253_402_300_799;

    private sealed class Tracker(PushPackEntity row, bool levelReached, bool missionDone)
    {
        public readonly PushPackEntity Row = row;
        public int Points;
        public bool LevelReached = levelReached;
        public bool MissionDone = missionDone;
        public bool Pushed;

        public bool Ready => LevelReached && MissionDone && Points >= Row.TriggerCount && !Pushed;
    }

    private readonly IPushPackHost _host;
    private readonly Func<PushPackDBModel?> _packs;
    private readonly Func<PushPack_BehaviourDBModel?> _behaviours;
    private readonly Dictionary<int, int> _active = new();
    private readonly Dictionary<int, long> _ends = new();
    private readonly HashSet<int> _bought = new();
    private readonly Dictionary<int, Tracker> _trackers = new();
    private readonly HashSet<int> _pendingMissions = new();
    private readonly HashSet<SideBarEntryKind> _sideBarKinds = new();
    private readonly Dictionary<SideBarEntryKind, int> _sideBarPacks = new();
    private readonly Stack<PushPackEntity> _queue = new();

    public PushPackModel(IPushPackHost host, Func<PushPackDBModel?> packs, Func<PushPack_BehaviourDBModel?> behaviours)
    {
        _host = host;
        _packs = packs;
        _behaviours = behaviours;
    }

    /// <summary>The game's model (the store sets it up).</summary>
    public static PushPackModel? Current { get; set; }

    public IReadOnlySet<SideBarEntryKind> SideBarKinds => _sideBarKinds;
    public IReadOnlyDictionary<SideBarEntryKind, int> SideBarPacks => _sideBarPacks;
    public IReadOnlyDictionary<int, int> ActivePacks => _active;
    public int QueuedCount => _queue.Count;

    private IEnumerable<PushPackEntity> Rows => _packs()?.GetList() ?? [];

    public void Start()
    {
        Load();
        StartTracking();
        RestoreEntries();
    }

    public bool TryGetActivePack(int group, out int packId) => _active.TryGetValue(group, out packId);

    public bool IsBought(int packId) => _bought.Contains(packId);

    /// <summary>The end of the row's group offer; true while it lies after the server's now.</summary>
    public bool GetEndTime(PushPackEntity row, out DateTime endTime)
    {
        if (!_ends.TryGetValue(row.GroupId, out var end))
        {
            endTime = default;
            return false;
        }
        endTime = _host.ToLocal(end);
        return end > _host.ServerNow;
    }

    public bool GetEndTimeById(int packId, out DateTime endTime)
    {
        endTime = default;
        return _packs()?.Get(packId, log: false) is { } row && GetEndTime(row, out endTime);
    }

    /// <summary>The side-bar entries of packs whose offer has ended go.</summary>
    public void RemoveExpiredEntries()
    {
        foreach (var row in Rows)
            if (!GetEndTime(row, out _))
            {
                var kind = (SideBarEntryKind)row.SideBarEntry;
                if (_sideBarPacks.TryGetValue(kind, out var id) && id != row.Id) continue;
                _sideBarKinds.Remove(kind);
                _sideBarPacks.Remove(kind);
            }
    }

    // ---- record ----

    /// <summary>Keeps the groups whose end time falls on the server's day (the same calendar date), their packs and those bought.</summary>
    public void Load()
    {
        _active.Clear();
        _ends.Clear();
        _bought.Clear();
        var text = _host.LoadRecord();
        if (string.IsNullOrEmpty(text)) return;
        try { Read(text); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // A record that cannot be read (also one with a key twice) starts afresh.
            EngineLog.Error($"The saved push packs are not readable and start afresh: {e.Message}");
            _active.Clear();
            _ends.Clear();
            _bought.Clear();
        }
    }

    private void Read(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject record) return;
        var today = _host.ServerToday.Date;
        if (record["push_pack_time"] is JsonObject times)
            foreach (var (group, end) in times)
                if (int.TryParse(group, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && ReadLong(end) is { } e and >= 0 and <= MaxUnixSeconds
                    && _host.ToLocal(e).Date == today)
                    _ends[g] = e;
        if (record["push_pack_record"] is JsonObject packs)
            foreach (var (group, pack) in packs)
                if (int.TryParse(group, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) && _ends.ContainsKey(g) && ReadLong(pack) is { } p)
                    _active[g] = (int)p;
        if (record["push_pack_bought"] is JsonArray bought)
            foreach (var id in bought)
                if (ReadLong(id) is { } b && _active.ContainsValue((int)b))
                    _bought.Add((int)b);
    }

    private static long? ReadLong(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<long>(out var n)) return n;
        return v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : null;
    }

    public void Save()
    {
        var packs = new JsonObject();
        foreach (var (g, p) in _active) packs[g.ToString(CultureInfo.InvariantCulture)] = p.ToString(CultureInfo.InvariantCulture);
        var times = new JsonObject();
        foreach (var (g, e) in _ends) times[g.ToString(CultureInfo.InvariantCulture)] = e.ToString(CultureInfo.InvariantCulture);
        var bought = new JsonArray();
        foreach (var id in _bought) bought.Add(id);
        _host.SaveRecord(new JsonObject { ["push_pack_record"] = packs, ["push_pack_time"] = times, ["push_pack_bought"] = bought }.ToJsonString());
    }

    // ---- tracking ----

    public void StartTracking()
    {
        var missions = new Dictionary<int, bool>();
        var level = _host.PlayerLevel;
        foreach (var row in Rows)
        {
            if (_bought.Contains(row.Id) || _trackers.ContainsKey(row.Id)) continue;
            if (!missions.TryGetValue(row.MissionId, out var done)) missions[row.MissionId] = done = row.MissionId == 0 || _host.IsMissionFinished(row.MissionId);
            _trackers[row.Id] = new Tracker(row, level >= row.MinLevel, done);
        }
        _pendingMissions.Clear();
        foreach (var t in _trackers.Values)
            if (!t.MissionDone) _pendingMissions.Add(t.Row.MissionId);
    }

    public void OnMissionFinished(int missionId)
    {
        if (!_pendingMissions.Remove(missionId)) return;
        foreach (var t in _trackers.Values)
            if (t.Row.MissionId == missionId) t.MissionDone = true;
    }

    public void OnLevelUp(int level)
    {
        foreach (var t in _trackers.Values) t.LevelReached = level >= t.Row.MinLevel;
    }

    /// <summary>A form was opened: the behaviour of that form counts. Answers whether packs became ready.</summary>
    public bool OnFormOpened(int formId) =>
        formId != 0 && _behaviours()?.FormTriggers.TryGetValue(formId, out var behaviour) == true && Count(behaviour);

    /// <summary>A card draw finished: the behaviour of its value counts.</summary>
    public bool OnDrawFinished(int value) =>
        _behaviours()?.DrawTriggers.TryGetValue(value, out var behaviour) == true && Count(behaviour);

    private bool Count(int behaviourId)
    {
        var points = _behaviours()?.Get(behaviourId, log: false)?.Points ?? 0;
        if (_packs()?.PacksByBehaviour.TryGetValue(behaviourId, out var packs) != true) return false;
        var candidates = new Dictionary<int, Tracker>();
        foreach (var row in packs!)
        {
            // A group with an active pack gathers nothing for its other packs.
            if (_active.ContainsKey(row.GroupId) || !_trackers.TryGetValue(row.Id, out var t)) continue;
            if (t.LevelReached && t.MissionDone && t.Points < row.TriggerCount) t.Points += points;
            if (!t.Ready) continue;
            t.Pushed = true;
            if (!candidates.TryGetValue(row.GroupId, out var best) || row.Priority > best.Row.Priority) candidates[row.GroupId] = t;
        }
        foreach (var t in candidates.Values) _queue.Push(t.Row);
        return candidates.Count > 0;
    }

    /// <summary>Pushes the waiting packs, the last pushed first (call when only base forms are open).</summary>
    public void RunQueue()
    {
        while (_queue.TryPop(out var row))
        {
            var kind = (SideBarEntryKind)row.SideBarEntry;
            _sideBarKinds.Add(kind);
            _sideBarPacks[kind] = row.Id;
            _active[row.GroupId] = row.Id;
            _ends[row.GroupId] = _host.ServerNow + row.DurationSeconds;
            Save();
            _host.Show(row);
        }
    }

    /// <summary>A product was bought: when a pack sells it, its entry goes and the pack is bought.</summary>
    public void OnPurchased(int productId)
    {
        if (productId == 0 || _packs()?.PackByStoreItem.TryGetValue(productId, out var row) != true) return;
        var kind = (SideBarEntryKind)row!.SideBarEntry;
        _sideBarKinds.Remove(kind);
        _sideBarPacks.Remove(kind);
        _host.ShowEntry(row, false);
        if (_bought.Add(row.Id)) Save();
        _trackers.Remove(row.Id);
    }

    /// <summary>The entries of active, unbought packs whose offer still runs; the screens show them once the map is ready.</summary>
    public List<PushPackEntity> RestoreEntries()
    {
        var restored = new List<PushPackEntity>();
        foreach (var (group, packId) in _active)
        {
            if (_bought.Contains(packId) || _packs()?.Get(packId, log: false) is not { } row || !GetEndTime(row, out _)) continue;
            var kind = (SideBarEntryKind)row.SideBarEntry;
            _sideBarKinds.Add(kind);
            _sideBarPacks[kind] = packId;
            restored.Add(row);
        }
        return restored;
    }
}
