using System.Numerics;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ItemModule;

namespace TamselScript.DailyTask;

/// <summary>
/// Runs the daily and weekly tasks on the client: counts progress from game events, sends it in batches (one in
/// flight), reads the task data and schedules the next read at the server's reset, claims task and box rewards
/// and grants them, and answers the task red dots. All state lives in <see cref="NetDataDailyTask"/>. Main thread.
/// </summary>
public sealed class DailyTaskService : IReddotSlot
{
    public const int CheckDailyTask = 105;
    public const int CheckDailyTaskDaily = 106;
    public const int CheckDailyTaskWeekly = 107;

    /// <summary>Shortest wait before reading again when the server keeps answering a reset time already past.</summary>
    public const float MinRetrySeconds = 5f;
    public const float MaxRetrySeconds = 60f;

    private readonly NetDataDailyTask _data;
    private readonly FakeServerDailyTask _server;
    private readonly DailyTaskEnvironment _env;
    private readonly Stack<(int TaskId, int Amount)> _pending = new();
    private readonly Dictionary<int, int> _batch = new();
    private IDisposable? _refreshTimer;
    private float _pastRetrySeconds;
    private bool _initialised;

    // One batch is in flight at a time: its copy and its answer's handlers are kept, so a kill's send makes neither.
    private readonly Dictionary<int, int> _sent = new();
    private bool _sentFailed;
    private readonly Action<List<DailyTaskRecord>> _onSentRecords;
    private readonly Action _onSentSettled;
    private readonly Action _onSentFailed;

    public DailyTaskService(NetDataDailyTask data, FakeServerDailyTask server, DailyTaskEnvironment env)
    {
        _data = data;
        _server = server;
        _env = env;
        _onSentRecords = OnSentRecords;
        _onSentSettled = OnSentSettled;
        _onSentFailed = () => _sentFailed = true;
    }

    /// <summary>The service of the app's run (set by the framework root).</summary>
    public static DailyTaskService? Instance { get; set; }

    public NetDataDailyTask Data => _data;
    public Dictionary<DailyTaskKind, List<int>> TaskIdsByKind { get; } = new();
    public ReactiveProperty<DailyTaskRecord?> RecordChanged { get; } = new(null);
    public ReactiveProperty<int> BoxChanged { get; } = new(0);
    public ReactiveProperty<int> TaskFinished { get; } = new(0);

    /// <summary>Pulsed after every data answer or failure, whether or not a refresh was scheduled (ends a screen's wait).</summary>
    public Subject<bool> DataAnswered { get; } = new();

    public bool BatchIdle { get; private set; } = true;
    public int PendingCount => _pending.Count;
    public IReadOnlyDictionary<int, int> Batch => _batch;

    /// <summary>The screen that serves a task kind (<see cref="DailyTaskGoTo"/> adds the game's entries).</summary>
    public Dictionary<DailyTaskKind, Action> GoToActions { get; } = new();

    /// <summary>Whether a kind's screen can be opened now (its feature unlocked); a kind without an entry always can.</summary>
    public Dictionary<DailyTaskKind, Func<bool>> GoToOpen { get; } = new();

    public void Init()
    {
        TaskIdsByKind.Clear();
        foreach (var row in _env.Tasks())
        {
            if (!TaskIdsByKind.TryGetValue(row.Kind, out var list)) TaskIdsByKind[row.Kind] = list = new List<int>();
            list.Add(row.Id);
        }
        foreach (var kind in (ReadOnlySpan<int>)[CheckDailyTask, CheckDailyTaskDaily, CheckDailyTaskWeekly])
            _env.RedDots().RegisterChecker(kind, this);
        if (_initialised) return;
        _initialised = true;
        // Every login reads the tasks afresh.
        _env.AfterLogin?.Invoke(RequestData);
        if (_env.Events() is { } bus)
        {
            bus.AddListener(CommonEventDefine.TrainingCampLvUp, _ => AddProgress(DailyTaskKind.UpgradeCamp, 1, 0));
            bus.AddListener(CommonEventDefine.TrainingCampLvUpAll, OnCampUpgradeAll);
            bus.AddListener(CommonEventDefine.DungeonEnterCostTicket, _ => AddProgress(DailyTaskKind.Dungeon, 1, 0));
            bus.AddListener(CommonEventDefine.CollectExecuteDrop, _ => AddProgress(DailyTaskKind.Collect, 1, 0));
            bus.AddListener(CommonEventDefine.BoxOpenForDailyTask, _ => AddProgress(DailyTaskKind.TreasureBox, 1, 0));
            bus.AddListener(CommonEventDefine.DrawCardSuccess, _ => AddProgress(DailyTaskKind.Drawcard, 1, 0));
            bus.AddListener(CommonEventDefine.WatchAdSuccess, _ => AddProgress(DailyTaskKind.Ad, 1, 0));
            bus.AddListener(CommonEventDefine.HeroUpgradeSuccess, _ => AddProgress(DailyTaskKind.UpgradeHero, 1, 0));
        }
        _env.WorldEvents()?.AddListener(WorldEventDefine.MonsterDie, uid => AddProgress(DailyTaskKind.Enemy, 1, uid));
    }

