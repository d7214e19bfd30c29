using Engine.Objects;
using Engine.Routines;

namespace Engine.Tweening;

/// <summary>
/// What every tween and sequence shares: timing (delay, duration, loops), play state and callbacks. A tween plays
/// from the frame after it was made, is stepped once per frame by the runtime's <see cref="TweenManager"/> on scaled
/// game time (or real time when unscaled), captures its start value when its delay has passed, writes the exact
/// end value when it completes, and is then killed unless auto-kill was turned off. A tween whose target (an engine
/// object) is destroyed is killed without a word. Routines can yield a tween to wait until it completes or dies.
/// </summary>
public abstract class TweenBase : IAsyncOperation
{
    private float _position;     // time into all loops, delay excluded
    private float _delayElapsed;
    private bool _started;
    private int _renderedLoop;

    internal TweenManager? Manager;
    internal TweenSequence? Parent;
    internal int CreatedFrame;
    internal bool PausedByAll;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    protected TweenBase(float duration)
    {
        Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.Unset;
    /// <summary>Stepped on real time, so it runs while the game is paused or slowed.</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>Killed when complete (the default); turn off to keep a tween for restarts.</summary>
    public bool AutoKill { get; internal set; } = true;
    /// <summary>What the tween animates; killing by target and destroyed-target checks use it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Not killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsBackwards { get; private set; }

    /// <summary>Seconds played, across loops, without the delay.</summary>
    public float Elapsed => _position;

    /// <summary>Length of all loops (infinity when looping for ever).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    bool IAsyncOperation.IsDone => IsComplete || !IsActive;
    float IAsyncOperation.Progress => Loops < 0 ? 0f : FullDuration <= 0f ? (IsComplete ? 1f : 0f) : _position / FullDuration;

    // Callbacks and options are set through TweenOptions so that chains keep the tween's own type.

    public void Play()
    {
        if (!CanControl()) return;
        PausedByAll = false;
        if (IsBackwards ? _position > 0f : !IsComplete) IsPlaying = true;
    }

    public void Pause()
    {
        if (!CanControl()) return;
        PausedByAll = false;
        IsPlaying = false;
    }

    public void PlayForward()
    {
        if (!CanControl()) return;
        IsBackwards = false;
        Play();
    }

    /// <summary>Plays back toward the start value from wherever the tween stands (the end, for a completed tween).</summary>
    public void PlayBackwards()
    {
        if (!CanControl()) return;
        IsBackwards = true;
        IsComplete = false;
        Play();
    }

    /// <summary>Back to the start value and playing again, with the delay unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl()) return;
        GoToStart(includeDelay);
        PausedByAll = false;
        IsPlaying = true;
    }

    /// <summary>
    /// A kept tween (auto-kill off) played once more as if made this frame: first step next frame, its delay waited
    /// again, its start value read afresh. False for a killed tween or one inside a sequence.
    /// </summary>
    private protected bool BeginAgain()
    {
        if (!CanControl() || Manager is null) return false;
        _started = false;
        _position = 0f;
        _delayElapsed = 0f;
        _renderedLoop = 0;
        IsBackwards = false;
        IsComplete = false;
        PausedByAll = false;
        IsPlaying = true;
        CreatedFrame = Manager.Frame;
        return true;
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl()) return;
        GoToStart(includeDelay);
        PausedByAll = false;
        IsPlaying = false;
    }

    /// <summary>Jumps to the end value and completes (callbacks included). Tweens that loop for ever cannot complete.</summary>
    public void Complete()
    {
        if (!CanControl() || IsComplete || Loops < 0) return;
        _delayElapsed = Delay;
        IsBackwards = false;
        EnsureStarted();
        MoveTo(FullDuration, end: true);
        Finish();
    }

    /// <summary>Stops the tween for good (completing it first when asked); its values stay where they are.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Parent is null) Complete();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Invoke(KillCallback);
    }

    /// <summary>One frame's step; false when the manager should drop the tween.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (Target is EngineObject eo && !EngineObject.IsAlive(eo))
        {
            Kill();
            return false;
        }
        if (!IsPlaying) return true;
        if (IsBackwards)
        {
            MoveTo(Math.Max(0f, _position - dt), end: false);
            Invoke(UpdateCallback);
            if (_position <= 0f) IsPlaying = false;
            return IsActive;
        }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return true;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        EnsureStarted();
        if (!IsActive) return false;
        var next = Math.Min(FullDuration, _position + dt);
        MoveTo(next, end: next >= FullDuration);
        Invoke(UpdateCallback);
        if (_position >= FullDuration && IsActive) Finish();
        return IsActive;
    }

    /// <summary>A sequence drives its children by position: renders this child at <paramref name="position"/>.</summary>
    internal void SetPositionFromParent(float position, bool forward)
    {
        if (!IsActive) return;
        if (Target is EngineObject eo && !EngineObject.IsAlive(eo)) return;
        if (!_started && !forward) return;
        EnsureStarted();
        var end = forward && position >= FullDuration;
        MoveTo(position, end);
        Invoke(UpdateCallback);
        if (end && !IsComplete)
        {
            IsComplete = true;
            Invoke(CompleteCallback);
        }
        else if (!end)
        {
            IsComplete = false;
        }
    }

    /// <summary>The child goes back to its start value without callbacks (its sequence starts a new loop).</summary>
    internal void ResetFromParent()
    {
        if (!_started) return;
        MoveTo(0f, end: false);
        IsComplete = false;
    }

    internal bool HasStarted => _started;

    /// <summary>Captures start values (first start only).</summary>
    protected virtual void OnFirstStart() { }

    /// <summary>Writes the value for <paramref name="cycleTime"/> seconds into the current loop.</summary>
    protected abstract void Render(float cycleTime, float easedFraction, bool loopChanged);

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        OnFirstStart();
        Invoke(StartCallback);
    }

    /// <summary>Renders <paramref name="position"/>; <paramref name="end"/> tells a zero-length tween which side it is on.</summary>
    private void MoveTo(float position, bool end)
    {
        _position = position;
        if (!_started) return;
        int loop;
        float cycle, t;
        if (Duration <= 0f)
        {
            loop = 0;
            cycle = 0f;
            t = end ? 1f : 0f;
        }
        else
        {
            if (position >= FullDuration)
            {
                loop = Loops - 1;
                cycle = Duration;
            }
            else
            {
                loop = (int)(position / Duration);
                cycle = position - loop * Duration;
            }
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) cycle = Duration - cycle;
            t = cycle / Duration;
        }
        var eased = t <= 0f ? 0f : t >= 1f || Ease == Ease.Immediate ? 1f : Easing.Evaluate(Ease, t);
        var changed = loop != _renderedLoop;
        _renderedLoop = loop;
        Render(cycle, eased, changed);
    }

    private void GoToStart(bool includeDelay)
    {
        IsBackwards = false;
        IsComplete = false;
        _delayElapsed = includeDelay ? 0f : Delay;
        if (_started) MoveTo(0f, end: false);
        else _position = 0f;
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        Invoke(CompleteCallback);
        if (AutoKill && Parent is null) Kill();
    }

    private bool CanControl()
    {
        if (!IsActive) return false;
        if (Parent is null) return true;
        Logging.EngineLog.Warning("A tween inside a sequence is played by its sequence; control the sequence instead.");
        return false;
    }

    private static void Invoke(Action? callback) => callback?.Invoke();
}
