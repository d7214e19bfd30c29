using Engine;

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
        // The routines' kept later calls: nothing made but the handle, and a counting tool names the bytes of the
        // action by the class that asked for it.
        var routines = EngineRuntime.Current.Routines;
        return unscaled && seconds > 0f ? routines.AfterRealSeconds(seconds, action) : routines.AfterSeconds(seconds, action);
    }

    /// <summary>On the next main-thread turn (the next frame).</summary>
    public static IDisposable NextFrame(Action action) => Delay(0f, action);
}
