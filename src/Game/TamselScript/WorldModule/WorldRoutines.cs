using System.Collections;
using Engine;
using Engine.Objects;
using Engine.Routines;
using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>The world's frame routines: they run on the framework root (or hostless when there is none, as in tests).</summary>
public static class WorldRoutines
{
    public static Routine Start(IEnumerator body)
    {
        var host = GameEntry.Instance;
        return EngineRuntime.Current.Routines.Start(EngineObject.IsAlive(host) ? host : null, body);
    }

    /// <summary>Runs the action on the next frame.</summary>
    public static void NextFrame(Action action) => Start(Next(action));

    private static IEnumerator Next(Action action)
    {
        yield return null;
        action();
    }
}
