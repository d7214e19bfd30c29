using Engine.Hosting;
using Engine.Input;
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
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The developer top-bar scene as the window runs it, headless, against the real server: the game starts,
/// signs in, loads the bag and opens the top bar; the developer keys grant coins and Experience; the counts
/// are back in the next run.
/// </summary>
public sealed class DevTopBarSceneTests : IAsyncLifetime
{
    private const string PayloadKey = "TopBarTopBarTopBarTopBarTopBar12";
    private readonly string _serverDir = Path.Combine(Path.GetTempPath(), "tamsel-topbar-srv-" + Guid.NewGuid().ToString("N"));
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tamsel-topbar-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer? _server;
    private HeadlessHost? _host;

    public async Task InitializeAsync() => _server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
    {
        DataPath = _serverDir, PayloadKey = PayloadKey, MinimumLogLevel = LogLevel.None,
    });

    public async Task DisposeAsync()
    {
        EndRun();
        if (_server is not null) await _server.DisposeAsync();
        foreach (var dir in new[] { _serverDir, _dataDir })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private TopBarPanel Boot()
    {
        EndRun();
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dataDir, ContentPath = TestHost.ShippedContent, VersionName = "1.4.2", VersionCode = 142 });
        _host.Initialize();
        SingletonComponent<FrameRoutineUtil>.ResetForNewRuntime();
        PlatformServices.Clear();
        MainEntry.ResourceManager = null;
        NetDataRun.Reset();
        GameServices.Reset();
        ItemServices.Reset();
        AESEncryption.SetKey(PayloadKey);
        HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
        }).SetFactory(new HttpFactoryImpl());
        ProcedurePreload.LoginTask = null;
        ProcedurePreload.WorldTask = null;
        ProcedureGame.OpenForm = null;
        Prefs.SetInt(MainEntry.ServerTypeKey, 1);
        Prefs.SetString(MainEntry.ServerUrlKey, _server!.BaseUrl);
        Assert.NotNull(BootScene.Load(Path.Combine(TestHost.RepoContent, "ui", "DevTopBar.scene.json")));
        FormTopBar? bar = null;
        RunUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.Game);
        RunUntil(() => (bar = GameEntry.UI?.GetForm<FormTopBar>(nameof(FormTopBar))) is not null && GameEntry.UI.IsFormOpen(bar.FormId));
        _host.Step(2);
        return bar!.Panel!;
    }

    /// <summary>Ends a run as the launcher does: the quit callbacks, then the saves still out reach the server.</summary>
    private void EndRun()
    {
        if (_host is null) return;
        _host.Shutdown();
        GameEntry.FinishPendingRequests(TimeSpan.FromSeconds(5));
        _host.Dispose();
        _host = null;
        NetDataRun.Reset();
        GameServices.Reset();
        ItemServices.Reset();
        ProcedurePreload.WorldTask = null;
        ProcedureGame.OpenForm = null;
        Engine.Timing.Time.TimeScale = 1f;
    }

    private void RunUntil(Func<bool> condition, int timeoutMs = 20_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The developer scene did not get there in time.");
            _host!.Step(1);
            Thread.Sleep(1);
        }
    }

    private void Tap(Engine.Input.Key key)
    {
        _host!.SimulatedInput.Press(key);
        _host.Step(1);
        _host.SimulatedInput.Release(key);
        _host.Step(1);
    }

    [Fact]
    public void The_keys_grant_coins_and_experience_the_level_up_form_opens_and_the_counts_are_back_after_a_restart()
    {
        using var log = new LogCapture();
        var bar = Boot();
        Assert.Equal(("1", "0", "0", "0.0%"), (bar._txtLevel!.Text, bar._txtCoin!.Text, bar._txtDiamond!.Text, bar._txtExpPercent!.Text));

        Tap(Engine.Input.Key.G);
        Tap(Engine.Input.Key.D);
        foreach (var _ in Enumerable.Range(0, 3)) Tap(Engine.Input.Key.E);

        Assert.Equal(("3", "1000", "10", "25.0%"), (bar._txtLevel.Text, bar._txtCoin.Text, bar._txtDiamond.Text, bar._txtExpPercent.Text));
        var levelUp = GameEntry.UI!.GetForm<FormLvUp>(nameof(FormLvUp))!;
        Assert.True(GameEntry.UI.IsFormOpen(levelUp.FormId));
        Assert.Equal("Level 3 reached!", levelUp.txtLevel!.Text);

        // Quit before the bag's 3 seconds are up: the changes still reach the server.
        bar = Boot();
        Assert.Equal(("3", "1000", "10", "25.0%"), (bar._txtLevel!.Text, bar._txtCoin!.Text, bar._txtDiamond!.Text, bar._txtExpPercent!.Text));
        Assert.DoesNotContain(log.Errors, e => e.Contains("tamselLog"));
    }
}
