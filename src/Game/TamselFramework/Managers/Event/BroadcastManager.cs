using Engine.Logging;
using Main;

namespace TamselFramework;

/// <summary>
/// Feeds the main screen's broadcast ticker with (icon id, text id) pairs: on demand through the
/// Broadcast_Begin event and, once started, on two periods read from the game constants.
/// </summary>
public sealed class BroadcastManager
{
    private readonly EventManager _events;
    private readonly OnActionHandler _onBroadcastBegin;

    public BroadcastManager(EventManager events)
    {
        _events = events;
        _onBroadcastBegin = OnBroadcastBegin;
    }

    public bool IsStarted { get; private set; }
    public Queue<(int X, int Y)>? BroadcastQueue { get; private set; }
    /// <summary>How often the ticker shows each text before it takes the next.</summary>
    public int RepeatCount { get; set; } = 2;
    public IDisposable? WaitingHandle { get; private set; }
    public IDisposable? TeamUpgradeHandle { get; private set; }

    public void StartBroadcast()
    {
        if (IsStarted) return;
        BroadcastQueue = new Queue<(int, int)>();
        IsStarted = true;
        _events.AddListener(GameEventId.Broadcast_Begin, _onBroadcastBegin);
        ScheduleWaiting();
        ScheduleTeamUpgrade();
    }

    public void EnqueueBroadcast((int X, int Y) pair) => BroadcastQueue?.Enqueue(pair);

    public (int X, int Y) DequeueBroadcast() =>
        BroadcastQueue is { Count: > 0 } q ? q.Dequeue() : (0, 0);

    public bool HasBroadcast => BroadcastQueue is { Count: > 0 };
    public int BroadcastCount => BroadcastQueue?.Count ?? 0;

    private void OnBroadcastBegin(object? userData)
    {
        if (userData is ValueTuple<int, int> pair) EnqueueBroadcast(pair);
    }

    public void Dispose()
    {
        BroadcastQueue?.Clear();
        IsStarted = false;
        _events.RemoveListener(GameEventId.Broadcast_Begin, _onBroadcastBegin);
        WaitingHandle?.Dispose();
        WaitingHandle = null;
        TeamUpgradeHandle?.Dispose();
        TeamUpgradeHandle = null;
    }

    // The two periods (red-dot hints, party upgrade bubbles) are read from the game constants and walk the
    // red-dot table and the hero party; they are scheduled here once those subsystems land.
    private void ScheduleWaiting() => EngineLog.Info("Broadcasts: the red-dot period waits for the game constants.");
    private void ScheduleTeamUpgrade() => EngineLog.Info("Broadcasts: the party-upgrade period waits for the game constants.");
}
