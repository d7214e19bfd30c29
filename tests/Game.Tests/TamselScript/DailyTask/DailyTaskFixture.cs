/*
 * Runs a real DailyTaskService, its data and its fake server logic without network, clock or
 * scheduler. Whatever the service sends lands in Requests, and whatever it schedules lands in
 * Timers; nothing moves on until a test calls Ok, Fail or a timer's Action. Grants and red-dot
 * checks are recorded in the same way. The service is already initialised when the constructor
 * returns.
 */
using System.Text.Json.Nodes;
using TamselScript.DailyTask;
using TamselScript.Data;
using TamselScript.FakeServerLogic;
using TamselScript.ItemModule;
using Game.Tests.TamselScript.Data;
using R3;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace Game.Tests.TamselScript.DailyTask;

/// <summary>
/// A task service on a recorded transport: each request waits until the test answers it, the clock and the
/// timers are stepped by hand.
/// </summary>
internal sealed class DailyTaskFixture
{
    /// <summary>
    /// Holds both callbacks of one request, so a test picks the outcome. Ok may carry null data, a
    /// reply without content; Fail passes null too. Nothing marks a request as answered.
    /// </summary>
    public sealed record Sent(string Command, JsonObject Body, SyncDataAction Success, SyncDataAction Failure)
    {
        public void Ok(JsonObject? data) => Success(Command, Body, data);
        public void Fail() => Failure(Command, Body, null);
    }

    /// <summary>
    /// Cancelling only sets the flag: the timer stays in the fixture's list and its Action can
    /// still be invoked.
    /// </summary>
    public sealed class Timer(float seconds, Action action) : IDisposable
    {
        public float Seconds { get; } = seconds;
        public Action Action { get; } = action;
        public bool Cancelled { get; private set; }
        public void Dispose() => Cancelled = true;
    }

    /// <summary>
    /// Keeps the first checker registered for a kind and logs each check in call order, repeats
    /// included.
    /// </summary>
    private sealed class Dots : IRedDotChecks
    {
        public readonly Dictionary<int, IReddotSlot> Checkers = new();
        public readonly List<int> Checked = new();
        public void RegisterChecker(int kind, IReddotSlot checker) => Checkers.TryAdd(kind, checker);
        public void CheckAndUpdate(int kind) => Checked.Add(kind);
    }

    /// <summary>
    /// Period 0 is a daily task, 1 a weekly one. Reward and the 10 activity points are the same for
    /// each task built here.
    /// </summary>
    public static DailyTask_BasicEntity Task(int id, DailyTaskKind kind, string target, int period = 0, int chain = 0, int sort = 0) =>
        new() { Id = id, TaskType = (int)kind, Target = target, PeriodType = period, ChainOrder = chain, SortOrder = sort, Reward = "1:(1,10,100)", ActivityPoints = 10 };

    public static DailyTask_ProgressEntity Box(int id, int num, int period) => new() { Id = id, Num = num, PeriodType = period, Reward = "1:(2,5,100)" };

    public readonly List<Sent> Requests = new();
    public readonly List<Timer> Timers = new();
    public readonly List<IReadOnlyDictionary<int, int>?> Grants = new();
    /// <summary>
    /// Read again at each call, so a test can move the clock by assigning it.
    /// </summary>
    public long Now = 1_000_000;
    public readonly DailyTask_BasicDBModel Tasks;
    public readonly DailyTask_ProgressDBModel Boxes;
    public readonly NetDataDailyTask Data;
    public readonly DailyTaskService Service;
    public readonly global::Main.CommonEvent Events = new();
    public readonly global::Main.WorldEvent WorldEvents = new();
    private readonly Dots _dots = new();

    /// <summary>
    /// Null tables select the defaults below. When redDots is given it replaces the recorder, and
    /// RedDotChecks and RedDotCheckers then stay empty.
    /// </summary>
    public DailyTaskFixture(DailyTask_BasicEntity[]? tasks = null, DailyTask_ProgressEntity[]? boxes = null, Action<Action>? afterLogin = null,
        IRedDotChecks? redDots = null)
    {
        Tasks = TableFixture.Load<DailyTask_BasicDBModel>(tasks ??
        [
            Task(1, DailyTaskKind.Login, "(0,1)", sort: 100),
            Task(2, DailyTaskKind.Enemy, "(0,3)", sort: 90),
            Task(3, DailyTaskKind.Enemy, "(2001,2)", sort: 80),
            Task(4, DailyTaskKind.TreasureBox, "(0,5)", period: 1, sort: 70),
        ]);
        Boxes = TableFixture.Load<DailyTask_ProgressDBModel>(boxes ?? [Box(1, 20, 0), Box(2, 60, 0), Box(3, 40, 1)]);
        Data = new NetDataDailyTask(id => Tasks.Get(id, log: false));
        var server = new FakeServerDailyTask(
            (cmd, body, ok, fail, _) => Requests.Add(new Sent(cmd, body, ok, fail)),
            id => Tasks.Get(id, log: false));
        Service = new DailyTaskService(Data, server, new DailyTaskEnvironment
        {
            Tasks = () => Tasks.GetList(),
            Boxes = () => Boxes.GetList(),
            Task = id => Tasks.Get(id, log: false),
            Box = id => Boxes.Get(id, log: false),
            Events = () => Events,
            WorldEvents = () => WorldEvents,
            RedDots = () => redDots ?? _dots,
            Grant = items => Grants.Add(items),
            ServerNowSeconds = () => Now,
            After = (s, a) =>
            {
                var t = new Timer(s, a);
                Timers.Add(t);
                return t;
            },
            AfterLogin = afterLogin,
        });
        // Last, because the environment's delegates read the tables and lists filled above.
        Service.Init();
    }

    public List<int> RedDotChecks => _dots.Checked;
    public IReadOnlyDictionary<int, IReddotSlot> RedDotCheckers => _dots.Checkers;

    /// <summary>
    /// The newest request of that command; throws when none was sent, which fails the test.
    /// </summary>
    public Sent Last(string command) => Requests.Last(r => r.Command == command);

    public static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();

    /// <summary>Values of a pulsed observable, skipping the current value.</summary>
    public static List<T> Record<T>(ReactiveProperty<T> p)
    {
        // The subscription is never ended, so the returned list goes on filling: call this before
        // the action under test.
        var seen = new List<T>();
        p.Skip(1).Subscribe(seen.Add);
        return seen;
    }
}
