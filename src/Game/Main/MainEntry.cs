using System.Globalization;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;

namespace Main;

/// <summary>
/// The component of the boot scene that the engine creates first. At its creation it reads its settings and
/// device grade, creates the boot managers, fixes the content source and launches the framework root, which
/// exists when creation returns. Each frame it watches the back key and animates the splash.
/// </summary>
public sealed class MainEntry : Behaviour
{
    public const string ServerTypeKey = "ServerManager.ServerType";
    public const string ServerUrlKey = "ServerManager.ServerType.URL";
    public const string ForcedChannel = "GooglePlay";

    // Splash pulse: a fixed step per frame, not per second.
    private const float SplashPhaseSeconds = 2f;
    private const float SplashTimerStep = 0.033f;
    private const float PulseStep = 0.004125f;

    public ParamsSettings? m_ParamsSettings;
    public DeviceGrade m_CurrDeviceGrade;
    public SceneObject? SplashScreen;
    /// <summary>Server switch button, optional: hidden whenever the splash is shown.</summary>
    public SceneObject? SwitchServerBtn;
    public TextRenderer? VersionTxt;
    /// <summary>Device id line of the splash, optional: "&lt;device id&gt; is loading..." whenever the splash is shown.</summary>
    public TextRenderer? DeiviceIdTxt;
    public Transform[] SplashAnimObjs = Array.Empty<Transform>();

    private float _splashTimer;
    private int _splashPhase;
    private int _pulseDirection = 1;

    private static string s_gameServerUrl = "";

    public static MainEntry? Instance { get; private set; }
    public static ParamsSettings ParamsSettings { get; private set; } = new();
    public static DeviceGrade CurrDeviceGrade { get; private set; }
    public static ClassObjectPool ClassObjectPool { get; private set; } = new();
    public static SysDataMgr SysDataMgr { get; private set; } = new();
    public static HotfixManager HotfixManager { get; private set; } = new();
    /// <summary>Bundle and content-package downloads; ticked every frame by the boot component.</summary>
    public static DownloadManager DownloadManager { get; private set; } = new();
    /// <summary>The check-version controller (the version lists of the bundles); CheckVersion waits for it.</summary>
    public static ICheckVersionController? ResourceManager { get; internal set; }
    public static int HttpRetry { get; internal set; }
    public static int HttpRetryInterval { get; internal set; }

    /// <summary>The splash phase (0 to 2) and timer, for the splash's observers.</summary>
    public int SplashPhase => _splashPhase;
    public float SplashTimer => _splashTimer;

    protected override void OnCreate()
    {
        Instance = this;
        // The desktop has no screen time-out to keep off; the log lets every kind through.
        EngineLog.Enabled = true;
        EngineLog.MinimumKind = LogKind.Info;

        CurrDeviceGrade = m_CurrDeviceGrade;
        if (m_ParamsSettings is null) LogError(BootLogCategory.Framework, "the boot scene names no ParamsSettings asset");
        ParamsSettings = m_ParamsSettings ?? new ParamsSettings();
        ServerSettings.Current = BuiltinResources.Load<ServerSettings>(ServerSettings.ResourceName) ?? new ServerSettings();
        if (ServerSettings.LauncherContentServerBaseUrl is { Length: > 0 } cdn) ServerSettings.Current.ContentServerBaseUrl = cdn;
        ForgetGameServerUrl();

        HttpRetry = ParamsSettings.GetGradeParamData("Http_Retry", CurrDeviceGrade);
        HttpRetryInterval = ParamsSettings.GetGradeParamData("Http_RetryInterval", CurrDeviceGrade);

        CreateBootManagers();

        var gameSettings = BuiltinResources.Load<GameSettings>(GameSettings.ResourceName) ?? new GameSettings();
        var channel = SysDataMgr.CurrChannelConfig!;
        channel.Channel = gameSettings.CdnChannel.ToString();
        channel.SourceVersion = gameSettings.SourceVersion;

        ResourceManager?.Init(Application.PersistentDataPath, Application.ContentPath);

        HotfixManager.LaunchFramework();

        // Every later reader of the content source sees this channel, whatever the settings asset said.
        channel.Channel = ForcedChannel;
    }

    /// <summary>
    /// The boot managers, in creation order.
    /// </summary>
    private static void CreateBootManagers()
    {
        DownloadManager = new DownloadManager();
        DownloadManager.Init();
        ResourceManager = new ResourceManager { TrackEvent = PlatformSdks.Track };
        ClassObjectPool = new ClassObjectPool();
        SysDataMgr = new SysDataMgr();
        StartupStop.Reset();
        HotfixManager = new HotfixManager();
    }

    protected override void OnStart()
    {
        // The version alone: the store channel is the build's business, not the player's.
        SetVersionText(string.Format(CultureInfo.InvariantCulture, "{0}({1})", GetAppVersionName(), GetAppVersionCode()));
        ContentUpdateRunner.StartIfRequested(this);
    }

    protected override void OnUpdate()
    {
        DownloadManager.OnUpdate();
        UpdateBackKey();
        if (SplashScreen is not null && SplashScreen.ActiveInHierarchy) UpdateSplash();
    }

