using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Owns the engine runtime and runs its frames. One frame: poll platform events and input, then starts,
/// updates, routines and late updates, then render, then the deferred destroys. Subclasses supply the
/// platform: a window and GPU, or nothing at all.
/// </summary>
public abstract class GameHost : IDisposable
{
    private bool _running;
    private bool _disposed;

    protected GameHost(HostOptions options)
    {
        Options = options;
        if (string.IsNullOrEmpty(options.PersistentDataPath))
            options.PersistentDataPath = AppPaths.DefaultPersistentDataPath();
        Directory.CreateDirectory(options.PersistentDataPath);

        Runtime = new EngineRuntime();
        EngineRuntime.SetCurrent(Runtime);
        if (!string.IsNullOrEmpty(options.FrameStatsPath)) Runtime.FrameStats = new Diagnostics.FrameStats(options.FrameStatsPath);
        Application.Configure(new ApplicationInfo
        {
            ContentPath = options.ContentPath,
            PersistentDataPath = options.PersistentDataPath,
            VersionName = options.VersionName,
            VersionCode = options.VersionCode,
            IsHeadless = this is HeadlessHost,
            RandomSeed = options.RandomSeed ?? DefaultRandomSeed,
        });
        Prefs.Use(new PreferenceStore(Path.Combine(options.PersistentDataPath, PreferenceStore.DefaultFileName)));
    }

    /// <summary>The seed when the options name none; null lets the sources seed from the clock.</summary>
    protected virtual ulong? DefaultRandomSeed => null;

    public HostOptions Options { get; }
    public EngineRuntime Runtime { get; }
    public IGraphicsDevice Graphics { get; private set; } = null!;
    public IAudioDevice Audio { get; private set; } = null!;
    public IInputBackend InputBackend { get; private set; } = null!;
    public IClockSource ClockSource { get; private set; } = null!;

    /// <summary>Frames run by this host.</summary>
    public int FramesRun { get; private set; }

    protected abstract IGraphicsDevice CreateGraphicsDevice();
    protected abstract IAudioDevice CreateAudioDevice();
    protected abstract IInputBackend CreateInputBackend();
    protected abstract IClockSource CreateClockSource();

    /// <summary>Window events: focus, minimise, close. Calls the matching notify methods.</summary>
    protected virtual void PollPlatformEvents() { }

    /// <summary>Hook before each frame's clock read (the headless host advances its manual clock here).</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>Waits as needed to hold the target frame rate.</summary>
    protected virtual void PaceFrame() { }

    /// <summary>Whether the frame whose clock reads <paramref name="now"/> seconds is drawn (a host may leave the last picture up).</summary>
    protected virtual bool DrawsFrame(double now) => true;

    /// <summary>Creates the devices. Called once before the first frame (and by Run).</summary>
    public void Initialize()
    {
        if (Graphics is not null) return;
        Graphics = CreateGraphicsDevice();
        Audio = CreateAudioDevice();
        InputBackend = CreateInputBackend();
        ClockSource = Options.Clock ?? CreateClockSource();
        Runtime.Rendering.Device = Graphics;
        Runtime.Audio.Device = Audio;
        _lastClock = ClockSource.Seconds;
    }

    private double _lastClock;

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        Initialize();
        BeforeFrame();
        PollPlatformEvents();
        var now = ClockSource.Seconds;
        var dt = Math.Max(0, now - _lastClock);
        _lastClock = now;

        var probe = Runtime.Allocations;
        probe?.BeginFrame();
        var stats = Runtime.FrameStats;
        stats.BeginFrame();
        Runtime.Input.BeginFrame();
        InputBackend.Poll(Runtime.Input);
        Runtime.InputInjector.Apply(Runtime.Input);
        Runtime.Input.EndPoll();
        probe?.Mark("input poll");

        Runtime.RunFrameLogic(dt, now);
        if (FramesRun == 0 || DrawsFrame(now))
        {
            stats.BeginRender();
            Runtime.Rendering.Render();
            stats.EndRender(Runtime.Rendering.LastDeviceTicks, Runtime.Rendering.LastDeviceCpu);
        }
        probe?.Mark("render");
        Runtime.EndFrame();
        probe?.Mark("end of frame");
        stats.EndFrame(Runtime.Scenes.ActiveScene.Name);
        FramesRun++;
        if (FramesRun == 1 && !_drawnBeforeFrames) EngineLog.Info(FirstFrameMessage);
    }

    // The start-up benchmark reads this line.
    public const string FirstFrameMessage = "First frame drawn.";

    private bool _drawnBeforeFrames;

    /// <summary>
    /// Draws the loaded scene once as it stands, before the first frame runs its starts: a boot scene's splash is
    /// on screen while the first frame does the start-up work. Nothing runs, no time passes; once frames ran it does nothing.
    /// </summary>
    public void DrawBeforeFirstFrame()
    {
        Initialize();
        if (FramesRun > 0 || _drawnBeforeFrames) return;
        Runtime.Rendering.Render();
        _drawnBeforeFrames = true;
        EngineLog.Info(FirstFrameMessage);
    }

    /// <summary>Runs frames until the application quits or the frame limit of the options is reached.</summary>
    public void Run()
    {
        Initialize();
        _running = true;
        while (_running)
        {
            RunFrame();
            if (Application.QuitRequested) break;
            if (Options.MaxFrames > 0 && FramesRun >= Options.MaxFrames) break;
            PaceFrame();
        }
        Shutdown();
    }

    /// <summary>Quit callbacks, screenshot, preference save. Safe to call more than once.</summary>
    public void Shutdown()
    {
        if (!_running && FramesRun == 0 && Graphics is null) return;
        _running = false;
        if (!_quitNotified)
        {
            _quitNotified = true;
            Runtime.NotifyQuit();
            WriteScreenshot();
            // A read-only data folder, a full disk: logged with the file and why, not thrown.
            try { Prefs.Save(); } catch (Exception e) { EngineLog.Exception(e); }
            try { Runtime.FrameStats.Dispose(); } catch (IOException e) { EngineLog.Exception(e); }
        }
    }

    private bool _quitNotified;

    private void WriteScreenshot()
    {
        if (string.IsNullOrEmpty(Options.ScreenshotPath) || Graphics is null) return;
        var png = Graphics.CaptureFrame();
        if (png is null)
        {
            EngineLog.Warning($"This host cannot capture frames; no screenshot written to {Options.ScreenshotPath}.");
            return;
        }
        AtomicFile.Write(Options.ScreenshotPath, png, durable: false);
        EngineLog.Info($"Screenshot written to {Options.ScreenshotPath}.");
    }

    protected void NotifyFocus(bool focused) => Runtime.NotifyFocus(focused);
    protected void NotifyPause(bool paused) => Runtime.NotifyPause(paused);
    protected void RequestQuit() => Application.Quit();

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Shutdown();
        Audio?.Dispose();
        Graphics?.Dispose();
        GC.SuppressFinalize(this);
    }
}
