using Engine.Audio;
using Engine.Input;
using Engine.Navigation;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;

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
        InputAxes = DefaultInputAxes.Create();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Rendering = new RenderSystem();
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Audio = new AudioSystem();
        Physics = new PhysicsWorld2D();
        Navigation = new NavigationWorld();
    }

    // The making kept out of line: every draw and update reads this, and the short path inlines where it is read.
    public static EngineRuntime Current => s_current ?? MakeCurrent();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static EngineRuntime MakeCurrent() => s_current ??= new EngineRuntime();

    public static void SetCurrent(EngineRuntime runtime) => s_current = runtime;

    public FrameClock Clock { get; }
    public InputState Input { get; }
    /// <summary>Input written by code, applied over the backend's each frame (a scripted player's taps, fingers and keys).</summary>
    public InputInjector InputInjector { get; } = new();
    public InputAxes InputAxes { get; }
    public TweenManager Tweens { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public RenderSystem Rendering { get; }
    /// <summary>2D colliders, queries and trigger contacts.</summary>
    public PhysicsWorld2D Physics { get; }
    /// <summary>Navigation surfaces and agents; agents move once a frame after updates.</summary>
    public NavigationWorld Navigation { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Raised each frame after the late updates, where the cameras have stepped: what is judged against the screen as
    /// the frame will show it (world marks hidden under the HUD's panels) is judged here.
    /// </summary>
    public event Action? LateUpdated;

    /// <summary>Clock, virtual axes, starts, trigger contacts, updates, navigation, tweens, routines, late updates and sound of one frame.</summary>
    public void RunFrameLogic(double realDelta, double realNow)
    {
        var probe = Allocations;
        Clock.BeginFrame(realDelta, realNow);
        InputAxes.Update(Input, Clock.UnscaledDeltaTime);
        probe?.Mark("input");
        Lifecycle.RunStarts();
        probe?.Mark("starts");
        Physics.StepTriggers();
        probe?.Mark("triggers");
        Lifecycle.RunUpdates();
        probe?.Mark("updates");
        Navigation.Step(Clock.DeltaTime);
        probe?.Mark("navigation");
        Tweens.Update();
        probe?.Mark("tweens");
        Routines.Resume();
        probe?.Mark("routines");
        Lifecycle.RunLateUpdates();
        LateUpdated?.Invoke();
        probe?.Mark("late updates");
        Audio.Update(Clock);
        probe?.Mark("audio");
    }

    /// <summary>Each frame's time, main-thread bytes and collections (the host counts them; a file is written when asked).</summary>
    public Diagnostics.FrameStats FrameStats { get; set; } = new();

    /// <summary>Counts the main thread's allocations per frame step and behaviour class while set (tools, benchmarks).</summary>
    public Diagnostics.AllocationProbe? Allocations
    {
        get => _allocations;
        set
        {
            _allocations = value;
            Diagnostics.AllocationProbe.Active = value;
        }
    }

    private Diagnostics.AllocationProbe? _allocations;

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
