using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DailyTask;

/// <summary>
/// What the task service uses of the rest of the game, as replaceable seams: the task tables, the event buses,
/// the red-dot checks, the item grant, the server clock, one-shot timers and the training camp's levels.
/// The defaults read the app's running services.
/// </summary>
public sealed class DailyTaskEnvironment
{
    public Func<IEnumerable<DailyTask_BasicEntity>> Tasks { get; init; } =
        static () => (IEnumerable<DailyTask_BasicEntity>?)DataTableManager.Instance?.DailyTask_Basic?.GetList() ?? [];

    public Func<IEnumerable<DailyTask_ProgressEntity>> Boxes { get; init; } =
        static () => (IEnumerable<DailyTask_ProgressEntity>?)DataTableManager.Instance?.DailyTask_Progress?.GetList() ?? [];

    public Func<int, DailyTask_BasicEntity?> Task { get; init; } =
        static id => DataTableManager.Instance?.DailyTask_Basic?.Get(id, log: false);

    public Func<int, DailyTask_ProgressEntity?> Box { get; init; } =
        static id => DataTableManager.Instance?.DailyTask_Progress?.Get(id, log: false);

    public Func<CommonEvent?> Events { get; init; } = static () => GameEntry.Event?.CommonEvent;
    public Func<WorldEvent?> WorldEvents { get; init; } = static () => GameEntry.Event?.WorldEvent;
    public Func<IRedDotChecks> RedDots { get; init; } = static () => ItemServices.RedDots;

    /// <summary>Grants a claim's rewards (drops); nothing for none.</summary>
    public Action<IReadOnlyDictionary<int, int>?> Grant { get; init; } = static items => GameEntry.Item?.AddItems(items);

    /// <summary>The server's time in seconds since 1970.</summary>
    public Func<long> ServerNowSeconds { get; init; } =
        static () => (long)(NetDataManager.Instance.SyncTime.NowUtc() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Runs the action once after the seconds on the main thread; dispose to cancel.</summary>
    public Func<float, Action, IDisposable> After { get; init; } = static (seconds, action) => MainThread.After(seconds, action);

    /// <summary>Registers the read that follows every applied login; none in tests.</summary>
    public Action<Action>? AfterLogin { get; init; } = static _read =>
    {
        // One step per request hub; it reads through the run's current service (a new root replaces it).
        var hub = NetDataManager.Instance;
        if (s_stepHubs.TryGetValue(hub, out object? _)) return;
        s_stepHubs.Add(hub, new object());
        hub.RegisterStep(LoginDataStep.DailyTasks, _ => DailyTaskService.Instance?.RequestData());
    };

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<NetDataManager, object> s_stepHubs = new();

    /// <summary>The current level of a training-camp track ("blue", "red"); 0 before the camp is up.</summary>
    public Func<string, int> CampLevel { get; init; } = static track => TrainingCamp.TrainingCampManager.Current?.TrackLevel(track) ?? 0;
}
