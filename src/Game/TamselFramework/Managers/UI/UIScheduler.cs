using System.Collections;
using Engine;
using Engine.Routines;

namespace TamselFramework;

/// <summary>
/// Delayed actions of the UI on the main thread: a zero delay runs on the next frame, a positive one after that
/// many seconds of scaled (or real) time. Disposing the handle cancels an action that has not run yet.
/// </summary>
public static class UIScheduler
{
    public static IDisposable Delay(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var routine = EngineRuntime.Current.Routines.Start(null, Run(seconds, action, unscaled));
        return new Handle(routine);
    }

    /// <summary>On the next main-thread turn (the next frame).</summary>
    public static IDisposable NextFrame(Action action) => Delay(0f, action);

    private static IEnumerator Run(float seconds, Action action, bool unscaled)
    {
        if (seconds > 0f) yield return unscaled ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
        else yield return null;
        action();
    }

    private sealed class Handle(Routine routine) : IDisposable
    {
        public void Dispose() => routine.Stop();
    }
}
