using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Engine.Storage;
using R3;
using TamselFramework;
using TamselScript.AnalyticsModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>The two kinds of mission record.</summary>
public enum MissionKind
{
    MainLine = 0,
    SceneMission = 1,
}

/// <summary>
/// The player's mission progress for the server: the main-line record, one record per scene mission, and the
/// one-time world facts missions test (boxes opened, dungeons passed, one-way teleports used). The main line
/// is sent at once; scene missions wait in a queue, one request at a time, unfinished ones gathered for 3 s
/// and finished ones sent at once. When the server confirms a finished scene mission, its follow-up runs
/// (mission steps, kill re-check, the server's reward, analytics). A finished record whose save fails stays
/// queued and goes again after a pause. Main thread.
/// </summary>
public sealed class TaskMgr : NetDataManager.INetDataRecovery, LocalStorageMgr.ILocalStorageHandler, IMissionStore
{
    public const string CmdUpdate = "task/update";
    public const string Head = "task";
    public const string MainlineKey = "mainline_task";
    public const string SceneMissionKey = "scene_mission";
    public const string OpenBoxKey = "open_box";
    public const string EnterDungeonKey = "enter_dungeon";
    public const string TeleportOneWayKey = "teleport_oneway";
    /// <summary>The server has the mission finished already: counted as success.</summary>
    public const int AlreadyFinishedCode = 6001;
    public const float SendDelaySeconds = 3f;
    /// <summary>Longest pause before a finished record whose save failed is sent again.</summary>
    public const float MaxRetryDelaySeconds = 60f;

    /// <summary>One mission record; its JSON is the body of "task/update" and the element of the local copies.</summary>
    public sealed class TaskData
    {
        public int Id;
        public List<(int Key, int Value)> Progress = new();
        /// <summary>-1 new, 0 in progress, 1 finished.</summary>
        public int Finish = -1;
        public bool IsMainline;

        public JsonObject ToJson() => new()
        {
            ["mainline"] = Id,
            ["finish"] = Finish,
            ["mainLine_count"] = new JsonArray(Progress.Select(p => (JsonNode)new JsonObject { ["mainLine_key"] = p.Key, ["mainLine_value"] = p.Value }).ToArray()),
            ["is_mainline"] = IsMainline,
        };

        /// <summary>Writes the bytes <see cref="ToJson"/> serializes to, straight from the record.</summary>
        public void WriteTo(System.Text.Json.Utf8JsonWriter writer) => WriteTo(writer, IsMainline);

        /// <summary>As <see cref="WriteTo(System.Text.Json.Utf8JsonWriter)"/> with "is_mainline" given.</summary>
        public void WriteTo(System.Text.Json.Utf8JsonWriter writer, bool isMainline)
        {
            writer.WriteStartObject();
            writer.WriteNumber("mainline", Id);
            writer.WriteNumber("finish", Finish);
            writer.WriteStartArray("mainLine_count");
            foreach (var (key, value) in Progress)
            {
                writer.WriteStartObject();
                writer.WriteNumber("mainLine_key", key);
                writer.WriteNumber("mainLine_value", value);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteBoolean("is_mainline", isMainline);
            writer.WriteEndObject();
        }

        /// <summary>This record's values put into <paramref name="into"/>, its progress list kept.</summary>
        public void CopyInto(TaskData into)
        {
            (into.Id, into.Finish, into.IsMainline) = (Id, Finish, IsMainline);
            into.Progress.Clear();
            into.Progress.AddRange(Progress);
        }

        public static TaskData FromJson(JsonNode? node, bool isMainline)
        {
            var record = new TaskData { IsMainline = isMainline };
            if (node is not JsonObject obj) return record;
            record.Id = NetJson.Int(obj["mainline"]);
            record.Finish = NetJson.Int(obj["finish"], -1);
            if (obj["mainLine_count"] is JsonArray pairs)
                foreach (var pair in pairs)
                    record.Progress.Add((NetJson.Int(pair?["mainLine_key"]), NetJson.Int(pair?["mainLine_value"])));
            return record;
        }

        public TaskData Copy() => new() { Id = Id, Progress = new List<(int, int)>(Progress), Finish = Finish, IsMainline = IsMainline };
    }

