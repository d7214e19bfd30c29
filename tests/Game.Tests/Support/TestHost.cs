using Engine.Hosting;
using Engine.Logging;

namespace Game.Tests.Support;

/// <summary>A headless host on a throwaway data folder, reading the repository's authored content.</summary>
internal sealed class TestHost : IDisposable
{
    /// <param name="dataDir">The data folder of an earlier host to start on again (the same player's device); kept at dispose.</param>
    /// <param name="fixedDelta">Seconds per frame of the host's clock (a sixtieth by default).</param>
    public TestHost(string? contentPath = null, string versionName = "1.4.2", int versionCode = 142, string? dataDir = null, double fixedDelta = 1.0 / 60.0)
    {
        _before = StaticState.Take();
        KeepDataDir = dataDir is not null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tamsel-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions
        {
            PersistentDataPath = DataDir,
            ContentPath = contentPath ?? ShippedContent,
            VersionName = versionName,
            VersionCode = versionCode,
            FixedDeltaTime = fixedDelta,
        });
        Host.Initialize();
        // Tests resolve only loopback names.
        global::Main.NewRun.Reset(new global::TamselScript.ServerModule.HttpClientService(LoopbackNames.Resolve));
    }

    private readonly StaticState _before;

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    /// <summary>Set, the data folder stays at dispose: a later host starts on it again.</summary>
    public bool KeepDataDir { get; set; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A tap of the mouse on the middle of a drawn rect, a frame down and a frame up, as a player's finger.</summary>
    public void TapAt(Engine.UI.RectTransform target)
    {
        var p = target.WorldBounds.Center;
        var input = Host.SimulatedInput;
        input.MousePosition = new System.Numerics.Vector2(p.X, Host.Recorder.Height - p.Y);
        input.PressMouse(Engine.Input.MouseButton.Left);
        Step();
        input.ReleaseMouse(Engine.Input.MouseButton.Left);
        Step();
    }

    /// <summary>
    /// Frames until <paramref name="condition"/> holds. Content reads run in the background, so on a busy machine it
    /// gives up only once both the frames and <paramref name="seconds"/> of real time are spent: the time only bounds a hang,
    /// so it is generous.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000, double seconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < maxFrames || watch.Elapsed.TotalSeconds < seconds; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>The repository's authored content folder (found by walking up to the solution file).</summary>
    public static string RepoContent =>
        global::ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("repository content not found above " + AppContext.BaseDirectory);

    private static string? s_shipped;

    /// <summary>The repository's content as the game reads it: built next to the tests when missing or stale.</summary>
    public static string ShippedContent =>
        s_shipped ??= global::ContentBuilder.ShippedContent.Prepare(RepoContent, Path.Combine(AppContext.BaseDirectory, "shipped-content"));

    public void Dispose()
    {
        Host.Dispose();
        // The game this host ran is gone: its managers (a pool with no pool groups set up yet, the tables, the
        // effects) must not reach a later test, which would spawn through them.
        global::TamselFramework.GameEntry.ForgetManagers();
        Engine.Timing.Time.TimeScale = 1f;
        // Nor anything else it set process-wide (its world, its services, its loaded constants): a second game in
        // the same test starts as a game in a fresh process would.
        _before.Restore();
        if (KeepDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects engine log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> _messages = new();

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    private void OnMessage(LogMessage m)
    {
        lock (_messages) _messages.Add(m);
    }

    public IReadOnlyList<LogMessage> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    public IEnumerable<string> Errors => Messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Message);
    public IEnumerable<string> Lines => Messages.Select(m => m.Message);

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
