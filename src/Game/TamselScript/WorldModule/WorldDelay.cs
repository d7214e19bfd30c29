using Engine;
using Engine.Routines;

namespace TamselScript.WorldModule;

/// <summary>Delayed main-thread actions on game time: 0 s runs on the next frame; dispose to cancel. Kept calls of the engine's routines: nothing made per use.</summary>
public static class WorldDelay
{
    public static DelayedCall After(float seconds, Action action) => EngineRuntime.Current.Routines.AfterSeconds(seconds, action);
}
