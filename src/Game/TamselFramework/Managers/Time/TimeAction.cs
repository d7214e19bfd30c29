using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// One timer run by <see cref="TimeManager"/>: a delay, then firings <see cref="Interval"/> apart, with start,
/// per-firing update (remaining count) and completion callbacks. An optional owner stands for the callbacks'
/// target: once it is destroyed the timer stops itself with an error log instead of calling them.
/// </summary>
public sealed class TimeAction
{
    private readonly TimeManager _manager;
    private bool _paused;
    private int _generation;

    internal TimeAction(TimeManager manager) => _manager = manager;

    public bool IsStarted { get; private set; }
    /// <summary>Absolute due time on the timer's clock; 0 when not scheduled.</summary>
    public float DueTime { get; private set; }
    /// <summary>1-based index of the next firing.</summary>
    public int CurrLoop { get; private set; }
    public float Interval { get; private set; }
    /// <summary>Number of firings; -1 is endless.</summary>
    public int LoopCount { get; private set; }
    public float PauseTime { get; private set; }
    public bool Unscaled { get; private set; }
    [Main.OptionalSeam("a timer with nothing to do at its start")]
    public Action? OnStartAction { get; set; }
    [Main.OptionalSeam("a timer with nothing to do at each firing")]
    public Action<int>? OnUpdateAction { get; set; }
    [Main.OptionalSeam("a timer with nothing to do at its end")]
    public Action? OnCompleteAction { get; set; }
    /// <summary>The object the callbacks belong to, or null for callbacks that belong to nothing.</summary>
    public EngineObject? Owner { get; private set; }
    public string UpdateTargetText { get; private set; } = "";
    public bool ShouldStop { get; private set; }
    public bool IsPaused => _paused;

    // Set for timers no caller ever holds (the awaitable delays): only those go back to the pool.
    internal bool ManagerOwned;
    // Bumped on every register and unregister; a schedule entry with another stamp is stale.
    internal int Stamp;
    internal bool Registered;

    /// <summary>Arms the timer; none, with an error log, when it is still scheduled.</summary>
    public TimeAction? Init(float delay, Action? onStart, float interval, int loopCount, Action<int>? onUpdate, Action? onComplete,
        bool unscaled, EngineObject? owner = null)
    {
        if (DueTime > 0)
        {
            GameEntry.LogError(LogCategory.Framework, "定时器正在使用中");
            return null;
        }
        Unscaled = unscaled;
        Interval = interval;
        LoopCount = loopCount;
        DueTime = _manager.Now(unscaled) + delay;
        OnStartAction = onStart;
        OnUpdateAction = onUpdate;
        OnCompleteAction = onComplete;
        Owner = owner;
        UpdateTargetText = onUpdate is null ? "" : (owner?.ToString() ?? onUpdate.Target?.ToString() ?? "");
        ShouldStop = false;
        _paused = false;
        CurrLoop = 1;
        _manager.Register(this);
        return this;
    }

    private bool OwnerMissing => Owner is not null && !EngineObject.IsAlive(Owner);

    /// <summary>One firing; called by the manager's pass only.</summary>
    internal void Tick()
    {
        if (!IsStarted && OnStartAction is not null)
        {
            if (OwnerMissing)
            {
                GameEntry.LogError(LogCategory.Framework, "TimeAction.OnStartAction.Target==null");
                Stop();
                return;
            }
            OnStartAction();
        }
        IsStarted = true;

        if (OnUpdateAction is not null && OwnerMissing)
        {
            GameEntry.LogError(LogCategory.Framework, "TimeAction.OnUpdateAction.Target==null,  update target is {0}, should stop is {1}",
                UpdateTargetText, ShouldStop ? "True" : "False");
            Stop();
            return;
        }
        if (CurrLoop >= 1) OnUpdateAction?.Invoke(LoopCount - CurrLoop);

        // Every firing, the first included, moves the next one an interval on.
        DueTime = _manager.Now(Unscaled) + Interval;
        if (LoopCount == -1)
        {
            Reschedule();
            return;
        }
        if (CurrLoop < LoopCount)
        {
            CurrLoop++;
            Reschedule();
            return;
        }

        if (OnCompleteAction is not null)
        {
            if (OwnerMissing) GameEntry.LogError(LogCategory.Framework, "TimeAction.OnCompleteAction.Target==null");
            else OnCompleteAction();
        }
        Stop();
    }

    private void Reschedule()
    {
        // A callback may have paused or stopped the timer during this firing.
        if (_paused || DueTime == 0) return;
        _manager.Register(this);
    }

    /// <summary>
    /// Stops the timer. A scheduled timer drops its update callback now and leaves the schedule one frame later
    /// (it may fire once more meanwhile); a timer that is no longer scheduled is reset at once.
    /// </summary>
    public void Stop()
    {
        ShouldStop = true;
        if (DueTime == 0) return;
        if (!Registered)
        {
            Reset();
            return;
        }
        OnUpdateAction = null;
        FinishStop(_generation).Detach();
    }

    private async ETVoid FinishStop(int generation)
    {
        await _manager.Yield();
        // Reset meanwhile (and perhaps armed again by someone else): not ours to touch any more.
        if (generation != _generation) return;
        _manager.Unregister(this);
        if (DueTime == 0) return;
        Reset();
    }

    public async ETVoid StopNextFrame()
    {
        await _manager.Yield();
        Stop();
    }

    /// <summary>Takes the timer off the schedule, keeping its remaining time.</summary>
    public void Pause()
    {
        if (_paused || DueTime == 0) return;
        PauseTime = _manager.Now(Unscaled);
        _paused = true;
        _manager.Unregister(this);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        DueTime += _manager.Now(Unscaled) - PauseTime;
        _manager.Register(this);
    }

    private void Reset()
    {
        _manager.Unregister(this);
        _generation++;
        IsStarted = false;
        DueTime = 0;
        _paused = false;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
        Owner = null;
        if (ManagerOwned) _manager.ReturnToPool(this);
    }
}