    private readonly NetDataManager _hub;
    private readonly LatestSaves _saves;
    private readonly ReactiveProperty<TaskData?> _synced = new(null);
    // Room for every scene mission's record from the start: a kill's first save of one grows no table.
    private const int RecordsRoom = 32;
    // Room for a record's progress pairs: the first save of one grows no list.
    private const int ProgressRoom = 4;
    private readonly OrderedDictionary<int, TaskData> _pending = new(RecordsRoom);
    private readonly List<TaskData> _batch = new(1);
    // The record under way as it was sent: the stored one goes on changing with the kills meanwhile, and the body is
    // written from this (again on a retry or a failure's log line) until the answer.
    private readonly TaskData _sent = new() { Progress = new(ProgressRoom) };
    // Records made ahead for the scene missions not stored yet (the mission service says how many): the first save of
    // each takes one instead of making it.
    private readonly Stack<TaskData> _spareRecords = new();
    private static readonly NetDataManager.BodyWriter<TaskData> s_writeRecord = static (writer, record) => record.WriteTo(writer);
    private static readonly NetDataManager.BodyWriter<(TaskData Record, bool IsMainline)> s_writeMainline =
        static (writer, save) => save.Record.WriteTo(writer, save.IsMainline);
    private readonly SyncDataAction _onSyncFailure;
    private readonly SyncDataAction _onBatchSuccess;
    private readonly SyncDataAction _onBatchFailure;
    private readonly HashSet<int> _confirmedLocally = new(RecordsRoom);
    private Dictionary<int, TaskData> _sceneMissions = new(RecordsRoom);
    private List<int> _openedBoxes = new();
    private HashSet<string> _enteredDungeons = new(StringComparer.Ordinal);
    private HashSet<string> _usedOneWayTeleports = new(StringComparer.Ordinal);
    // Kept as the calls' own handles (no box), the delay's action made once: a kill's progress schedules a send.
    private Engine.Routines.DelayedCall? _delayTimer;
    private Engine.Routines.DelayedCall? _retryTimer;
    private readonly Action _onDelayElapsed;
    private int _failedSends;

    public TaskMgr(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
        // The saves' handlers are made with the store, not by the first mission's save in play.
        _onSyncFailure = OnSyncFailure;
        _onBatchSuccess = OnBatchSuccess;
        _onBatchFailure = OnBatchFailure;
        _onDelayElapsed = OnDelayElapsed;
        NetDataManager.PrepareWritten<TaskData>();
        // The records' writers too (the class's own statics, else made at the first save).
        GC.KeepAlive(s_writeRecord);
        // The main line's two saves (one under way, the next waiting), with their bytes and their failure's place.
        _saves.KeepReadyWritten(MainlineKey, CmdUpdate);
    }

    public TaskData? MainLine { get; private set; }
    public IReadOnlyDictionary<int, TaskData> SceneMissions => _sceneMissions;
    public IReadOnlyList<int> OpenedBoxes => _openedBoxes;
    public IReadOnlySet<string> EnteredDungeons => _enteredDungeons;
    public IReadOnlySet<string> UsedOneWayTeleports => _usedOneWayTeleports;

    /// <summary>Set to a scene-mission record when its save is confirmed, then back to none.</summary>
    public ReadOnlyReactiveProperty<TaskData?> Synced => _synced;

    /// <summary>Scene-mission records waiting to be sent, by id, in the order they were queued.</summary>
    public IReadOnlyDictionary<int, TaskData> Pending => _pending;

    /// <summary>The record being sent.</summary>
    public IReadOnlyList<TaskData> Batch => _batch;

    /// <summary>A "task/update" of a scene mission is under way.</summary>
    public bool Sending { get; private set; }

    public bool AnyFinishedPending { get; private set; }

    /// <summary>Whether the 3-second gathering of unfinished records runs.</summary>
    public bool IsDelaying => _delayTimer is not null;

    /// <summary>Whether sending pauses after a failed save of a finished record.</summary>
    public bool IsWaitingToRetry => _retryTimer is not null;

    /// <summary>The mission service's follow-up of a confirmed finished scene mission (the mission service sets it).</summary>
    public IMissionFollowUp? Missions { get; set; }

    /// <summary>Grants a finished scene mission's reward from the server's answer, or rolls it without one (the item tools set it).</summary>
    public Action<int, JsonObject?>? CheckSceneMissionDrops { get; set; }

    public AnalyticsManager? Analytics { get; set; }

    /// <summary>Takes the module's login-data slot and its command head.</summary>
    public void Register(LocalStorageMgr local)
    {
        _hub.RegisterRecovery(NetDataSlot.TaskMgr, this);
        local.Register(Head, this);
    }

