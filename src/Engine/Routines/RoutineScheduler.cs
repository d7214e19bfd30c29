using System.Collections;
using Engine.Logging;
using Engine.Objects;

namespace Engine.Routines;

/// <summary>Runs frame routines on the main thread, once per frame after the updates.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    // Room for as many running at once as the spares hold: a new high of running routines in play (a burst of drops
    // and their replies) would otherwise grow it.
    private readonly List<Routine> _routines = new(SpareCap);

    internal RoutineScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
        // A few calls and routines made with the clock: the first later calls of play (a form's first frame, a
        // guide's step) find theirs made.
        for (var i = 0; i < ReadyAtStart; i++)
        {
            _spareCalls.Push(new LaterCall(this));
            _spare.Push(new Routine(null) { Pooled = true });
        }
    }

    private const int ReadyAtStart = 16;

    public int Count => _routines.Count;

    /// <summary>Starts a routine and runs it to its first yield. A host that is not active gets no routine.</summary>
    public Routine Start(Behaviour? host, IEnumerator body) => Start(host, body, null);

    /// <summary>
    /// Starts a routine as <see cref="Start(Behaviour?, IEnumerator)"/> does, made over from <paramref name="kept"/>: the
    /// caller's own handle of an earlier routine that nobody else waits on, stopped first if it still runs. A form that
    /// starts the same kind of routine again and again (a line typed) then makes nothing per start.
    /// </summary>
    public Routine Start(Behaviour? host, IEnumerator body, Routine? kept)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = kept;
        if (r is null || r.Pooled) r = new Routine(host);
        else
        {
            r.Stop();
            r.Renew(host);
        }
        if (!CanHost(host))
        {
            r.IsDone = true;
            r.WasStopped = true;
            return r;
        }
        Begin(r, body);
        return r;
    }

    /// <summary>
    /// Starts a routine nobody keeps a handle of, as <see cref="Start"/> would, in the same turn among the others: its
    /// routine object is made over for a later start once it ended, so starting one makes nothing. False when the host
    /// is not active (no routine).
    /// </summary>
    public bool Run(Behaviour? host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!CanHost(host)) return false;
        Routine r;
        if (_spare.Count > 0)
        {
            r = _spare.Pop();
            r.Renew(host);
        }
        else r = new Routine(host) { Pooled = true };
        Begin(r, body);
        return true;
    }

    /// <summary>Runs <paramref name="action"/> in the next frame's routine pass, never inside this call.</summary>
    public void NextFrame(Action action) => NextFrame(null, action);

    /// <summary>
    /// Runs <paramref name="action"/> in the next frame's routine pass on a routine of <paramref name="host"/>, as a
    /// routine of one yield started there would (none when the host is not active; gone when it is destroyed first),
    /// but with a kept call: it makes nothing.
    /// </summary>
    public void NextFrame(Behaviour? host, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = TakeCall().Set(null, action);
        if (!Run(host, call)) call.Dispose();
    }

    /// <summary>
    /// Runs <paramref name="action"/> in the routine pass of the first later frame with <paramref name="seconds"/> of
    /// real (unscaled) time gone; dispose the answer to cancel it.
    /// </summary>
    public DelayedCall AfterRealSeconds(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = TakeCall();
        var handle = new DelayedCall(call, call.Version);
        Run(null, call.Set(call.RealSeconds(seconds), action));
        return handle;
    }

    /// <summary>
    /// Runs <paramref name="action"/> in the routine pass of the first later frame with <paramref name="seconds"/> of
    /// game (scaled) time gone, 0 or less in the next frame's; dispose the answer to cancel it.
    /// </summary>
    public DelayedCall AfterSeconds(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = TakeCall();
        var handle = new DelayedCall(call, call.Version);
        Run(null, call.Set(seconds <= 0f ? null : call.GameSeconds(seconds), action));
        return handle;
    }

    private bool CanHost(Behaviour? host)
    {
        if (host is null || (EngineObject.IsAlive(host) && host.SceneObject.ActiveInHierarchy)) return true;
        EngineLog.Error($"Routine not started: its host {host} is not active.");
        return false;
    }

    private void Begin(Routine r, IEnumerator body)
    {
        r.Stack.Push(body);
        // A routine made over before the pass that drops it when ended ran is still listed: it stays in its place.
        if (r.ListedBy != this)
        {
            r.ListedBy = this;
            _routines.Add(r);
        }
        Step(r);
    }

    private LaterCall TakeCall() => _spareCalls.Count > 0 ? _spareCalls.Pop() : new LaterCall(this);

    // Ended calls and routines wait here for their next use; a burst beyond the cap is left to the collector. Made at
    // the cap, so handing back a burst never grows them in play.
    private const int SpareCap = 128;
    private readonly Stack<Routine> _spare = new(SpareCap);
    private readonly Stack<LaterCall> _spareCalls = new(SpareCap);

    internal void Return(LaterCall call)
    {
        if (_spareCalls.Count < SpareCap) _spareCalls.Push(call);
    }

    public void StopAll(Behaviour host)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Host, host)) r.Stop();
    }

    internal void Resume()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Host is not null && r.Host.IsDestroyed) { r.Stop(); continue; }
            if (!IsReady(r)) continue;
            // A tool counting a frame's bytes sees them by the routine's method (its enumerator's class).
            var body = r.Stack.Count > 0 ? Diagnostics.AllocationProbe.PartName(r.Stack.Peek(), s_partOf) : null;
            var part = Diagnostics.AllocationProbe.BeginPart();
            Step(r);
            if (body is not null) Diagnostics.AllocationProbe.EndPart(body, part);
        }
        // The ended ones leave the list in place (the others keep their order); a pooled one is made over.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) _routines[kept++] = r;
            else
            {
                r.ListedBy = null;
                if (r.Pooled && _spare.Count < SpareCap) _spare.Push(r);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    // A later call runs someone else's action: its bytes are named by the class that asked for it, not "LaterCall".
    private static readonly Func<IEnumerator, Type> s_partOf = PartOf;

    private static Type PartOf(IEnumerator body) => body is LaterCall { ActionClass: { } asker } ? asker : body.GetType();

    private bool IsReady(Routine r)
    {
        var frame = _runtime.Clock.FrameCount;
        switch (r.Waiting)
        {
            case WaitSeconds: return frame > r.YieldFrame && _runtime.Clock.Time >= r.WaitUntilTime;
            case WaitRealSeconds: return frame > r.YieldFrame && _runtime.Clock.UnscaledTime >= r.WaitUntilTime;
            case WaitUntil u: return u.Predicate();
            case WaitWhile w: return !w.Predicate();
            case IAsyncOperation op: return op.IsDone;
            default: return frame > r.YieldFrame;
        }
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"routine on {r.Host?.ToString() ?? "(no host)"}");
                r.Finish();
                return;
            }
            // The routine's own code may have stopped it (a delayed action that cancels its own handle).
            if (r.IsDone) return;

            if (!moved)
            {
                r.Stack.Pop();
                (top as IDisposable)?.Dispose();
                if (r.Stack.Count == 0) { r.IsDone = true; r.Waiting = null; return; }
                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }

            r.Waiting = current;
            r.YieldFrame = _runtime.Clock.FrameCount;
            r.WaitUntilTime = current switch
            {
                WaitSeconds s => _runtime.Clock.Time + s.Seconds,
                WaitRealSeconds s => _runtime.Clock.UnscaledTime + s.Seconds,
                _ => 0,
            };
            // Waits already satisfied are picked up on the next resume pass, never in this call.
            return;
        }
    }
}
