using Engine.Hosting;
using TamselFramework;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The desktop start-up, headless, against the local server it starts: once the player is signed in, no service
/// slot or hook reachable from the game's root may still be empty or its stand-in, unless marked optional.
/// </summary>
public sealed class StartupSeamsTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-seams-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool PastTheLogin() => GameEntry.Procedure?.CurrFsm?.CurrState switch
    {
        ProcedurePreload p => !p.IsLoggingIn && p.TargetProgress >= 0.75f,
        ProcedureGame => true,
        _ => false,
    };

    [Fact]
    public void After_the_login_every_seam_of_the_game_is_wired_or_named_pending()
    {
        var lines = new List<string>();
        void Keep(Engine.Logging.LogMessage m) { lock (lines) lines.Add($"{m.Kind}: {m.Message}"); }
        Engine.Logging.EngineLog.MessageLogged += Keep;
        try { Run(lines); }
        finally { Engine.Logging.EngineLog.MessageLogged -= Keep; }
    }

    private void Run(List<string> lines)
    {
        var options = DesktopOptions.Parse(["--headless", "--data-dir", _dir]);
        using var host = new HeadlessHost(options.ToHostOptions(Program.PrepareContent(), Program.VersionName(), Program.VersionCode()));
        host.Initialize();
        // The earlier tests of this process ran the game too: start as a fresh process would.
        global::Main.NewRun.Reset();
        using var launch = GameLaunch.Start(options, host);
        Assert.NotNull(launch);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!PastTheLogin())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                lock (lines) foreach (var line in lines.Take(80)) output.WriteLine(line);
                Assert.Fail($"the start-up did not get past the login ({GameEntry.Procedure?.CurrFsm?.CurrState})");
            }
            host.Step(1);
            Thread.Sleep(1);
        }
        host.Step(5);
        // The crash reports are armed and have their installation id.
        var crash = Engine.EngineRuntime.Current.Scenes.FindFirst<TamselScript.AnalyticsModule.CrashReportInit>();
        Assert.NotNull(crash);
        while (string.IsNullOrEmpty(crash!.InstallationId))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the crash reports got no installation id");
            host.Step(1);
            Thread.Sleep(1);
        }
        // After the login the game-server requests carry it.
        var header = Main.PlatformServices.CrashReport!.InstallationIdHeader;
        Assert.True(StepUntil(host, () => GameEntry.NetData!.Http.CommonHeaders.ContainsKey(header), 600));
        Assert.Equal(crash.InstallationId, GameEntry.NetData!.Http.CommonHeaders[header]);

        // At the login the world's components are made but wait for their map to connect what a map brings.
        var unwired = SeamAudit.FindUnwired(SeamAudit.Reachable(SeamAudit.ServiceOwners(withWorld: false), withWorld: false));
        foreach (var (seam, reason) in GameWiring.Pending) output.WriteLine($"pending: {seam} ({reason})");
        var names = unwired.Select(static f => f.Seam).ToHashSet();
        var left = unwired.Where(static f => !GameWiring.Pending.ContainsKey(f.Seam)).Select(static f => f.ToString()).ToList();

        // The world's components and the services a map brings are made later: the first map entered shows them.
        Assert.True(StepUntil(host, static () => GameEntry.World is { MapEntered.CurrentValue: true, Captain: not null }, 3000), "the first map was not entered");
        host.Step(5);
        var onMap = SeamAudit.FindUnwired();
        names.UnionWith(onMap.Select(static f => f.Seam));
        left.AddRange(onMap.Where(f => !GameWiring.Pending.ContainsKey(f.Seam) && !left.Contains(f.ToString())).Select(static f => "on the map: " + f));
        Assert.True(left.Count == 0, "Unwired seams:\n" + string.Join("\n", left));
        // A pending seam that got its service is taken off the list.
        var stale = GameWiring.Pending.Keys.Where(s => !names.Contains(s)).ToList();
        Assert.True(stale.Count == 0, "Wired now, no longer pending:\n" + string.Join("\n", stale));

        // The walk reaches the services the boot component holds: the check-version analytics hook unset is named.
        var versions = Assert.IsType<global::Main.ResourceManager>(global::Main.MainEntry.ResourceManager);
        var track = versions.TrackEvent;
        versions.TrackEvent = null;
        try
        {
            Assert.Contains(SeamAudit.FindUnwired(), static f => f.Seam == "MainEntry.ResourceManager.TrackEvent" && f.Problem == "empty");
        }
        finally { versions.TrackEvent = track; }
        Assert.DoesNotContain(SeamAudit.FindUnwired(), static f => f.Seam == "MainEntry.ResourceManager.TrackEvent");

        // An uncaught exception of the running game leaves a crash report in the data folder.
        new Engine.Objects.SceneObject("thrower").AddComponent<Thrower>();
        host.Step(2);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_dir, "crash"), "crash-*.json"));
    }

    /// <summary>
    /// Frames until <paramref name="condition"/> holds. The map's content and the server's answers come in real time,
    /// so on a busy machine the frames alone can run out first: it gives up only once a minute has passed too.
    /// </summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition, int frames)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames || watch.Elapsed.TotalSeconds < 60; i++)
        {
            if (condition()) return true;
            host.RunFrame();
        }
        return condition();
    }

    private sealed class Thrower : Engine.Objects.Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("a test of the crash reports");
    }
}