    // ---- login data ----

    public void Recover(ref JsonObject data) => Load(data);

    public void Load(JsonObject data)
    {
        MainLine = data[MainlineKey] is JsonObject main
            ? TaskData.FromJson(main, true)
            : new TaskData { Id = 0, Finish = -1, IsMainline = true };
        // Its count's place: a new account's first kill of a step's monster adds it.
        MainLine.Progress.EnsureCapacity(1);

        _sceneMissions = new Dictionary<int, TaskData>(RecordsRoom);
        if (data[SceneMissionKey] is JsonArray scenes)
            foreach (var node in scenes)
            {
                if (node is not JsonObject) continue;
                var record = TaskData.FromJson(node, false);
                if (_sceneMissions.TryGetValue(record.Id, out var present)) present.Progress.AddRange(record.Progress);
                else _sceneMissions[record.Id] = record;
            }

        _openedBoxes = new List<int>();
        if (data[OpenBoxKey] is JsonArray boxes)
            foreach (var box in boxes)
                if (NetJson.TryInt(box, out var id)) _openedBoxes.Add(id);

        _enteredDungeons = Keys(data[EnterDungeonKey]);
        _usedOneWayTeleports = Keys(data[TeleportOneWayKey]);
    }

    /// <summary>Texts of a list; one without "_" belongs to map 1 ("7" is "1_7").</summary>
    private static HashSet<string> Keys(JsonNode? node)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (node is not JsonArray list) return set;
        foreach (var element in list)
        {
            var text = NetJson.Text(element);
            if (text is null) continue;
            set.Add(text.Contains('_') ? text : "1_" + text);
        }
        return set;
    }

    // ---- records ----

    public TaskData? GetTaskData(MissionKind kind, int id) => kind switch
    {
        MissionKind.MainLine => MainLine,
        MissionKind.SceneMission => _sceneMissions.GetValueOrDefault(id),
        _ => null,
    };

    /// <summary>Stores and sends a record. <paramref name="local"/>: a finish the mission service confirms at once (it is still sent).</summary>
    public bool UpdateTaskData(MissionKind kind, TaskData record, bool local)
    {
        switch (kind)
        {
            case MissionKind.MainLine: UpdateMainline(record); break;
            case MissionKind.SceneMission: UpdateSceneMission(record, local); break;
        }
        return true;
    }

    public void UpdateMainline(TaskData record)
    {
        if (MainLine is null)
        {
            MainLine = new TaskData { Id = 0, Finish = -1, IsMainline = true };
            return;
        }
        // The record saved is mostly the stored one itself, filled in place.
        if (!ReferenceEquals(MainLine, record)) CopyProgress(MainLine, record.Progress);
        MainLine.Finish = record.Finish;
        // Each main-line save replaces the record: a newer one waits for the one under way. Its confirmation has no
        // follow-up (that is a finished scene mission's), so only a failure is told, to be logged.
        _saves.SendWritten(MainlineKey, CmdUpdate, (record, MainLine.IsMainline), s_writeMainline, failure: _onSyncFailure);
    }

    public void UpdateSceneMission(TaskData record, bool local)
    {
        if (_sceneMissions.TryGetValue(record.Id, out var present))
        {
            // The record saved is mostly the stored one itself, filled in place: a copy at each save would be a list per kill.
            if (!ReferenceEquals(present, record)) CopyProgress(present, record.Progress);
            present.Finish = record.Finish;
        }
        else _sceneMissions[record.Id] = NewRecord(record.Id, record.Progress, record.Finish);
        _pending[record.Id] = record;
        if (local && record.Finish == 1) ConfirmLocally(record);
        ScheduleSend(false);
    }

    // The store's own copy of a mission's first record: one made ahead when there is one.
    private TaskData NewRecord(int id, List<(int Key, int Value)> progress, int finish)
    {
        if (!_spareRecords.TryPop(out var record)) return new TaskData { Id = id, Progress = new List<(int, int)>(progress), Finish = finish };
        (record.Id, record.Finish, record.IsMainline) = (id, finish, false);
        record.Progress.Clear();
        record.Progress.AddRange(progress);
        return record;
    }

