using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// The running tweens of one engine runtime, stepped once per frame after the updates and before the frame routines
/// (so a routine waiting for a tween goes on in the frame it completes), in the order they were made. A tween made during a frame takes its first step on the next frame. A callback that throws is logged
/// and its tween killed; the other tweens go on.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineRuntime _runtime;
    private readonly List<TweenBase> _tweens = new();
    private bool _dirty;

    internal TweenManager(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Shakes draw from this; fixed seed, so runs repeat.</summary>
    internal Random Random { get; } = new(20240611);

    /// <summary>Tweens and sequences not yet killed (children of sequences not counted).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal int Frame => _runtime.Clock.FrameCount;

    internal T Add<T>(T tween) where T : TweenBase
    {
        tween.Manager = this;
        tween.CreatedFrame = _runtime.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween moving into a sequence stops being stepped on its own.</summary>
    internal void Detach(TweenBase tween)
    {
        tween.Manager = null;
        _dirty = true;
    }

    /// <summary>Steps every playing tween by the frame's scaled or unscaled delta.</summary>
    public void Update()
    {
        var clock = _runtime.Clock;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        var frame = clock.FrameCount;
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Manager is null || t.CreatedFrame == frame) continue;
            bool keep;
            try { keep = t.Step(t.IsUnscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"tween on {t.Target?.ToString() ?? "(no target)"}");
                SafeKill(t);
                keep = false;
            }
            if (!keep) _dirty = true;
        }
        if (_dirty) Compact();
    }

    /// <summary>Pauses every playing tween; <see cref="ResumeAll"/> plays exactly those again.</summary>
    public int PauseAll()
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Manager is null || !t.IsPlaying) continue;
            t.Pause();
            t.PausedByAll = true;
            n++;
        }
        return n;
    }

    /// <summary>Plays again the tweens that <see cref="PauseAll"/> paused (not those paused one by one).</summary>
    public int ResumeAll()
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Manager is null || !t.PausedByAll) continue;
            t.Play();
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween (completing each first when asked).</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Manager is null) continue;
            SafeKill(t, complete);
            n++;
        }
        Compact();
        return n;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; the number killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Manager is null || !ReferenceEquals(t.Target, target)) continue;
            SafeKill(t, complete);
            n++;
        }
        if (n > 0) _dirty = true;
        return n;
    }

    /// <summary>Completes the tweens whose target is <paramref name="target"/>.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Manager is null || !ReferenceEquals(t.Target, target) || t.IsComplete) continue;
            t.Complete();
            n++;
        }
        _dirty = true;
        return n;
    }

    /// <summary>True when a live tween has <paramref name="target"/> (playing or not).</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Manager is not null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    private static void SafeKill(TweenBase t, bool complete = false)
    {
        try { t.Kill(complete); }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"tween on {t.Target?.ToString() ?? "(no target)"}");
            try { t.Kill(); } catch (Exception) { /* already logged */ }
        }
    }

    private void Compact()
    {
        _dirty = false;
        _tweens.RemoveAll(static t => !t.IsActive || t.Manager is null);
    }
}
