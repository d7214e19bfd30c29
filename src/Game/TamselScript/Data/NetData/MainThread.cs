using Engine;
using Engine.Routines;

namespace TamselScript.Data;

/// <summary>
/// Later work on the main thread, for the request hub and the login: on the next frame, or after real
/// (unscaled) seconds so a paused game does not hold a time-out back. Runs on the engine's frame routines, whose
/// kept calls make nothing per use.
/// </summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> in the next frame, never inside this call.</summary>
    public static void NextFrame(Action action) => EngineRuntime.Current.Routines.NextFrame(action);

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed; dispose to cancel.</summary>
    public static DelayedCall After(float seconds, Action action) => EngineRuntime.Current.Routines.AfterRealSeconds(seconds, action);
}
