/*
 * Runs the game's start-up on a TestHost: BootScene.Load sets up the roots, and stepped frames
 * carry the procedures from Launch to CheckVersion and on to Preload and Game. MainEntry,
 * GameEntry, PlatformSdks and ProcedurePreload hold static state, so the order of set-up matters.
 * Preload tasks are set before the scene loads, and a test's own version controller goes in after
 * the load but before the first step. Other tests use the running roots to check sound, input,
 * forms, focus, pause, logging and stored settings.
 */
using Engine.Timing;
using Main;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework;

public class GameEntryTests
{
    /// <summary>
    /// A version controller whose reconciliation ends only when the test settles Done. This holds
    /// the start-up in CheckVersion until the test lets it go on or makes it fail.
    /// </summary>
    private sealed class Controller : ICheckVersionController
    {
        public readonly ETTask Done = ETTask.Create();
        public void Init(string persistentDataPath, string shippedContentPath) { }
        public ETTask LoadLocalVersionAndAssetFile() => Wait();
        private async ETTask Wait() => await Done;
    }

    private sealed class Analytics : IAnalyticsSdk
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Keeps an event as one string so that tests can compare whole sequences: the name alone
        /// when properties is null, otherwise the name, a colon and key=value pairs joined by
        /// commas.
        /// </summary>
        public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null) =>
            Events.Add(properties is null ? eventName : eventName + ":" + string.Join(",", properties.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void Start_up_enters_launch_then_check_version_with_the_boot_controller()
    {
        // Declared before the host, so it is disposed after it, and errors logged while the host
        // closes still find the capture in place.
        using var log = new LogCapture();
        using var host = new TestHost();
        var analytics = new Analytics();
        PlatformSdks.Analytics = analytics;
        var checkUpdates = 0;
        BootScene.Load();
        // The listener can be added only once the scene has loaded, and must be there before the
        // first step, in which the event may already be raised.
        MainEntry.SysDataMgr.AddListener(CheckVersionEvent.CheckUpdate, _ => checkUpdates++);
        Assert.NotNull(GameEntry.Instance);
        // Loading makes the entry object but starts no state machine; that is left to the first
        // frames.
        Assert.Null(GameEntry.Procedure?.CurrFsm);

        host.Step(3);

        Assert.Equal(ProcedureState.CheckVersion, GameEntry.Procedure!.CurrProcedureState);
        Assert.Equal(new[] { "game_entry_start", "procedure_check_version" }, analytics.Events);
        Assert.Equal(1, checkUpdates);
        Assert.True(MainEntry.Instance!.SplashScreen!.ActiveInHierarchy);
        // The splash names no raw device id and carries no fixed English line: the progress line below it speaks the
        // device's language.
        var splashLines = MainEntry.Instance.SplashScreen.GetComponentsInChildren<Engine.Rendering.TextRenderer>()
            .Select(t => t.Text).Where(t => t.Length > 0).ToList();
        Assert.DoesNotContain(splashLines, line => line.Contains(DeviceUtil.GetDeviceId(), StringComparison.Ordinal) || line.Contains("Loading", StringComparison.Ordinal));
        // No controller was put in here, so this is the one the boot itself made, with the host's
        // data folder and the shipped content as its two paths.
        var boot = Assert.IsType<ResourceManager>(MainEntry.ResourceManager);
        Assert.Equal((host.DataDir, TestHost.ShippedContent), (boot.LocalFilePath, boot.StreamingAssetsPath));
        // Both the running thread and threads made later must have the fixed culture, or number
        // and date formats would differ between them.
        Assert.Equal("en-US", System.Globalization.CultureInfo.CurrentCulture.Name);
        Assert.Equal("en-US", System.Globalization.CultureInfo.DefaultThreadCurrentCulture?.Name);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With a budget of 0 all parts of the start run in the first frame. With 8 ms the managers are
    /// made in the first frame, the wiring is done in the second and the procedures are entered in
    /// the third.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "entered", "entered", "entered" })]
    [InlineData(8, new[] { "managers", "wired", "entered" })]
    public void Where_frames_are_watched_the_roots_start_takes_a_frame_a_part(double frameBudgetMs, string[] afterEachFrame)
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        global::TamselScript.WorldModule.ProcedureEnterMap.EnterBudgetMilliseconds = frameBudgetMs;
        var analytics = new Analytics();
        PlatformSdks.Analytics = analytics;
        BootScene.Load();
        // Tests the parts in the order they are made, and the first one missing names the stage.
        // For example, with UI made but LoginTask still null the answer is "managers".
        string Reached() =>
            GameEntry.UI is null ? "none"
            : ProcedurePreload.LoginTask is null ? "managers"
            : analytics.Events.Count == 0 ? "wired"
            : "entered";

        var seen = new List<string>();
        for (var i = 0; i < afterEachFrame.Length; i++)
        {
            // One frame per sample, since a longer step would jump over a stage.
            host.Step(1);
            seen.Add(Reached());
        }

        Assert.Equal(afterEachFrame, seen);
        // Spreading the start over frames must not change its outcome: the same procedure is
        // reached and the same two events are sent, once each.
        Assert.True(host.StepUntil(() => GameEntry.Procedure!.CurrProcedureState == ProcedureState.CheckVersion));
        Assert.Equal(new[] { "game_entry_start", "procedure_check_version" }, analytics.Events);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_button_click_plays_its_sound_through_the_roots_audio_once_a_map_is_ready()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        // This login never calls its callback, unlike the done => done() used where a test has to
        // reach the Game procedure.
        ProcedurePreload.LoginTask = _ => { };
        BootScene.Load();
        // The sound is looked up by id in this table, so a click before it is loaded would prove
        // nothing about the map.
        Assert.True(host.StepUntil(() => GameEntry.DataTable?.Sys_Audio?.IsLoaded == true));
        var world = new TestWorldMap();
        GameEntry.WorldMap = world;
        // As a map's scene-group load does.
        GameEntry.Pool!.SceneObjectPool.InitPools();
        var obj = new Engine.Objects.SceneObject("button");
        var button = obj.AddComponent<Engine.UI.Button>();
        obj.AddComponent<global::TamselScript.UI.UIAudioButton>();
        host.Step(1);

        button.OnClick.Invoke();
        Assert.Equal(0, GameEntry.Audio!.SoundCount((int)UIAudioId.UIBtnCommon));
        world.SetMapReady(true);
        // The click made before the map was ready is dropped, not kept for later: the count goes
        // from 0 to 1, not to 2.
        button.OnClick.Invoke();
        Assert.Equal(1, GameEntry.Audio.SoundCount((int)UIAudioId.UIBtnCommon));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_toggle_handler_presses_and_releases_its_virtual_button_through_the_roots_input()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        ProcedurePreload.LoginTask = _ => { };
        BootScene.Load();
        host.Step(2);
        GameEntry.Input!.UseTouchInput(true);
        var obj = new Engine.Objects.SceneObject("toggle");
        var toggle = obj.AddComponent<Engine.UI.Toggle>();
        // The handler is given the axis as text while the checks below ask by enum value, so both
        // must lead to the same virtual button.
        obj.AddComponent<global::TamselScript.UI.ToggleHandler>().AxisName = nameof(InputAxisName.BuyTower);
        host.Step(1);

        toggle.IsOn = true;
        Assert.True(GameEntry.Input.GetVirtualButton(InputAxisName.BuyTower)!.Pressed);
        toggle.IsOn = false;
        Assert.False(GameEntry.Input.GetVirtualButton(InputAxisName.BuyTower)!.Pressed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Once_the_game_runs_an_opened_form_is_reported_with_the_parameters_the_content_names()
    {
        using var host = new TestHost();
        var analytics = new Analytics();
        PlatformSdks.Analytics = analytics;
        // Both tasks report done at once, so Preload can be passed without a login or a world to
        // load.
        ProcedurePreload.LoginTask = done => done();
        ProcedurePreload.WorldTask = done => done();
        BootScene.Load();
        Assert.True(host.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.Game));
        Assert.True(GameEntry.Analytics!.IsReporting);
        // The game constants are loaded as the Game procedure starts.
        Assert.NotNull(GameEntry.Const!.Battle);
        Assert.NotNull(GameEntry.Const.Parameter);
        Assert.NotNull(GameEntry.Const.Map);
        // UI_ID is the only parameter listed for this event, which is why the string awaited below
        // starts with open_ui_form:ui_id=.
        Assert.Equal([(int)global::TamselScript.AnalyticsModule.AnalyticsProperty.UI_ID],
            GameEntry.Analytics.ParamIdsOf(global::TamselScript.AnalyticsModule.AnalyticsEvent.OPEN_UI_FORM));

        GameEntry.UI!.OpenFormOfType<global::TamselScript.UI.FormSetting>();
        // The form's template loads off the main thread: on a busy machine that can take more than a frame or two.
        Assert.True(host.StepUntil(() => analytics.Events.Any(e => e.StartsWith("open_ui_form:ui_id=", StringComparison.Ordinal))));
    }

    [Fact]
    public void Check_version_goes_on_when_the_reconciliation_is_done()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        var controller = new Controller();
        BootScene.Load();
        // Put in after the load, which sets a controller of its own, and before the steps in which
        // CheckVersion asks for it.
        MainEntry.ResourceManager = controller;
        host.Step(2);
        Assert.Equal(ProcedureState.CheckVersion, GameEntry.Procedure!.CurrProcedureState);

        // No frame is stepped between this call and the checks, so the waiting procedure has to go
        // on inside SetResult and change to Preload there.
        controller.Done.SetResult();

        Assert.Contains("Procedure CheckVersion 不需要拉取更新", log.Lines);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure!.CurrProcedureState);
    }

    [Fact]
    public void A_failed_reconciliation_is_logged_and_the_start_up_stops_in_check_version_saying_why()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        var controller = new Controller();
        BootScene.Load();
        MainEntry.ResourceManager = controller;
        host.Step(1);
        // The exception's message is followed through: it must turn up in the error log and in the
        // text of the stop screen.
        controller.Done.SetException(new IOException("VersionFile.bytes unreadable"));
        host.Step(1);

        Assert.Single(log.Errors, e => e.Contains("check version failed: VersionFile.bytes unreadable", StringComparison.Ordinal));
        Assert.Equal(ProcedureState.CheckVersion, GameEntry.Procedure!.CurrProcedureState);
        // Not an endless splash: the stop screen says it.
        Assert.Equal("The game's version files cannot be read: VersionFile.bytes unreadable. " + StartupStop.ReinstallHint, StartupStop.Message);
    }

    [Fact]
    public void Focus_loss_stops_time_and_regain_runs_at_half_speed_for_one_game_second_only()
    {
        using var host = new TestHost();
        BootScene.Load();
        host.Step(2);
        // The splash is hidden first, so that finding it active after the focus loss shows that
        // the loss brought it back.
        MainEntry.HideSplash();

        host.Host.SimulateFocus(false);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(MainEntry.Instance!.SplashScreen!.ActiveSelf);

        host.Host.SimulateFocus(true);
        Assert.Equal(0.5f, Time.TimeScale);
        // At 60 frames a second and half speed, one game second takes 120 frames. After 115 steps
        // about 0.96 s have passed and the speed is still halved; ten more make about 1.04 s and
        // full speed is back.
        host.Step(115);
        Assert.Equal(0.5f, Time.TimeScale);
        host.Step(10);
        Assert.Equal(1f, Time.TimeScale);

        // Later changes of the time scale are not overridden.
        Time.TimeScale = 2f;
        host.Step(5);
        Assert.Equal(2f, Time.TimeScale);

        // While a store purchase runs, its dialog stays in front: no splash over it.
        MainEntry.HideSplash();
        global::TamselScript.Store.StoreMgr.Current!.SetPurchasing();
        host.Host.SimulateFocus(false);
        // A running purchase holds back only the splash; time is stopped as before.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(MainEntry.Instance!.SplashScreen!.ActiveSelf);
    }

    [Fact]
    public void While_paused_neither_timers_nor_procedures_advance()
    {
        using var host = new TestHost();
        BootScene.Load();
        host.Step(1);
        var fired = 0;
        // The delay is 0.1 s, about six frames, so the 30 paused frames below would be far more
        // than enough to fire it.
        GameEntry.Time!.CreateDelayAction(0.1f, () => fired++);

        host.Host.SimulatePause(true);
        Assert.True(GameEntry.PauseEventProperty.Value);
        host.Step(30);
        Assert.Equal(0, fired);

        host.Host.SimulatePause(false);
        // A single frame is enough after the pause. The timers were not updated while paused, but
        // the delay had run out by the clock, so the action fires at the first update.
        host.Step(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Error_lines_reach_the_engine_log_the_error_report_and_the_log_file_at_quit()
    {
        var analytics = new Analytics();
        string dataDir;
        using (var log = new LogCapture())
        using (var host = new TestHost())
        {
            dataDir = host.DataDir;
            BootScene.Load();
            host.Step(1);
            // Set only after the first step, so the start-up events went elsewhere and this list
            // begins with what follows.
            PlatformSdks.Analytics = analytics;
            GameEntry.LogError(LogCategory.UI, "form {0} missing", "FormTopBar");

            Assert.Contains("tamselLog==UI==form FormTopBar missing", log.Errors);
            Assert.Contains("err_report_analytics:uid=,msg=tamselLog==UI==form FormTopBar missing", analytics.Events);
            // The log file is read only after the shutdown, because the lines are expected in it
            // at quit.
            host.Host.Shutdown();
            var file = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "Reporter"), "*-Start.txt"));
            var text = File.ReadAllText(file);
            Assert.Contains("|Error|tamselLog==UI==form FormTopBar missing", text);
            // A line from the first procedure, logged before the error, shows that the file holds
            // the whole run and not just errors.
            Assert.Contains("|Log|Procedure Launch==>> OnEnter()", text);
        }
    }

    /// <summary>
    /// Spaces and signs are accepted. Without the parentheses or the comma the whole pair is (0,
    /// 0), but a single unreadable number becomes 0 on its own: "(x,7)" gives (0, 7).
    /// </summary>
    [Theory]
    [InlineData("(3,7)", 3, 7)]
    [InlineData(" ( 12 , -4 ) ", 12, -4)]
    [InlineData("3,7", 0, 0)]
    [InlineData("(3 7)", 0, 0)]
    [InlineData("(x,7)", 0, 7)]
    public void Int_pairs_read_from_parentheses(string text, int x, int y) =>
        Assert.Equal((x, y), GameEntry.ParseIntPair(text));

    /// <summary>
    /// A kill right after a choice on the settings screen must not lose it: with the screen still open, the language
    /// and a switch are in the preference file within the next frames, read back by a store of its own.
    /// </summary>
    [Fact]
    public void Settings_changed_under_the_open_settings_screen_are_in_the_file_at_once()
    {
        using var host = new TestHost();
        ProcedurePreload.LoginTask = done => done();
        ProcedurePreload.WorldTask = done => done();
        BootScene.Load();
        Assert.True(host.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.Game));
        GameEntry.UI!.OpenFormOfType<global::TamselScript.UI.FormSetting>();
        global::TamselScript.UI.FormSetting? form = null;
        // Waits until the form exists, has its toggle bound and is active. The assignment inside
        // the condition leaves the form found in the local for the steps below.
        Assert.True(host.StepUntil(() => (form = GameEntry.UI.GetForm<global::TamselScript.UI.FormSetting>("FormSetting")) is { musicToggle: not null } f && f.IsActive()));

        form!.musicToggle!.IsOn = false;
        form.btnLanguage!.ClickAction!.Invoke();
        global::TamselScript.UI.FormLanguage? list = null;
        // Being open is not enough for the list: the wait also covers the cell for Deutsch, which
        // can be clicked only once the scroller has it among its active cells.
        Assert.True(host.StepUntil(() => (list = GameEntry.UI.GetForm<global::TamselScript.UI.FormLanguage>("FormLanguage")) is { } l
            && l.IsActive() && l._scroller!.ActiveCellViews.Cast<global::TamselScript.UI.FormLanguageCellView>().Any(v => v.Language == Language.Deutsch)));
        list!._scroller!.ActiveCellViews.Cast<global::TamselScript.UI.FormLanguageCellView>().Single(v => v.Language == Language.Deutsch).btnConfirm!.ClickAction!.Invoke();
        // The list may have opened in the frame right after the switch changed: such a change waits one quiet frame.
        host.Step(2);

        // The settings form must still be open here, otherwise the save could have come from
        // closing it.
        Assert.True(form.IsActive());
        // A new store on the same path reads what is in the file, not the values the running store
        // has in memory.
        var stored = new Engine.Storage.PreferenceStore(Engine.Storage.Prefs.Store.FilePath).GetString(LocalPrefsDataMgr.IntMapKey);
        Assert.NotEmpty(stored);
        var ints = System.Text.Json.Nodes.JsonNode.Parse(stored)!;
        Assert.Equal((int)Language.Deutsch, ints["Language"]?.GetValue<int>());
        Assert.Equal(0, ints["MusicOpen"]?.GetValue<int>());
    }
}