    /// <summary>
    /// Makes ahead the stored records of <paramref name="count"/> scene missions not stored yet, with room for
    /// <paramref name="pairs"/> progress pairs each, and the tables' room for them: their first saves make none.
    /// </summary>
    public void KeepRoomForRecords(int count, int pairs)
    {
        while (_spareRecords.Count < count) _spareRecords.Push(new TaskData { Progress = new List<(int, int)>(Math.Max(pairs, ProgressRoom)) });
        _sceneMissions.EnsureCapacity(_sceneMissions.Count + count);
        _pending.EnsureCapacity(_sceneMissions.Count + count);
        _confirmedLocally.EnsureCapacity(count);
        if (_sent.Progress.Capacity < pairs) _sent.Progress.Capacity = pairs;
    }

    // Into the stored record's own list; one that shares the given list gets its own.
    private static void CopyProgress(TaskData into, List<(int Key, int Value)> from)
    {
        if (ReferenceEquals(into.Progress, from))
        {
            into.Progress = new List<(int, int)>(from);
            return;
        }
        into.Progress.Clear();
        into.Progress.AddRange(from);
    }

    /// <summary>
    /// A finish confirmed here, before the server answers: the follow-up runs now, and the record still goes to the
    /// server (so the next login has it); its answer then only brings the server's reward.
    /// </summary>
    private void ConfirmLocally(TaskData record)
    {
        _confirmedLocally.Add(record.Id);
        Missions?.AfterMissionCommitHandle(record.Id);
        StartKillCheck(record.Id);
        Missions?.NotifyMissionFinished(record.Id);
    }

    // ---- the send queue ----

    public void ScheduleSend(bool local)
    {
        if (_pending.Count == 0 || _retryTimer is not null) return;
        AnyFinishedPending = false;
        // By index: the values' enumerator would be an object each time.
        for (var i = 0; i < _pending.Count && !AnyFinishedPending; i++) AnyFinishedPending = _pending.GetAt(i).Value.Finish == 1;
        if (AnyFinishedPending)
        {
            CancelDelay();
            SendNext(local);
            return;
        }
        _delayTimer ??= MainThread.After(SendDelaySeconds, _onDelayElapsed);
    }

    private void OnDelayElapsed()
    {
        _delayTimer = null;
        SendNext(false);
    }

    public void SendNext(bool local)
    {
        if (_pending.Count == 0 || Sending) return;
        Sending = true;
        // Finished records go first, so none waits behind records that are only in progress.
        var index = 0;
        for (var i = 0; i < _pending.Count; i++)
            if (_pending.GetAt(i).Value.Finish == 1) { index = i; break; }
        var record = _pending.GetAt(index).Value;
        _pending.RemoveAt(index);
        _batch.Clear();
        _batch.Add(record);
        record.CopyInto(_sent);
        _hub.Request(CmdUpdate, _sent, s_writeRecord, _onBatchSuccess, _onBatchFailure, RetryPolicy.AutoRetry);
    }

    private void OnBatchSuccess(string path, JsonObject? request, JsonObject? answer)
    {
        var record = _batch.FirstOrDefault();
        _failedSends = 0;
        Saved(_sent.IsMainline, _sent.Finish, _sent.Id, answer);
        if (record is not null) Pulse(record);
        EndBatch();
    }

    private void OnBatchFailure(string path, JsonObject? request, JsonObject? answer)
    {
        var record = _batch.FirstOrDefault();
        if (NetJson.Int(answer?["errorCode"]) == AlreadyFinishedCode)
        {
            _failedSends = 0;
            Saved(_sent.IsMainline, _sent.Finish, _sent.Id, answer);
            _synced.Value = record;
        }
        else
        {
            OnSyncFailure(path, request ?? new JsonObject { ["cmd"] = CmdUpdate, ["body"] = _sent.ToJson() }, answer);
            if (record is { Finish: 1 }) KeepForRetry(record);
        }
        _synced.Value = null;
        EndBatch();
    }

    /// <summary>
    /// A finished mission the server did not take would never be rewarded: it goes back into the queue (unless
    /// a newer record of the mission waits) and sending pauses, longer after each failure in a row.
    /// </summary>
    private void KeepForRetry(TaskData record)
    {
        if (!_pending.ContainsKey(record.Id))
        {
            _pending.Insert(0, record.Id, record);
        }
        _failedSends++;
        var delay = Math.Min(MaxRetryDelaySeconds, SendDelaySeconds * MathF.Pow(2, _failedSends - 1));
        GameEntry.LogError(LogCategory.Mission, "the finished scene mission {0} was not saved; it is sent again in {1:0} s", record.Id, delay);
        _retryTimer?.Dispose();
        _retryTimer = MainThread.After(delay, () =>
        {
            _retryTimer = null;
            ScheduleSend(false);
        });
    }

