namespace Engine.Tweening;

/// <summary>
/// Tweens laid out on one timeline and played as one: appended one after another, joined to start with the last
/// one, or inserted at a time. A child's delay moves it later on the timeline. The sequence owns its children:
/// they are played, restarted and killed through it. Children must be added before the sequence first plays.
/// </summary>
public sealed class TweenSequence : TweenBase
{
    private readonly List<(TweenBase Tween, float Start)> _children = new();
    private float _lastStart;
    private float _time;

    internal TweenSequence() : base(0f) { Ease = Ease.Linear; }

    public int Count => _children.Count;

    /// <summary>The tweens in the order they were added.</summary>
    public IEnumerable<TweenBase> Children => _children.Select(c => c.Tween);

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public TweenSequence Append(TweenBase tween) => Insert(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the tween added last.</summary>
    public TweenSequence Join(TweenBase tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence (plus its own delay).</summary>
    public TweenSequence Insert(float time, TweenBase tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (HasStarted) throw new InvalidOperationException("A sequence cannot grow once it has started.");
        if (ReferenceEquals(tween, this) || tween.Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive || tween.HasStarted) throw new InvalidOperationException("Only new tweens can join a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops for ever cannot be part of a sequence.");
        time = Math.Max(0f, time);
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        var start = time + tween.Delay;
        _children.Add((tween, start));
        _lastStart = time;
        Duration = Math.Max(Duration, start + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot grow once it has started.");
        _lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playing reaches the current end.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = new CallbackTween();
        c.CompleteCallback = callback;
        return Insert(time, c);
    }

    protected override void Render(float cycleTime, float easedFraction, bool loopChanged)
    {
        var target = easedFraction * Duration;
        if (loopChanged && LoopType == LoopType.Restart)
        {
            // A new loop: finish the one before, then start over from every child's start value.
            Advance(Duration);
            for (var i = _children.Count - 1; i >= 0; i--) _children[i].Tween.ResetFromParent();
            _time = 0f;
        }
        Advance(target);
    }

    private void Advance(float time)
    {
        var forward = time >= _time;
        _time = time;
        if (forward)
        {
            foreach (var (tween, start) in _children) Drive(tween, start, time, true);
        }
        else
        {
            for (var i = _children.Count - 1; i >= 0; i--) Drive(_children[i].Tween, _children[i].Start, time, false);
        }
    }

    private static void Drive(TweenBase tween, float start, float time, bool forward)
    {
        if (forward && time < start) return; // not reached yet: leave its value alone
        var local = Math.Clamp(time - start, 0f, tween.FullDuration);
        if (tween.HasStarted && local == tween.Elapsed)
        {
            // Nothing moved; only a completion still due going forward, or one to undo going back, needs a call.
            var due = forward ? local >= tween.FullDuration && !tween.IsComplete : tween.IsComplete;
            if (!due) return;
        }
        tween.SetPositionFromParent(local, forward);
    }

    /// <summary>An empty step that only calls back when the timeline passes it.</summary>
    private sealed class CallbackTween() : TweenBase(0f)
    {
        protected override void Render(float cycleTime, float easedFraction, bool loopChanged) { }
    }
}