    /// <summary>
    /// Esc closes the top form, and quitting asks first; before the forms can show (the boot) Esc does nothing, since
    /// nothing could ask: the window's own close button still ends the game.
    /// </summary>
    private static void UpdateBackKey()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // The rewarded ad's stand-in screen takes its own Esc.
        if (PlatformServices.RewardedAds is DesktopRewardedAds ads && (ads.IsShowing || ads.TookEscThisFrame)) return;
        if (TamselFramework.GameEntry.UI is { } ui) TamselScript.UI.BackKey.Press(ui, Application.Quit);
    }

    private void UpdateSplash()
    {
        if (_splashTimer <= 0)
        {
            _splashPhase = (_splashPhase + 1) % 3;
            _pulseDirection = -1;
            _splashTimer = SplashPhaseSeconds;
        }
        _splashTimer -= SplashTimerStep;
        for (var i = 0; i < SplashAnimObjs.Length; i++)
        {
            var t = SplashAnimObjs[i];
            if (t is null) continue;
            var s = t.LocalScale;
            if (i % 3 == _splashPhase)
            {
                if (s.X <= 0.95f) _pulseDirection = 1;
                else if (s.X > 1.05f) _pulseDirection = -1;
                s.X += _pulseDirection * PulseStep;
                s.Y += _pulseDirection * PulseStep;
            }
            else if (s.X < 0.99f)
            {
                s.X += PulseStep;
                s.Y += PulseStep;
            }
            else if (s.X > 1.01f)
            {
                s.X -= PulseStep;
                s.Y -= PulseStep;
            }
            t.LocalScale = s;
        }
    }

    protected override void OnAppQuit()
    {
        DownloadManager.Dispose();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static void ShowSplash()
    {
        var self = Instance;
        if (self is null) return;
        self.SplashScreen?.SetActive(true);
        if (self.DeiviceIdTxt is { } deviceLine) deviceLine.Text = DeviceUtil.GetDeviceId() + " is loading...";
        self.SwitchServerBtn?.SetActive(false);
    }

    public static void HideSplash()
    {
        var self = Instance;
        if (self is null) return;
        StopSplashAnimation();
        self.SplashScreen?.SetActive(false);
        TamselFramework.GameEntry.SetScreensShown(true);
    }

    public static void StopSplashAnimation()
    {
        var self = Instance;
        if (self is null) return;
        foreach (var t in self.SplashAnimObjs)
            if (t is not null) t.LocalScale = new System.Numerics.Vector3(1, 1, 0);
        self._splashTimer = 0;
    }

    public static void SetVersionText(string text)
    {
        var txt = Instance?.VersionTxt;
        if (txt is not null) txt.Text = text;
    }

    public static string GetAppVersionName()
    {
        try { return Application.VersionName ?? ""; }
        catch (Exception) { return ""; }
    }

    public static int GetAppVersionCode()
    {
        try { return Application.VersionCode; }
        catch (Exception) { return -1; }
    }

    /// <summary>
    /// The game server's base URL, read once. A custom server stored in the preferences (server type 1) is used
    /// only when this build allows custom servers; otherwise the production server.
    /// </summary>
    public static string GetGameServerUrl()
    {
        if (s_gameServerUrl.Length > 0) return s_gameServerUrl;
        var settings = ServerSettings.Current;
        var type = Prefs.GetInt(ServerTypeKey, 0);
        string url;
        if (type == 1 && settings.AllowCustomServer)
        {
            url = Prefs.GetString(ServerUrlKey, "");
            if (string.IsNullOrWhiteSpace(url)) url = settings.DefaultCustomServerUrl;
        }
        else
        {
            if (type == 1) LogError(BootLogCategory.NetWork, "a custom game server is stored but this build does not allow custom servers; using the production server");
            url = settings.ProductionServerUrl;
        }
        s_gameServerUrl = url;
        EngineLog.Info($"Game server: {url}");
        return url;
    }

    /// <summary>Drops the cached game-server URL (a new boot reads the preferences again).</summary>
    internal static void ForgetGameServerUrl() => s_gameServerUrl = "";

    public static void ReportDownloadRetry(string url, int retryCount, string requestResult) =>
        PlatformSdks.Track("CheckUpdate_DownloadRetry", new Dictionary<string, object?>
        {
            ["url"] = url,
            ["retry_times"] = retryCount,
            ["result"] = requestResult,
        });

    /// <summary>The boot error log: "tamselLog=={category}=={message}" to the engine log and, once ready, the crash report.</summary>
    public static void LogError(BootLogCategory category, object? message, params object?[] args)
    {
        var text = FormatMessage(message, args);
        EngineLog.Error($"tamselLog=={category}=={text}");
        var crash = PlatformSdks.CrashReport;
        if (crash is not null && crash.IsReady) crash.RecordNonFatal(new Exception($"Repoerting Error :{category}=={text}"));
    }

    public static void Log(BootLogCategory category, object? message, params object?[] args) { }
    public static void LogInfo(BootLogCategory category, object? message, params object?[] args) { }

    internal static string FormatMessage(object? message, object?[]? args)
    {
        var text = message?.ToString() ?? "";
        if (args is null || args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text + " " + string.Join(", ", args); }
    }
}
