using Engine.Hosting;
using Engine.Logging;

namespace Game.Tests.Support;

/// <summary>A headless host on a throwaway data folder, reading the repository's authored content.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(string? contentPath = null, string versionName = "1.4.2", int versionCode = 142)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tamsel-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions
        {
            PersistentDataPath = DataDir,
            ContentPath = contentPath ?? RepoContent,
            VersionName = versionName,
            VersionCode = versionCode,
        });
        Host.Initialize();
        global::TamselScript.ServerModule.SingletonComponent<global::TamselScript.ServerModule.FrameRoutineUtil>.ResetForNewRuntime();
        global::Main.PlatformSdks.Analytics = null;
        global::Main.PlatformSdks.CrashReport = null;
        global::Main.MainEntry.ResourceManager = null;
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The repository's content folder (found by walking up to the solution file).</summary>
    public static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Timing.Time.TimeScale = 1f;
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
