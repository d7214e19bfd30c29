using System.Text.Json.Nodes;
using R3;

namespace TamselScript.Data;

/// <summary>
/// The daily and weekly tasks as the server last reported them: task records, activity-box states, the next
/// reset times and the activity totals. The task service and the task form read only this. Main thread.
/// </summary>
public sealed partial class NetDataDailyTask
{
    public const string KeyRefreshDaily = "dailytask_refresh_time_daily";
    public const string KeyRefreshWeekly = "dailytask_refresh_time_weekly";
    public const string KeyExp = "dailytask_exp";
    public const string KeyExpWeekly = "dailytask_exp_weekly";
    public const string KeyRecord = "dailytask_record";
    public const string KeyWeekRecord = "dailytask_week_record";
    public const string KeyBox = "dailytask_progress_box";
    public const string KeyWeekBox = "dailytask_week_progress_box";
    public const string KeyConfigId = "config_id";
    public const string KeyCurrent = "current";
    public const string KeyState = "state";

    private readonly Dictionary<int, DailyTaskRecord> _records = new();
    private readonly Dictionary<int, DailyTaskState> _boxes = new();
    private readonly Func<int, DailyTask_BasicEntity?> _taskRow;

    /// <param name="taskRow">The task table's row of an id (null without one); chained rows mark <see cref="LastChainTask"/>.</param>
    public NetDataDailyTask(Func<int, DailyTask_BasicEntity?>? taskRow = null) =>
        _taskRow = taskRow ?? (id => TamselFramework.DataTableManager.Instance?.DailyTask_Basic?.Get(id, log: false));

    public IReadOnlyDictionary<int, DailyTaskRecord> Records => _records;
    public IReadOnlyDictionary<int, DailyTaskState> BoxStates => _boxes;
    public long DailyRefreshTime { get; private set; }
    public long WeeklyRefreshTime { get; private set; }
    public int DailyExp { get; private set; }
    public int WeeklyExp { get; private set; }
    public int LastChainTask { get; private set; }
    /// <summary>Whether a document with today's task lists has been read: from then on only listed tasks count.</summary>
    public bool ListsLoaded { get; private set; }

    /// <summary>Pulsed true then false after a data read that scheduled the next refresh.</summary>
    public ReactiveProperty<bool> DataRefreshed { get; } = new(false);

    public DailyTaskState BoxState(int boxId) => _boxes.GetValueOrDefault(boxId, DailyTaskState.Unfinish);

    /// <summary>Loads a task document; missing keys keep their field, the record and box lists are rebuilt.</summary>
    public void ApplyDocument(JsonObject document)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.ContainsKey(KeyRefreshDaily)) DailyRefreshTime = NetJson.Long(document[KeyRefreshDaily]);
        if (document.ContainsKey(KeyRefreshWeekly)) WeeklyRefreshTime = NetJson.Long(document[KeyRefreshWeekly]);
        if (document.ContainsKey(KeyExp)) DailyExp = NetJson.Int(document[KeyExp]);
        if (document.ContainsKey(KeyExpWeekly)) WeeklyExp = NetJson.Int(document[KeyExpWeekly]);

        _records.Clear();
        ListsLoaded = document.ContainsKey(KeyRecord) || document.ContainsKey(KeyWeekRecord);
        foreach (var key in (ReadOnlySpan<string>)[KeyRecord, KeyWeekRecord])
            foreach (var entry in Entries(document[key]))
            {
                var record = ReadRecord(entry);
                _records[record.ConfigID] = record;
            }

        _boxes.Clear();
        foreach (var key in (ReadOnlySpan<string>)[KeyBox, KeyWeekBox])
            foreach (var entry in Entries(document[key]))
                _boxes[NetJson.Int(entry[KeyConfigId])] = ReadState(entry[KeyState]);
    }

    public void StoreRecords(IEnumerable<DailyTaskRecord> records)
    {
        // An answer's list is walked without an enumerator object (one answer a kill).
        if (records is List<DailyTaskRecord> list)
            foreach (var r in list) _records[r.ConfigID] = r;
        else
            foreach (var r in records) _records[r.ConfigID] = r;
    }

    /// <summary>A claimed task: totals never go down here; the new boxes become claimable.</summary>
    public void ApplyFinishedTask(int taskId, int dailyExp, int weeklyExp, IEnumerable<int>? newBoxes)
    {
        DailyExp = Math.Max(DailyExp, dailyExp);
        WeeklyExp = Math.Max(WeeklyExp, weeklyExp);
        // A claim answered for a task the client never saw still lands, so the list shows it claimed.
        _records[taskId] = _records.TryGetValue(taskId, out var r)
            ? r with { State = DailyTaskState.Finish }
            : new DailyTaskRecord(taskId, 0, DailyTaskState.Finish);
        if (newBoxes is not null)
            foreach (var box in newBoxes) _boxes[box] = DailyTaskState.Reward;
        if (_taskRow(taskId) is { IsInChain: true }) LastChainTask = taskId;
    }

    public void SetBoxFinished(int boxId) => _boxes[boxId] = DailyTaskState.Finish;

    /// <summary>
    /// Whether progress for the task is pointless: it is claimable, claimed or already at its target, or today's
    /// lists are known and it is not on them (the server refuses a whole update that names such a task).
    /// </summary>
    public bool IsSettled(int taskId, int target) =>
        _records.TryGetValue(taskId, out var r) ? r.State != DailyTaskState.Unfinish || r.Current >= target : ListsLoaded;

    /// <summary>
    /// Drops the batch entries of tasks that no longer count progress; before today's lists are known, tasks
    /// without a record stay.
    /// </summary>
    public void RemoveSettled(Dictionary<int, int> batch)
    {
        // A table's entries may be removed while it is walked; no copy of its keys is made (one batch a kill).
        foreach (var (id, _) in batch)
            if (_records.TryGetValue(id, out var r) ? r.State != DailyTaskState.Unfinish : ListsLoaded) batch.Remove(id);
    }

    public static DailyTaskRecord ReadRecord(JsonObject entry) =>
        new(NetJson.Int(entry[KeyConfigId]), NetJson.Int(entry[KeyCurrent]), ReadState(entry[KeyState]));

    /// <summary>A state outside the three known ones reads as Unfinish, so a bad value never opens a claim.</summary>
    public static DailyTaskState ReadState(JsonNode? node) => NetJson.Int(node) switch
    {
        1 => DailyTaskState.Reward,
        2 => DailyTaskState.Finish,
        _ => DailyTaskState.Unfinish,
    };

    /// <summary>The object entries of an array (or an array sent as text); anything else is skipped.</summary>
    public static IEnumerable<JsonObject> Entries(JsonNode? node)
    {
        if (NetJson.ArrayOrText(node) is not { } array) yield break;
        foreach (var e in array)
            if (e is JsonObject o) yield return o;
    }
}
