using System.Collections;
using Engine;
using Engine.Routines;

namespace TamselScript.Data;

/// <summary>
/// Later work on the main thread, for the request hub and the login: on the next frame, or after real
/// (unscaled) seconds so a paused game does not hold a time-out back. Runs on the engine's frame routines.
/// </summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> in the next frame, never inside this call.</summary>
    public static void NextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineRuntime.Current.Routines.Start(null, Later(null, action));
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed; dispose to cancel.</summary>
    public static IDisposable After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var handle = new Handle();
        EngineRuntime.Current.Routines.Start(null, Later(new WaitRealSeconds(seconds), () =>
        {
            if (!handle.Cancelled) action();
        }));
        return handle;
    }

    private static IEnumerator Later(object? wait, Action action)
    {
        yield return wait;
        action();
    }

    private sealed class Handle : IDisposable
    {
        public bool Cancelled { get; private set; }
        public void Dispose() => Cancelled = true;
    }
}