    private void OnCampUpgradeAll(object? arg)
    {
        if (arg is not IReadOnlyDictionary<string, int> before) return;
        var gained = 0;
        foreach (var (track, level) in before) gained += _env.CampLevel(track) - level;
        if (gained > 0) AddProgress(DailyTaskKind.UpgradeCamp, gained, 0);
    }

    /// <summary>Queues progress for every task of the kind that still counts and whose filter matches.</summary>
    public void AddProgress(DailyTaskKind kind, int amount, int filter)
    {
        if (!TaskIdsByKind.TryGetValue(kind, out var ids)) return;
        foreach (var id in ids)
        {
            if (_env.Task(id) is not { } row) continue;
            if (_data.IsSettled(id, row.TargetValue.Y)) continue;
            if (row.TargetValue.X == 0 || row.TargetValue.X == filter) _pending.Push((id, amount));
        }
    }

    /// <summary>Late in each frame: sends what is pending, unless a batch still waits for its answer.</summary>
    public void Flush()
    {
        if (!BatchIdle || _pending.Count == 0) return;
        while (_pending.TryPop(out var e)) _batch[e.TaskId] = _batch.GetValueOrDefault(e.TaskId) + e.Amount;
        BatchIdle = false;
        _data.RemoveSettled(_batch);
        _sent.Clear();
        foreach (var (id, amount) in _batch) _sent[id] = amount;
        _sentFailed = false;
        _server.UpdateProgress(_sent, _onSentRecords, _onSentSettled, _onSentFailed);
    }

    private void OnSentRecords(List<DailyTaskRecord> records)
    {
        _data.StoreRecords(records);
        foreach (var r in records)
        {
            // Once per record, equal to the last one or not. Not by a set: it compares the two through the runtime's
            // comparer of records, made the first time (the first kill's answer).
            RecordChanged.OnNext(r);
            _env.RedDots().CheckAndUpdate(KindOf(r.ConfigID));
        }
    }

    private void OnSentSettled()
    {
        _batch.Clear();
        BatchIdle = true;
        // A failed send keeps its progress: it goes out again with the next batch.
        if (_sentFailed)
            foreach (var (id, amount) in _sent) _pending.Push((id, amount));
        _sent.Clear();
    }

    public void RequestData() => _server.RequestData(OnData, _ => DataAnswered.OnNext(false));

    private void OnData(System.Text.Json.Nodes.JsonObject document)
    {
        _data.ApplyDocument(document);
        CountLogin();
        if (_data.DailyRefreshTime > 0)
        {
            var left = _data.DailyRefreshTime - _env.ServerNowSeconds();
            _refreshTimer?.Dispose();
            if (left < 1)
            {
                // A reset time already past: read again, at once the first time, then with a growing pause so a
                // server that keeps sending it cannot drive a request loop.
                if (_pastRetrySeconds <= 0)
                {
                    _pastRetrySeconds = MinRetrySeconds;
                    DataAnswered.OnNext(false);
                    RequestData();
                    return;
                }
                _refreshTimer = _env.After(_pastRetrySeconds, RequestData);
                _pastRetrySeconds = Math.Min(_pastRetrySeconds * 2, MaxRetrySeconds);
                DataAnswered.OnNext(false);
                return;
            }
            _pastRetrySeconds = 0;
            _refreshTimer = _env.After(left, RequestData);
            _data.DataRefreshed.Value = true;
            _data.DataRefreshed.Value = false;
        }
        DataAnswered.OnNext(true);
    }

