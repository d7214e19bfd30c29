using System.Collections;
using Engine;
using Engine.Routines;

namespace TamselScript.WorldModule;

/// <summary>Delayed main-thread actions on game time: 0 s runs on the next frame; dispose to cancel.</summary>
public static class WorldDelay
{
    public static IDisposable After(float seconds, Action action)
    {
        var handle = new Handle();
        EngineRuntime.Current.Routines.Start(null, Later(seconds, handle, action));
        return handle;
    }

    private static IEnumerator Later(float seconds, Handle handle, Action action)
    {
        if (seconds <= 0f) yield return null;
        else yield return new WaitSeconds(seconds);
        if (!handle.Cancelled) action();
    }

    private sealed class Handle : IDisposable
    {
        public bool Cancelled { get; private set; }
        public void Dispose() => Cancelled = true;
    }
}
