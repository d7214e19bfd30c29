using System.Collections;
using Engine.Objects;

namespace Engine.Routines;

/// <summary>
/// A running frame routine. Yield null for the next frame, a wait object, another routine, an async operation
/// or a nested enumerator (run in place). Stopping it, or destroying its host, disposes the enumerators so
/// their finally blocks run.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    // Room for a body and one routine it waits on, made with the routine: a kept one's first start makes nothing.
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal int YieldFrame;
    internal double WaitUntilTime;

    internal Routine(Behaviour? host) => Host = host;

    public Behaviour? Host { get; internal set; }

    /// <summary>Started by <see cref="RoutineScheduler.Run"/>: nobody holds it, so it is made over once it ended.</summary>
    internal bool Pooled;
    // The scheduler whose list holds it (from its start until that list's pass after it ended).
    internal RoutineScheduler? ListedBy;
    public bool IsDone { get; internal set; }
    /// <summary>True when it ended by <see cref="Stop"/> or with its host, not by running out.</summary>
    public bool WasStopped { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    /// <summary>As new, for its next start (its stack is empty once it ended).</summary>
    internal void Renew(Behaviour? host)
    {
        Host = host;
        IsDone = false;
        WasStopped = false;
        Waiting = null;
        YieldFrame = 0;
        WaitUntilTime = 0;
    }

    internal void Finish()
    {
        IsDone = true;
        Waiting = null;
        while (Stack.Count > 0)
        {
            var e = Stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Logging.EngineLog.Exception(ex, "routine clean-up"); }
        }
    }
}
