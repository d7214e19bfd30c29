using Engine;
using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// Runs every timed callback: one-shot delays, repeating timers, and the awaitables Delay and Yield. Timers are
/// scheduled by absolute due time on the scaled and on the unscaled clock; <see cref="OnUpdate"/> fires, once
/// per frame, every timer whose time has come, in due-time order and, for equal times, in registration order.
/// A frame without due timers costs one comparison per clock. Main thread only.
/// </summary>
public sealed class TimeManager
{
    public const int MaxPooled = 500;

    private readonly TimerSchedule _scaled = new();
    private readonly TimerSchedule _unscaled = new();
    private readonly Queue<TimeAction> _pool = new();
    // Room for many timers due in one pass: a new high of them never grows it in play.
    private readonly List<(TimeAction Action, int Stamp)> _due = new(64);

    public int PooledCount => _pool.Count;

    /// <summary>Timers scheduled on both clocks (stale entries of stopped timers included until they come due).</summary>
    public int ScheduledEntries => _scaled.Count + _unscaled.Count;

    internal float Now(bool unscaled) => unscaled ? Engine.Timing.Time.UnscaledTime : Engine.Timing.Time.TimeSinceStart;

    /// <summary>
    /// A timer that fires first after <paramref name="delay"/> seconds, then every <paramref name="interval"/>,
    /// <paramref name="loopCount"/> times in all (-1: endless). Give <paramref name="owner"/> when the callbacks
    /// belong to a scene object or component: the timer stops itself once that is destroyed.
    /// </summary>
    public TimeAction? CreateTimeAction(float delay, Action? onStart, float interval, int loopCount, Action<int>? onUpdate,
        Action? onComplete, bool unscaled = false, EngineObject? owner = null)
    {
        var timer = TakeIdle();
        timer.ManagerOwned = false;
        return timer.Init(delay, onStart, interval, loopCount, onUpdate, onComplete, unscaled, owner);
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public TimeAction? CreateDelayAction(float delay, Action action, bool unscaled = false, EngineObject? owner = null) =>
        CreateTimeAction(delay, null, 0, 1, null, action, unscaled, owner);

    /// <summary>Completes at the first pass whose clock has reached now + <paramref name="delayTime"/>.</summary>
    public async ETTask Delay(float delayTime, bool unScaled = false)
    {
        var done = ETTask.Create(fromPool: false);
        var timer = TakeIdle();
        timer.ManagerOwned = true;
        timer.Init(delayTime, done.SetResult, 0, 1, null, null, unScaled);
        await done;
    }

    /// <summary>Completes one frame after the call.</summary>
    public async ETTask Yield()
    {
        var done = ETTask.Create(fromPool: false);
        RunNextFrame(done.SetResult);
        await done;
    }

    /// <summary>Invokes <paramref name="action"/> one frame from now, on a frame routine of the framework root.</summary>
    public void RunNextFrame(Action? action)
    {
        if (action is null) return;
        var host = GameEntry.Instance;
        // A kept call, not an iterator made per call: every form's first frame asks for one.
        EngineRuntime.Current.Routines.NextFrame(EngineObject.IsAlive(host) ? host : null, action);
    }

    public void SetTimeScale(float scale) => Engine.Timing.Time.TimeScale = scale;

    /// <summary>The per-frame pass: the scaled clock, then the unscaled one.</summary>
    public void OnUpdate()
    {
        Pass(_scaled, Now(false));
        Pass(_unscaled, Now(true));
    }

    private void Pass(TimerSchedule schedule, float now)
    {
        if (!schedule.HasDue(now)) return;
        // Collect first, fire afterwards: timers armed by callbacks of this pass come due in a later pass.
        while (schedule.TryPopDue(now, out var entry))
            if (entry.Action.Registered && entry.Action.Stamp == entry.Stamp) _due.Add((entry.Action, entry.Stamp));
        for (var i = 0; i < _due.Count; i++)
        {
            var (action, stamp) = _due[i];
            // Stopped or paused by an earlier firing of this pass.
            if (action.Stamp != stamp || !action.Registered) continue;
            action.Registered = false;
            action.Stamp++;
            // A tool counting a frame's bytes sees a firing's by the class whose callback it runs.
            var name = Engine.Diagnostics.AllocationProbe.PartName(action, s_partOf);
            var part = Engine.Diagnostics.AllocationProbe.BeginPart();
            action.Tick();
            if (name is not null) Engine.Diagnostics.AllocationProbe.EndPartIfAny(name, part);
        }
        _due.Clear();
    }

    private static readonly Func<TimeAction, Type> s_partOf = PartOf;

    // The class a lambda is written in (out of the compiler's nested ones), or a method's own.
    private static Type PartOf(TimeAction action)
    {
        var callback = (Delegate?)action.OnStartAction ?? (Delegate?)action.OnUpdateAction ?? action.OnCompleteAction;
        var t = callback?.Target?.GetType() ?? callback?.Method.DeclaringType ?? typeof(TimeAction);
        while (t is { IsNestedPrivate: true, DeclaringType: { } outer }) t = outer;
        return t;
    }

    internal void Register(TimeAction action)
    {
        action.Stamp++;
        action.Registered = true;
        (action.Unscaled ? _unscaled : _scaled).Push(action.DueTime, action, action.Stamp);
    }

    internal void Unregister(TimeAction action)
    {
        if (!action.Registered) return;
        action.Registered = false;
        action.Stamp++;
    }

    internal void ReturnToPool(TimeAction action)
    {
        if (_pool.Count < MaxPooled) _pool.Enqueue(action);
    }

    private TimeAction TakeIdle() => _pool.Count > 0 ? _pool.Dequeue() : new TimeAction(this);
}
