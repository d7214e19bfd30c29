namespace Engine.Tweening;

/// <summary>Settings and callbacks for tweens, chainable: <c>t.SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(done)</c>.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenBase
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts (and captures its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return tween;
    }

    /// <summary><paramref name="loops"/> runs (-1 for ever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        if (tween.Parent is not null) throw new InvalidOperationException("Set the loops of a tween before it joins a sequence.");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Steps on real time instead of scaled game time.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : TweenBase
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : TweenBase
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : TweenBase
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Called once, when the tween first starts after its delay. Replaces an earlier callback.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called after every step that moved the tween. Replaces an earlier callback.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called when the last loop ends (or on <see cref="TweenBase.Complete"/>). Replaces an earlier callback.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, by hand or after completing. Replaces an earlier callback.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : TweenBase
    {
        tween.KillCallback = callback;
        return tween;
    }
}
