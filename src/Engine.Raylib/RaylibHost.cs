using System.Diagnostics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.Raylib.Audio;
using Engine.Raylib.Input;
using Engine.Rendering;
using Engine.Timing;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs the engine in a raylib window: real time, keyboard and mouse, sound where the machine has it.
/// Frames are paced to <see cref="Application.TargetFrameRate"/> (60 when unset). Window focus, minimise and
/// close reach the game as the focus, pause and quit callbacks; while minimised with
/// <see cref="Application.RunInBackground"/> off, the window's events are still read but no game frame runs.
/// </summary>
public sealed class RaylibHost : GameHost
{
    public const int DefaultFrameRate = 60;
    private const int HeldPollMilliseconds = 50;
    // A one-millisecond sleep wakes about 1.06 ms later (p90 on a busy machine); only what is left under that is spun.
    private static readonly long s_sleepWakeTicks = Stopwatch.Frequency * 11 / 10_000;

    private readonly WindowEventTracker _window;
    private long _lastDeadline;

    public RaylibHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        _window = new WindowEventTracker(NotifyFocus, NotifyPause, RequestQuit);
        Application.UrlOpener = static url => RL.OpenURL(url);
        Application.ClipboardWriter = static text => RL.SetClipboardText(text);
    }

    public RaylibGraphicsDevice Device => (RaylibGraphicsDevice)Graphics;

    protected override IGraphicsDevice CreateGraphicsDevice() => new RaylibGraphicsDevice(Options);
    protected override IAudioDevice CreateAudioDevice() => RaylibAudioDevice.CreateOrSilent();
    protected override IInputBackend CreateInputBackend() => new RaylibInput();
    protected override IClockSource CreateClockSource() => new StopwatchClockSource();

    // Raylib reads the window's events at the end of each drawn frame; this looks at what they left.
    protected override void PollPlatformEvents() => ReadWindowState();

    private readonly DrawGate _drawGate = new();

    protected override bool DrawsFrame(double now) => _drawGate.Draws(now, Application.MinDrawInterval);

    /// <summary>
    /// Logic (update and build) of a frame short enough that the next frame's picture may wait on it: in steady play
    /// the rasteriser finishes a frame while the next one's logic runs; a loading frame's picture goes up at once.
    /// </summary>
    public const double OverlapLogicMilliseconds = 4;

    protected override void BeforeFrame()
    {
        var stats = Runtime.FrameStats;
        Device.DefersPresent = FramesRun > 0 && stats.LastUpdateMilliseconds + stats.LastBuildMilliseconds <= OverlapLogicMilliseconds;
    }

    protected override void PaceFrame()
    {
        WaitForDeadline();
        if (!_window.HoldsFrames(Application.RunInBackground)) return;
        Device.Present();
        while (RaylibWindow.IsOpen && _window.HoldsFrames(Application.RunInBackground))
        {
            Thread.Sleep(HeldPollMilliseconds);
            RL.PollInputEvents();
            ReadWindowState();
        }
        _lastDeadline = 0; // start pacing afresh after the pause
    }

    /// <summary>The wait after a frame, as the run loop does it (for checks).</summary>
    internal void Pace() => PaceFrame();

    private void ReadWindowState()
    {
        if (!RaylibWindow.IsOpen) return;
        _window.Update(RL.IsWindowFocused(), RL.IsWindowMinimized(), RL.WindowShouldClose());
    }

    /// <summary>Stopwatch ticks from one paced frame to the next: the frame rate's period, or the longer shortest interval.</summary>
    internal static long PeriodTicks(int fps, double minFrameInterval, long frequency) =>
        Math.Max(frequency / fps, (long)(minFrameInterval * frequency));

    // Deadlines one period apart keep the average rate exact; a frame that ran late starts the next at once.
    private void WaitForDeadline()
    {
        if (Application.UnpacedFrames > 0)
        {
            Application.UnpacedFrames--;
            _lastDeadline = 0; // the next paced frame starts a fresh period
            return;
        }
        var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;
        var period = PeriodTicks(fps, Application.MinFrameInterval, Stopwatch.Frequency);
        // A loading screen's frames need no sub-millisecond start: the spin below would cost more than the frame.
        var coarse = Application.MinFrameInterval > 0;
        var now = Stopwatch.GetTimestamp();
        if (_lastDeadline == 0) _lastDeadline = now;
        var deadline = _lastDeadline + period;
        if (deadline < now) deadline = now;
        _lastDeadline = deadline;
        // With time to wait the picture goes up now, not after the wait; a frame behind its time leaves it to the
        // next frame, whose logic runs while the rasteriser finishes it.
        if (deadline > now) Device.Present();
        while (true)
        {
            var remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0) return;
            var ms = remaining * 1000 / Stopwatch.Frequency;
            if (ms >= 2) Thread.Sleep((int)ms - 1);
            else if (coarse)
            {
                Thread.Sleep(1);
                return;
            }
            else if (remaining > s_sleepWakeTicks) Thread.Sleep(1);
            else Thread.SpinWait(64);
        }
    }
}