    private void EndBatch()
    {
        _batch.Clear();
        Sending = false;
        ScheduleSend(false);
    }

    private void Pulse(TaskData record)
    {
        _synced.Value = record;
        _synced.Value = null;
    }

    private void CancelDelay()
    {
        _delayTimer?.Dispose();
        _delayTimer = null;
    }

    private void StartKillCheck(int missionId)
    {
        // Nobody waits on it: the scheduler's own routine object, made over for the next.
        if (Missions?.CheckKillMissionsRoutine(missionId) is { } routine) EngineRuntime.Current.Routines.Run(null, routine);
    }

    /// <summary>Every confirmed save; a finished scene mission's follow-up runs here with the server's answer.</summary>
    public void OnSyncSuccess(string path, JsonObject? request, JsonObject? answer)
    {
        if (request?["body"] is not JsonObject body || !body.ContainsKey("is_mainline")) return;
        Saved(NetJson.Bool(body["is_mainline"]), NetJson.Int(body["finish"], -1), NetJson.Int(body["mainline"]), answer);
    }

    // A record's save confirmed, as it was sent.
    private void Saved(bool isMainline, int finish, int id, JsonObject? answer)
    {
        if (isMainline || finish != 1) return;
        if (!_confirmedLocally.Remove(id))
        {
            Missions?.AfterMissionCommitHandle(id);
            StartKillCheck(id);
            Missions?.NotifyMissionFinished(id);
        }
        CheckSceneMissionDrops?.Invoke(id, answer);
        // The id in its kept box: a finish comes every few kills of a kill mission.
        Analytics?.SetParam(AnalyticsProperty.MISSION_ID, Main.ValueBoxes.Of(id));
        Analytics?.SendEvent(AnalyticsEvent.MISSION_FINISH);
    }

    public void OnSyncFailure(string path, JsonObject? request, JsonObject? answer) =>
        GameEntry.Log(LogCategory.World, "OnMissionSyncFailure cmd >>{0}, req >>{1}, response >>{2}", path, request?.ToJsonString(), answer?.ToJsonString());

    public void Send(string command, JsonObject body) => _hub.Request(command, body, OnSyncSuccess, OnSyncFailure, RetryPolicy.AutoRetry);

    // ---- world facts ----

    public void MarkBoxOpened(int boxId)
    {
        if (_openedBoxes.Contains(boxId)) return;
        SendFact(OpenBoxKey, NetJson.Decimal(boxId));
        _openedBoxes.Add(boxId);
    }

    public void MarkDungeonEntered(string key)
    {
        if (_enteredDungeons.Contains(key)) return;
        SendFact(EnterDungeonKey, key);
        _enteredDungeons.Add(key);
    }

    public void MarkOneWayTeleportUsed(string key)
    {
        if (_usedOneWayTeleports.Contains(key)) return;
        SendFact(TeleportOneWayKey, key);
        _usedOneWayTeleports.Add(key);
    }

    private void SendFact(string list, string value) =>
        Send(NetDataConst.CmdUpdateStringArray, new JsonObject { [NetDataConst.Key] = list, [NetDataConst.Value] = value });

    // ---- local copies ----

    private void WriteMainline() => Prefs.SetString(MainlineKey, (MainLine ?? new TaskData { IsMainline = true }).ToJson().ToJsonString());

    private void WriteSceneMissions() =>
        Prefs.SetString(SceneMissionKey, new JsonArray(_sceneMissions.Values.Select(r => (JsonNode)r.ToJson()).ToArray()).ToJsonString());

    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var main = Prefs.GetString(MainlineKey);
        if (main.Length > 0 && JsonNode.Parse(main) is JsonObject record) data[MainlineKey] = record;
        var scenes = Prefs.GetString(SceneMissionKey);
        if (scenes.Length > 0 && JsonNode.Parse(scenes) is JsonArray list) data[SceneMissionKey] = list;
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        Load(data);
        WriteMainline();
        WriteSceneMissions();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure)
    {
        if (NetJson.Bool(body?["is_mainline"])) WriteMainline();
        else WriteSceneMissions();
        success?.Invoke(command, new JsonObject { ["cmd"] = command, ["body"] = body?.DeepClone() }, null);
    }
}