    private void CountLogin()
    {
        foreach (var record in _data.Records.Values)
        {
            if (_env.Task(record.ConfigID) is not { Kind: DailyTaskKind.Login, Period: DailyTaskPeriod.Daily }) continue;
            if (record.State == DailyTaskState.Unfinish) AddProgress(DailyTaskKind.Login, 1, 0);
            return;
        }
    }

    public void FinishTask(int taskId, Vector2 position, Action<int, Vector2, Dictionary<int, int>>? onGranted) =>
        _server.FinishTask(taskId, (rewards, boxes, dailyExp, weeklyExp) =>
        {
            _data.ApplyFinishedTask(taskId, dailyExp, weeklyExp, boxes);
            _env.Grant(rewards);
            if (rewards is { Count: > 0 }) onGranted?.Invoke(taskId, position, rewards);
            _env.RedDots().CheckAndUpdate(KindOf(taskId));
            if (boxes is not null)
            {
                foreach (var box in boxes) BoxChanged.Value = box;
                BoxChanged.Value = 0;
            }
            TaskFinished.Value = taskId;
            TaskFinished.Value = 0;
        });

    /// <summary>Claims a box; <paramref name="onFailed"/> runs when nothing was granted (the box stays as it was).</summary>
    public void FinishBox(int boxId, Action<int, Dictionary<int, int>>? onGranted, Action? onFailed = null) =>
        _server.FinishBox(boxId, rewards =>
        {
            _data.SetBoxFinished(boxId);
            _env.Grant(rewards);
            onGranted?.Invoke(boxId, rewards);
            _env.RedDots().CheckAndUpdate(_env.Box(boxId)?.Period == DailyTaskPeriod.Weekly ? CheckDailyTaskWeekly : CheckDailyTaskDaily);
            BoxChanged.Value = boxId;
            BoxChanged.Value = 0;
        }, onFailed);

    public void GoTo(int taskId)
    {
        if (CanGoTo(taskId) && GoToActions.TryGetValue(_env.Task(taskId)!.Kind, out var action)) action();
    }

    /// <summary>Whether the task's kind has a screen that can open now: the row's Go is offered only then.</summary>
    public bool CanGoTo(int taskId) =>
        _env.Task(taskId) is { } row && GoToActions.ContainsKey(row.Kind) && (!GoToOpen.TryGetValue(row.Kind, out var open) || open());

    // Asked at every progress answer (a kill's): the rows are walked as a span, no closure or enumerator made.
    public int ReadyTaskCount(DailyTaskPeriod period)
    {
        var n = 0;
        foreach (var r in Rows(_env.Tasks()))
            if (r.Period == period && _data.Records.TryGetValue(r.Id, out var rec) && rec.State == DailyTaskState.Reward) n++;
        return n;
    }

    public int ReadyBoxCount(DailyTaskPeriod period)
    {
        var n = 0;
        foreach (var b in Rows(_env.Boxes()))
            if (b.Period == period && _data.BoxState(b.Id) == DailyTaskState.Reward) n++;
        return n;
    }

    private static ReadOnlySpan<T> Rows<T>(IEnumerable<T> rows) => rows switch
    {
        List<T> list => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list),
        T[] array => array,
        _ => rows.ToArray(),
    };

    public int ReadyCount =>
        ReadyTaskCount(DailyTaskPeriod.Daily) + ReadyBoxCount(DailyTaskPeriod.Daily) + ReadyTaskCount(DailyTaskPeriod.Weekly) + ReadyBoxCount(DailyTaskPeriod.Weekly);

    private int KindOf(int taskId) => _env.Task(taskId)?.Period == DailyTaskPeriod.Weekly ? CheckDailyTaskWeekly : CheckDailyTaskDaily;

    public string? RefreshEventName(int kind) => kind switch
    {
        CheckDailyTaskDaily => CommonEventDefine.DailyTask_Daily,
        CheckDailyTaskWeekly => CommonEventDefine.DailyTask_Weekly,
        _ => CommonEventDefine.DailyTask,
    };

    public bool HasRedDot(int kind) => kind switch
    {
        CheckDailyTask => ReadyCount > 0,
        CheckDailyTaskDaily => ReadyTaskCount(DailyTaskPeriod.Daily) + ReadyBoxCount(DailyTaskPeriod.Daily) > 0,
        CheckDailyTaskWeekly => ReadyTaskCount(DailyTaskPeriod.Weekly) + ReadyBoxCount(DailyTaskPeriod.Weekly) > 0,
        _ => false,
    };

    public Observable<bool>? RedDotChanged(int kind) => null;
}
