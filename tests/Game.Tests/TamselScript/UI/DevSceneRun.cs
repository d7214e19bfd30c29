using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Support;
using Main;
using Microsoft.Extensions.Logging;
using Server;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// A developer scene as the window runs it, headless, against the real server: each <see cref="Boot"/> is a new
/// start of the game on the same data folder (the previous run ends as the launcher ends it).
/// </summary>
internal sealed class DevSceneRun : IAsyncDisposable
{
    private readonly string _payloadKey;
    private readonly string _serverDir;
    private readonly string _dataDir;
    private LocalGameServer? _server;

    public DevSceneRun(string payloadKey, string name)
    {
        _payloadKey = payloadKey;
        _serverDir = Path.Combine(Path.GetTempPath(), $"tamsel-{name}-srv-" + Guid.NewGuid().ToString("N"));
        _dataDir = Path.Combine(Path.GetTempPath(), $"tamsel-{name}-" + Guid.NewGuid().ToString("N"));
    }

    public HeadlessHost? Host { get; private set; }

    public async Task StartServerAsync() => _server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
    {
        DataPath = _serverDir, PayloadKey = _payloadKey, MinimumLogLevel = LogLevel.None,
    });

    /// <summary>Starts the game with the developer scene of content/ui named <paramref name="sceneFile"/>.</summary>
    public void Boot(string sceneFile)
    {
        EndRun();
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = _dataDir, ContentPath = TestHost.ShippedContent, VersionName = "1.4.2", VersionCode = 142 });
        Host.Initialize();
        SingletonComponent<FrameRoutineUtil>.ResetForNewRuntime();
        PlatformServices.Clear();
        MainEntry.ResourceManager = null;
        NetDataRun.Reset();
        GameServices.Reset();
        ItemServices.Reset();
        AESEncryption.SetKey(_payloadKey);
        HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        }).SetFactory(new HttpFactoryImpl());
        ProcedurePreload.LoginTask = null;
        ProcedurePreload.WorldTask = null;
        ProcedureGame.OpenForm = null;
        Prefs.SetInt(MainEntry.ServerTypeKey, 1);
        Prefs.SetString(MainEntry.ServerUrlKey, _server!.BaseUrl);
        Assert.NotNull(BootScene.Load(Path.Combine(TestHost.RepoContent, "ui", sceneFile)));
    }

    /// <summary>Ends a run as the launcher does: the quit callbacks, then the saves still out reach the server.</summary>
    public void EndRun()
    {
        if (Host is null) return;
        Host.Shutdown();
        // Generous: it returns as soon as the saves are answered, and only bounds a hang.
        GameEntry.FinishPendingRequests(TimeSpan.FromSeconds(60));
        Host.Dispose();
        Host = null;
        // The next test must not find this run's managers (its event bus above all).
        GameEntry.ForgetManagers();
        NetDataRun.Reset();
        GameServices.Reset();
        ItemServices.Reset();
        ProcedurePreload.WorldTask = null;
        ProcedureGame.OpenForm = null;
        Engine.Timing.Time.TimeScale = 1f;
    }

    // Generous: a fresh machine builds the content and warms the server while this runs.
    public void RunUntil(Func<bool> condition, int timeoutMs = 90_000)
    {
        using var log = new LogCapture();
        var until = Environment.TickCount64 + timeoutMs;
        // The game's own time-outs (sign-in, pre-login) count game time: frames must not outrun the wall clock,
        // or a busy machine's slow server reply meets a time-out that has not really passed.
        var real = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (!condition())
        {
            var ahead = frames * 1000 / 60 - real.ElapsedMilliseconds;
            if (ahead > 0) Thread.Sleep((int)ahead);
            frames++;
            if (Environment.TickCount64 > until)
                throw new TimeoutException("The developer scene did not get there in time: procedure "
                    + (GameEntry.Procedure?.CurrProcedureState.ToString() ?? "none") + ", logged in "
                    + (GameEntry.NetData?.Login.IsLogin.CurrentValue.ToString() ?? "no hub") + "; last lines:\n"
                    + string.Join("\n", log.Lines.TakeLast(25)));
            HoldWhileRepliesAreOut(until);
            Host!.Step(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// While a request to the server is out, game time stands: the game's own time-outs (sign-in, pre-login) then
    /// never race a busy machine's slow reply. The transfers' ends reach the game here, as at a frame's start.
    /// </summary>
    private static void HoldWhileRepliesAreOut(long until)
    {
        var http = HttpNetworkSystem.Instance;
        while (http.InFlightCount > 0 && Environment.TickCount64 <= until)
        {
            http.Update();
            Thread.Sleep(1);
        }
    }

    public void Tap(Engine.Input.Key key)
    {
        Host!.SimulatedInput.Press(key);
        Host.Step(1);
        Host.SimulatedInput.Release(key);
        Host.Step(1);
    }

    public async ValueTask DisposeAsync()
    {
        EndRun();
        if (_server is not null) await _server.DisposeAsync();
        foreach (var dir in new[] { _serverDir, _dataDir })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
