using System.Net;
using System.Net.Sockets;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Support;
using Main;
using Microsoft.Extensions.Logging;
using Server;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselFramework;

/// <summary>
/// The framework root with its managers on a headless engine, logging in through the start-up's login step
/// against the real server: the root ticks the HTTP layer, the privileges take their slot, the clock syncs.
/// </summary>
public sealed class StartupLoginTests : IAsyncLifetime
{
    private const string Key = "StartStartStartStartStartStart12";
    private readonly string _serverDir = Path.Combine(Path.GetTempPath(), "tamsel-startup-srv-" + Guid.NewGuid().ToString("N"));
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tamsel-startup-" + Guid.NewGuid().ToString("N"));
    private LocalGameServer? _server;
    private HeadlessHost? _host;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        EndRun();
        if (_server is not null) await _server.DisposeAsync();
        foreach (var dir in new[] { _serverDir, _dataDir })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private Task<LocalGameServer> StartServer(int port = 0) => LocalGameServer.StartAsync(new global::Server.ServerSettings
    {
        DataPath = _serverDir, PayloadKey = Key, Port = port, MinimumLogLevel = LogLevel.None,
    });

    /// <summary>One run of the game: a fresh engine on the same data folder, booted; its Preload signs in by itself.</summary>
    private void Boot(string serverUrl, bool withKey = true)
    {
        EndRun();
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dataDir, ContentPath = TestHost.ShippedContent, VersionName = "1.4.2", VersionCode = 142 });
        _host.Initialize();
        SingletonComponent<FrameRoutineUtil>.ResetForNewRuntime();
        PlatformServices.Clear();
        MainEntry.ResourceManager = null;
        NetDataRun.Reset();
        GameServices.Reset();
        if (withKey) AESEncryption.SetKey(Key);
        else AESEncryption.ClearKey();
        var net = HttpNetworkSystem.Create(new HttpNetworkOptions
        {
            Reachability = new DesktopReachability { Override = NetworkReachability.ReachableViaLocalAreaNetwork },
            // The layer's retry delays run on the steps of the test, not on the wall clock.
            Clock = () => _netSeconds,
        });
        net.SetFactory(new HttpFactoryImpl());
        // The root wires the real login step itself.
        ProcedurePreload.LoginTask = null;
        ProcedurePreload.WorldTask = null;
        // As the launcher does: the stored server choice points at the server.
        Prefs.SetInt(MainEntry.ServerTypeKey, 1);
        Prefs.SetString(MainEntry.ServerUrlKey, serverUrl);
        BootScene.Load();
        _host.Step(3);
    }

    private void EndRun()
    {
        if (_host is null) return;
        _host.Dispose();
        _host = null;
        // The run's managers go with it, as a new root or the next test expects.
        GameEntry.ForgetManagers();
        NetDataRun.Reset();
        GameServices.Reset();
        Engine.Timing.Time.TimeScale = 1f;
    }

    /// <summary>Seconds of the HTTP layer's clock: a quarter of a second a step of <see cref="RunUntil"/>.</summary>
    private double _netSeconds;

    private void RunUntil(Func<bool> condition, int timeoutMs = 60_000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) throw new TimeoutException("The start-up did not get there in time.");
            _host!.Step(1);
            _netSeconds += 0.25;
            Thread.Sleep(1);
        }
    }

    /// <summary>Preload has been through its login step: the login data is applied and the world preload is next.</summary>
    private static bool PastTheLoginStep() =>
        GameEntry.Procedure?.CurrFsm?.CurrState is ProcedurePreload { IsLoggingIn: false, TargetProgress: >= 0.75f };

    private static bool AtTheLoginStep() =>
        GameEntry.Procedure?.CurrFsm?.CurrState is ProcedurePreload { IsLoggingIn: true };

    [Fact]
    public async Task The_login_step_signs_in_through_the_roots_ticks_and_a_second_run_gets_the_same_account()
    {
        _server = await StartServer();
        using var log = new LogCapture();
        Boot(_server.BaseUrl);
        var hub = GameEntry.NetData!;
        Assert.Same(NetDataManager.Instance, hub);
        Assert.False(GameServices.Login.IsLogin.CurrentValue);

        RunUntil(PastTheLoginStep);

        var uid = hub.Login.AccountId;
        Assert.NotNull(uid);
        Assert.True(GameServices.Login.IsLogin.CurrentValue);
        Assert.Equal(uid, GameServices.Login.AccountId);
        Assert.Contains(PrivilegeMgr.Instance, hub.RecoveryList);
        RunUntil(() => DateTimeMgr.Instance.IsReady.CurrentValue);
        Assert.InRange(DateTimeMgr.Instance.ServerTimestamp() - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -5, 5);
        // A save of this run...
        new global::TamselScript.FakeServerLogic.FakeServer(hub).AD.SyncString("team_max", "5");
        RunUntil(() => log.Lines.Contains("SyncString 保存 team_max 5 成功"));
        Assert.Contains("Connected to Server.", log.Lines);

        // ...comes back in the next run, on the same account.
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        Assert.Equal(uid, GameEntry.NetData!.Login.AccountId);
        Assert.Equal("5", GameEntry.NetData.LoginData.CurrentValue!["team_max"]!.GetValue<string>());
        Assert.DoesNotContain(log.Errors, e => e.Contains("tamselLog"));
    }

    public enum PrefsDamage { None, RandomBytes, Cut, RepeatedMember, WrongTypes, Directory }

    public enum IdFileDamage { None, Deleted, RandomBytes, Directory }

    /// <summary>
    /// The account is the device id: whatever happened to the preference file, the next run logs into the same one.
    /// The id is kept twice (the preference file and a file of its own); where the id file is lost too (a data folder
    /// from before it), a set-aside preference file that still holds the id gives it back; a damaged id file is written
    /// again from the preferences.
    /// </summary>
    [Theory]
    [InlineData(PrefsDamage.RandomBytes, IdFileDamage.None)]
    [InlineData(PrefsDamage.Cut, IdFileDamage.None)]
    [InlineData(PrefsDamage.RepeatedMember, IdFileDamage.None)]
    [InlineData(PrefsDamage.WrongTypes, IdFileDamage.None)]
    [InlineData(PrefsDamage.Directory, IdFileDamage.None)]
    [InlineData(PrefsDamage.Cut, IdFileDamage.Deleted)]
    [InlineData(PrefsDamage.RepeatedMember, IdFileDamage.Deleted)]
    [InlineData(PrefsDamage.WrongTypes, IdFileDamage.Deleted)]
    [InlineData(PrefsDamage.None, IdFileDamage.RandomBytes)]
    [InlineData(PrefsDamage.None, IdFileDamage.Directory)]
    public async Task A_damaged_preference_file_keeps_the_account(PrefsDamage damage, IdFileDamage idFileDamage)
    {
        _server = await StartServer();
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        var uid = GameEntry.NetData!.Login.AccountId;
        EndRun();

        var prefs = Path.Combine(_dataDir, PreferenceStore.DefaultFileName);
        var idFile = Path.Combine(_dataDir, DeviceUtil.DeviceIdFileName);
        var text = File.ReadAllText(prefs);
        var id = File.ReadAllText(idFile).Trim();
        Assert.Contains($"\"{id}\"", text);
        switch (damage)
        {
            case PrefsDamage.RandomBytes:
                var noise = new byte[text.Length];
                new Random(5).NextBytes(noise);
                File.WriteAllBytes(prefs, noise);
                break;
            case PrefsDamage.Cut:
                File.WriteAllText(prefs, text[..(text.IndexOf(DeviceUtil.DeviceIdKey, StringComparison.Ordinal) + 60)]);
                break;
            case PrefsDamage.RepeatedMember:
                File.WriteAllText(prefs, text.Replace("\"version\": 1", "\"version\": 1, \"version\": 1", StringComparison.Ordinal));
                break;
            case PrefsDamage.WrongTypes:
                var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
                root["float"]!["Volume"] = 5;
                root["int"]![MainEntry.ServerTypeKey] = "one";
                File.WriteAllText(prefs, root.ToJsonString());
                break;
            case PrefsDamage.Directory:
                File.Delete(prefs);
                Directory.CreateDirectory(prefs);
                break;
        }
        switch (idFileDamage)
        {
            case IdFileDamage.Deleted: File.Delete(idFile); break;
            case IdFileDamage.RandomBytes: File.WriteAllBytes(idFile, [.. Enumerable.Range(0, 40).Select(i => (byte)(i * 37 + 11))]); break;
            case IdFileDamage.Directory:
                File.Delete(idFile);
                Directory.CreateDirectory(idFile);
                break;
        }

        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        Assert.Equal(uid, GameEntry.NetData!.Login.AccountId);
        Assert.Equal(damage != PrefsDamage.None, Prefs.Store.LoadError is not null);
        EndRun();
        // The set-aside file is whole, the id file holds the id again and the next run reads a sound store again.
        Assert.Equal(id, File.ReadAllText(idFile).Trim());
        Boot(_server.BaseUrl);
        Assert.Null(Prefs.Store.LoadError);
        RunUntil(PastTheLoginStep);
        Assert.Equal(uid, GameEntry.NetData!.Login.AccountId);
    }

    [Fact]
    public async Task A_piece_made_after_a_restart_gets_a_new_uid_and_the_stored_piece_stays()
    {
        _server = await StartServer();
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        var rowId = GameEntry.DataTable!.Equip_Create!.GetList().First().Id;
        var first = global::TamselScript.Equip.RoleEquipService.Instance.CreateRandomEquip(rowId, 0, 0, false)!;
        global::TamselScript.Equip.RoleEquipService.Instance.AddEquips([first]);
        _host!.Step(5);
        RunUntil(() => HttpNetworkSystem.Instance.InFlightCount == 0);

        // The next run reads "equip_list" at login, so its first new piece does not reuse the stored uid.
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        Assert.Contains(first.Uid, StoredUids());
        var second = global::TamselScript.Equip.RoleEquipService.Instance.CreateRandomEquip(rowId, 0, 0, false)!;
        Assert.NotEqual(first.Uid, second.Uid);
    }

    [Fact]
    public async Task The_settings_music_switch_silences_the_music_at_once_and_after_a_restart()
    {
        _server = await StartServer();
        Boot(_server.BaseUrl);
        Assert.Equal(1f, GameEntry.Audio!.BGMVolume);
        var account = new global::TamselScript.UI.GameSettingsAccount(GameEntry.NetData!);
        account.SetInt(global::TamselScript.UI.SettingKey.MusicOpen, 0);
        Assert.Equal(0f, GameEntry.Audio.BGMVolume);
        account.SaveSettings();

        Boot(_server.BaseUrl);
        Assert.Equal(0f, GameEntry.Audio!.BGMVolume);
        Assert.False(GameEntry.Audio.BGMSource!.Volume > 0f);
        new global::TamselScript.UI.GameSettingsAccount(GameEntry.NetData!).SetInt(global::TamselScript.UI.SettingKey.MusicOpen, 1);
        Assert.Equal(1f, GameEntry.Audio.BGMVolume);
    }

    private static IEnumerable<int> StoredUids() =>
        (GameEntry.NetData!.LoginData.CurrentValue!["equip_list"] as System.Text.Json.Nodes.JsonArray ?? [])
        .OfType<System.Text.Json.Nodes.JsonObject>().Select(global::TamselScript.Equip.RoleEquipData.ReadEid);

    [Fact]
    public async Task A_login_while_the_server_is_down_asks_the_player_and_is_sent_again_once_confirmed()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        using var log = new LogCapture();
        Boot($"http://127.0.0.1:{port}");
        global::TamselScript.UI.FormChoosenTips_Network? Dialog() =>
            GameEntry.UI?.GetForm<global::TamselScript.UI.FormChoosenTips_Network>(nameof(global::TamselScript.UI.FormChoosenTips_Network)) is { } f && f.IsActive() ? f : null;
        RunUntil(() => Dialog() is not null);
        Assert.True(AtTheLoginStep());
        Assert.False(GameEntry.NetData!.Login.IsLogin.CurrentValue);

        _server = await StartServer(port);
        Dialog()!.MiddleButton!.OnClick.Invoke();
        RunUntil(PastTheLoginStep);
        Assert.True(GameEntry.NetData!.Login.IsLogin.CurrentValue);
    }

    /// <summary>A module of the server whose part of the login fails while <see cref="Failing"/> is set (as a damaged page of the store does).</summary>
    private sealed class FailingLogin : global::Server.Api.ServerModule
    {
        public volatile bool Failing = true;
        public override string Name => "failing-login";
        public override void FillLoginData(global::Server.Api.LoginContext context, System.Text.Json.Nodes.JsonObject data)
        {
            if (Failing) throw new InvalidOperationException("database disk image is malformed");
        }
    }

    private static global::TamselScript.UI.FormChoosenTips_Network? Notice() =>
        GameEntry.UI?.GetForm<global::TamselScript.UI.FormChoosenTips_Network>(nameof(global::TamselScript.UI.FormChoosenTips_Network)) is { } f && f.IsActive() ? f : null;

    /// <summary>
    /// A login the server answers with 5000 used to leave the player on "Signing in…" for ever: the notice says what
    /// happened, and its button signs in again, which goes through once the server can answer.
    /// </summary>
    [Fact]
    public async Task A_login_the_server_refuses_says_so_and_its_button_signs_in_again()
    {
        var failing = new FailingLogin();
        _server = await LocalGameServer.StartAsync(new global::Server.ServerSettings { DataPath = _serverDir, PayloadKey = Key, MinimumLogLevel = LogLevel.None },
            registry => registry.AddModule(failing));
        using var log = new LogCapture();
        Boot(_server.BaseUrl);

        RunUntil(() => Notice() is not null);
        Assert.True(AtTheLoginStep());
        Assert.Equal("Signing in failed (the game server answered 5000). Please try again.", Notice()!.TipText);
        Assert.Contains(log.Errors, e => e.Contains("the login failed: the game server answered 5000", StringComparison.Ordinal));

        failing.Failing = false;
        Notice()!.MiddleButton!.OnClick.Invoke();
        RunUntil(PastTheLoginStep);
        Assert.True(GameEntry.NetData!.Login.IsLogin.CurrentValue);
        Assert.Null(Notice());
    }

    /// <summary>
    /// A server given without its payload key: the login was never sent and the splash waited for ever. The notice
    /// names the missing key; its button tries again (and says the same while the key is still missing).
    /// </summary>
    [Fact]
    public async Task A_server_without_a_payload_key_is_said_on_the_notice_and_its_button_tries_again()
    {
        _server = await StartServer();
        using var log = new LogCapture();
        Boot(_server.BaseUrl, withKey: false);

        RunUntil(() => Notice() is not null);
        Assert.True(AtTheLoginStep());
        Assert.Contains($"no payload key is set for the game server: give it in {NetworkSettings.PayloadKeyVariable}", Notice()!.TipText);
        Assert.DoesNotContain(log.Lines, l => l.Contains("/usr/login", StringComparison.Ordinal) && l.Contains("开始请求", StringComparison.Ordinal));

        AESEncryption.SetKey(Key);
        Notice()!.MiddleButton!.OnClick.Invoke();
        RunUntil(PastTheLoginStep);
        Assert.True(GameEntry.NetData!.Login.IsLogin.CurrentValue);
    }

    /// <summary>
    /// An outside server that dies during play: the saves sent meanwhile used to fail with no word. They follow their
    /// policy (kept, sent again automatically), the bar says progress is not being kept, and when the server is back
    /// the save goes through, the bar goes, and the next run finds what the screen showed.
    /// </summary>
    [Fact]
    public async Task A_save_while_the_server_is_down_is_kept_said_on_screen_and_goes_through_when_it_is_back()
    {
        _server = await StartServer();
        var port = _server.Port;
        using var log = new LogCapture();
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        var uid = GameEntry.NetData!.Login.AccountId;
        Assert.False(ProgressNotKeptNotice.IsShown);

        await _server.DisposeAsync();
        _server = null;
        new global::TamselScript.FakeServerLogic.FakeServer(GameEntry.NetData!).AD.SyncString("team_max", "7");
        RunUntil(() => ProgressNotKeptNotice.IsShown);
        Assert.Equal("Progress is not being saved: the game server is not answering. It will be sent when the server is back.", ProgressNotKeptNotice.Text);
        Assert.DoesNotContain("SyncString 保存 team_max 7 失败", log.Lines);

        _server = await StartServer(port);
        RunUntil(() => log.Lines.Contains("SyncString 保存 team_max 7 成功"));
        RunUntil(() => !ProgressNotKeptNotice.IsShown);

        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        Assert.Equal(uid, GameEntry.NetData!.Login.AccountId);
        Assert.Equal("7", GameEntry.NetData.LoginData.CurrentValue!["team_max"]!.GetValue<string>());
    }

    /// <summary>
    /// The server's disk fills during play: every save answered 5000 and the screen kept showing what the store did not
    /// keep. A save the server failed (it changed nothing) is kept and sent again like one that did not arrive, the bar
    /// says so meanwhile, and once the disk has room the save is in the store.
    /// </summary>
    [SkippableFact]
    public async Task A_save_the_server_cannot_write_on_a_full_disk_is_kept_said_on_screen_and_stored_once_there_is_room()
    {
        using var fs = global::Server.Tests.SmallFilesystem.TryMount(kilobytes: 8192);
        Skip.If(fs is null, "no tmpfs can be mounted here (needs root)");
        _server = await LocalGameServer.StartAsync(new global::Server.ServerSettings { DataPath = fs.Root, PayloadKey = Key, MinimumLogLevel = LogLevel.None });
        using var log = new LogCapture();
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);

        fs.Fill();
        new global::TamselScript.FakeServerLogic.FakeServer(GameEntry.NetData!).AD.SyncString("team_max", "9");
        RunUntil(() => ProgressNotKeptNotice.IsShown);
        Assert.DoesNotContain("SyncString 保存 team_max 9 失败", log.Lines);

        fs.Free();
        RunUntil(() => log.Lines.Contains("SyncString 保存 team_max 9 成功"));
        RunUntil(() => !ProgressNotKeptNotice.IsShown);
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        Assert.Equal("9", GameEntry.NetData!.LoginData.CurrentValue!["team_max"]!.GetValue<string>());
    }

    /// <summary>
    /// Stopped inside a run, the game started every later time on the dungeon's map: the resource dungeon's (921) dark,
    /// without its run; a normal level's or the roguelike's (901, 941) in a new roguelike run, room 1, whatever the player
    /// was doing. No dungeon's map is saved as the start, and a save that names one (left by an older build) starts on
    /// the first map and is fixed.
    /// </summary>
    [Theory]
    [InlineData(901)]
    [InlineData(921)]
    [InlineData(941)]
    public async Task A_start_after_the_game_was_stopped_inside_a_dungeon_goes_back_to_the_world_map(int dungeonMap)
    {
        _server = await StartServer();
        using var log = new LogCapture();
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        var maps = global::TamselScript.Data.WorldStores.Instance.MapDataMgr;
        Assert.Equal(global::TamselScript.Data.MapDataMgr.DefaultMapId, maps.SavedMapId);

        // Entering the dungeon's map, as the world's map switch does: nothing is saved for it.
        maps.SetCurrentMap(dungeonMap, save: true);
        Assert.Equal(global::TamselScript.Data.MapDataMgr.DefaultMapId, maps.SavedMapId);
        // What an older build saved there; then the game is gone without a word (no quit, no exit of the map).
        maps.SaveString(global::TamselScript.Data.MapDataMgr.MapIdKey, dungeonMap.ToString(System.Globalization.CultureInfo.InvariantCulture), null, null);
        RunUntil(() => HttpNetworkSystem.Instance.InFlightCount == 0 && !maps.IsSaving(global::TamselScript.Data.MapDataMgr.MapIdKey));

        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        maps = global::TamselScript.Data.WorldStores.Instance.MapDataMgr;
        Assert.Equal(global::TamselScript.Data.MapDataMgr.DefaultMapId, maps.CurrentMap.Value);
        Assert.Equal(global::TamselScript.WorldModule.WorldTool.SceneGroupOfMap(global::TamselScript.Data.MapDataMgr.DefaultMapId), maps.SceneGroup);
        Assert.Contains(log.Lines, l => l.Contains($"The saved map {dungeonMap} is a dungeon's", StringComparison.Ordinal));

        // The save was fixed: the next start does not need the repair.
        RunUntil(() => HttpNetworkSystem.Instance.InFlightCount == 0 && !maps.IsSaving(global::TamselScript.Data.MapDataMgr.MapIdKey));
        Boot(_server.BaseUrl);
        RunUntil(PastTheLoginStep);
        Assert.Equal(global::TamselScript.Data.MapDataMgr.DefaultMapId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            GameEntry.NetData!.LoginData.CurrentValue![global::TamselScript.Data.MapDataMgr.MapIdKey]!.ToString());
    }
}
