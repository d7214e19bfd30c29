/*
 * This helper gives SDK tests a fresh host, installed desktop adapters and ways to read what they
 * produced. The constructor resets the shared static slots, starts the host, begins capturing log
 * messages and then installs the adapters; Dispose undoes this and resets the slots again. Tests
 * step frames to let queued work run, then query the captured log or the parsed events file.
 * Because the slots belong to the whole process, two of these hosts must not be alive at once.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;
using Main;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using AdModuleComponent = TamselScript.AdModule.AdModule;

namespace Game.Tests.TamselScript.AnalyticsModule;

/// <summary>
/// A headless host on a throwaway data folder with the desktop SDK adapters installed and every shared slot
/// reset, plus readers of what the adapters wrote.
/// </summary>
public sealed class SdkTestHost : IDisposable
{
    public const string SdkKey = "k3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3y-_ab";
    public const string UnitId = "a1b2c3d4e5f60718";

    private readonly List<LogMessage> _log = new();

    public SdkTestHost(double fixedDelta = 1.0 / 60.0, Action<SdkSettings>? configure = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        ResetShared();
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = DataDir, FixedDeltaTime = fixedDelta });
        Host.Initialize();
        // Capturing starts before Install, so messages logged while the adapters start are kept;
        // those from Host.Initialize are not.
        EngineLog.MessageLogged += Capture;
        var settings = new SdkSettings
        {
            MediationSdkKey = SdkKey,
            RewardedAdUnitIds = new[] { UnitId },
            SimulatedAdSeconds = 5,
            SimulatedAdLoadSeconds = 0,
        };
        // Runs after the defaults are set and before Install, so a test can override any setting
        // in time for the adapters to see it.
        configure?.Invoke(settings);
        Sdks = DesktopSdks.Install(settings);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public DesktopSdks Sdks { get; }

    public IReadOnlyList<LogMessage> Log
    {
        // SDK threads may log while a test is reading. Copying under the lock gives the caller a
        // stable snapshot that later messages do not alter.
        get { lock (_log) return _log.ToArray(); }
    }

    public string EventsPath => Path.Combine(DataDir, DesktopAnalyticsRecorder.FolderName, DesktopAnalyticsRecorder.EventsFileName);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds) => Host.Step((int)Math.Ceiling(seconds / Host.Options.FixedDeltaTime - 1e-9));

    /// <summary>Steps frames until the condition holds, giving SDK threads real time to answer; false after 60 s (a bound on a hang).</summary>
    public bool StepUntilAnswered(Func<bool> condition)
    {
        // The limit is wall-clock time, not stepped game time, because the threads being waited
        // for run outside the frame loop. A condition that already holds returns true without
        // stepping.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Every line of the events file, parsed.</summary>
    public List<JsonObject> Events()
    {
        // A missing file reads as no events, so tests can assert that nothing was recorded.
        if (!File.Exists(EventsPath)) return new List<JsonObject>();
        // The recorder may still have the file open; sharing write and delete access lets this
        // read coexist with appends and renames.
        using var stream = new FileStream(EventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var list = new List<JsonObject>();
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) list.Add((JsonObject)JsonNode.Parse(line)!);
        return list;
    }

    /// <summary>
    /// Casting a missing JSON value to string? gives null, so lines without a name are passed over
    /// rather than throwing.
    /// </summary>
    public List<JsonObject> Tracks(string name) =>
        Events().Where(e => (string?)e["kind"] == "track" && (string?)e["name"] == name).ToList();

    public List<JsonObject> Kind(string kind) => Events().Where(e => (string?)e["kind"] == kind).ToList();

    /// <summary>Everything written under the data folder, as text.</summary>
    public string AllFilesText() => string.Join("\n", Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories)
        .Select(p => { try { using var s = new FileStream(p, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); return new StreamReader(s).ReadToEnd(); } catch (IOException) { return ""; } }));

    public string AllLogText() => string.Join("\n", Log.Select(m => m.Message + "\n" + m.StackTrace));

    private void Capture(LogMessage m)
    {
        lock (_log) _log.Add(m);
    }

    /// <summary>
    /// Runs at both ends of a host's life: at the start against state left by tests that used no
    /// host, and at the end so nothing set here reaches the next test. A new static slot used by
    /// these modules belongs in this list.
    /// </summary>
    private static void ResetShared()
    {
        PlatformServices.Clear();
        SecretScrubber.Clear();
        SdkDispatcher.ResetQueues();
        GameServices.Reset();
        AdServices.Reset();
        AdButton.DispatchNoParam = _ => { };
        MediationRewardedUnit.ResetForNewRun();
        AdModuleComponent.ResetForNewRun();
        CrashReportInit.ResetForNewRun();
        CrashReportTester.DeveloperBuild = false;
        EvaluationBtn.IsEditor = false;
        SdkSettings.Current = new SdkSettings();
    }

    public void Dispose()
    {
        // Logging is detached first, then the adapters are disposed while their host still exists.
        // The folder goes last, once they have let go of their files, and one that cannot be
        // deleted does not fail the test.
        EngineLog.MessageLogged -= Capture;
        Sdks.Dispose();
        Host.Dispose();
        ResetShared();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
