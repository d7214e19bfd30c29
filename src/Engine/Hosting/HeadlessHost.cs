using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// The same frame loop without a window: a manual clock stepped by a fixed delta each frame, a recording
/// graphics device, simulated input, no sound and a fixed random seed. Faster than real time and the same every run.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions()) { }

    /// <summary>Headless runs fight the same way every time unless the options name another seed.</summary>
    public const ulong FixedSeed = 1;

    protected override ulong? DefaultRandomSeed => FixedSeed;

    public ManualClockSource Clock => (ManualClockSource)ClockSource;
    public RecordingGraphicsDevice Recorder => (RecordingGraphicsDevice)Graphics;
    public SimulatedInput SimulatedInput => (SimulatedInput)InputBackend;

    /// <summary>Real seconds the next frame advances; set to 0 to hold the clock.</summary>
    public double NextFrameDelta { get; set; } = double.NaN;

    protected override IGraphicsDevice CreateGraphicsDevice() => new RecordingGraphicsDevice(Options.WindowWidth, Options.WindowHeight);
    protected override IAudioDevice CreateAudioDevice() => new SilentAudioDevice();
    protected override IInputBackend CreateInputBackend() => new SimulatedInput();
    protected override IClockSource CreateClockSource() => new ManualClockSource();

    protected override void BeforeFrame()
    {
        var dt = double.IsNaN(NextFrameDelta) ? Options.FixedDeltaTime : NextFrameDelta;
        Clock.Advance(dt);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void SimulateFocus(bool focused) => NotifyFocus(focused);
    public void SimulatePause(bool paused) => NotifyPause(paused);
}
