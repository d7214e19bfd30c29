using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;

namespace Engine;

/// <summary>
/// One running engine: its clock, scenes, component lifecycle, routines, input state and renderers.
/// There is one current runtime per process; a host makes it current when it is created.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? s_current;

    public EngineRuntime()
    {
        Clock = new FrameClock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Rendering = new RenderSystem();
        Scenes = new SceneManager(this);
    }

    public static EngineRuntime Current => s_current ??= new EngineRuntime();

    public static void SetCurrent(EngineRuntime runtime) => s_current = runtime;

    public FrameClock Clock { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public RenderSystem Rendering { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Clock, starts, updates, routines and late updates of one frame.</summary>
    public void RunFrameLogic(double realDelta, double realNow)
    {
        Clock.BeginFrame(realDelta, realNow);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.Resume();
        Lifecycle.RunLateUpdates();
    }

    /// <summary>Deferred destroys that are due.</summary>
    public void EndFrame() => Lifecycle.RunDeferredDestroys();

    public void NotifyPause(bool paused)
    {
        Application.IsPaused = paused;
        Lifecycle.Broadcast(b => b.OnAppPause(paused));
    }

    public void NotifyFocus(bool focused)
    {
        Application.IsFocused = focused;
        Lifecycle.Broadcast(b => b.OnAppFocus(focused));
    }

    public void NotifyQuit() => Lifecycle.Broadcast(b => b.OnAppQuit());
}
