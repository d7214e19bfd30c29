using Engine.Logging;
using Engine.Objects;
using Main;
using R3;

namespace TamselScript.AnalyticsModule;

/// <summary>
/// Starts the crash-report SDK, links its installation id to the player's account, the game-server requests
/// and the analytics SDK, and offers <see cref="ReportError"/>, the one path by which the game's error logs
/// reach the engine log, the crash-report service and analytics. The SDK answers on its own threads; each
/// answer is handed to the main thread before it is used.
/// </summary>
public sealed class CrashReportInit : Behaviour
{
    private bool initialised;
    private object? appInstance;

    // Every login applies the id again, for the life of the app.
    private static IDisposable? s_loginSubscription;

    public object? AppInstance => appInstance;

    /// <summary>The installation id once it arrived (none before).</summary>
    public string? InstallationId { get; private set; }

    private static ICrashReportPlatform? Sdk => PlatformServices.CrashReport;

    protected override void OnCreate()
    {
        var sdk = Sdk;
        SdkDispatcher.EnsurePump();
        sdk?.SetDebugLogLevel();
        initialised = false;
        if (sdk is not null)
        {
            sdk.CheckAndFixDependenciesAsync().ContinueWith(t =>
            {
                var status = t.IsCompletedSuccessfully ? t.Result : CrashDependencyStatus.UnavailableOther;
                SdkDispatcher.Post(() => OnDependencyStatus(status));
            }, TaskScheduler.Default);
        }
        SceneObject.KeepAcrossSceneLoads(SceneObject);
    }

    private void OnDependencyStatus(CrashDependencyStatus status)
    {
        if (IsDestroyed) return;
        var sdk = Sdk;
        if (status != CrashDependencyStatus.Available || sdk is null)
        {
            ReportError("Could not resolve all crash-report SDK dependencies: " + status);
            OnInitFinish(false);
            return;
        }
        appInstance = sdk.DefaultApp;
        sdk.ReportUncaughtExceptionsAsFatal = true;
        OnInitFinish(true);
    }

    private void OnInitFinish(bool success)
    {
        if (success) InitCrashReportIdAsync();
    }

    private void InitCrashReportIdAsync()
    {
        if (initialised) return;
        initialised = true;
        EngineLog.Info(nameof(InitCrashReportIdAsync));
        var sdk = Sdk;
        if (sdk is null) return;
        sdk.GetInstallationIdAsync().ContinueWith(t =>
        {
            var id = t.IsCompletedSuccessfully ? t.Result ?? "" : "";
            SdkDispatcher.Post(() => OnInstallationId(id));
        }, TaskScheduler.Default);
    }

    private void OnInstallationId(string id)
    {
        InstallationId = id;
        EngineLog.Info(nameof(InitCrashReportIdAsync) + " appInstanceId:" + id);
        var login = GameServices.Login;
        if (login.IsLogin.CurrentValue)
        {
            ApplyInstallationId(id);
            return;
        }
        s_loginSubscription?.Dispose();
        s_loginSubscription = login.IsLogin.Where(static v => v).Subscribe(_ => ApplyInstallationId(id));
    }

    private static void ApplyInstallationId(string id)
    {
        var sdk = Sdk;
        sdk?.SetUserId(GameServices.Login.AccountId);
        if (string.IsNullOrEmpty(id)) return;
        if (sdk is not null) GameServices.SetCommonHeader(sdk.InstallationIdHeader, id);
        try { PlatformServices.AnalyticsUser?.SetCrashReportAppInstanceId(id); }
        catch (Exception e) { EngineLog.Error("E_ERROR_Analytics >>>>" + e); }
    }

    /// <summary>
    /// An error to the engine's error log, a line of the crash-report SDK and the analytics event
    /// "err_report_analytics" (uid, msg). Usable from anywhere, before the component exists too.
    /// </summary>
    public static void ReportError(string message)
    {
        EngineLog.Error(message);
        try { PlatformSdks.CrashReport?.Log(message); }
        catch (Exception e) { EngineLog.Warning("The crash-report SDK refused a line: " + e.Message); }
        try
        {
            PlatformSdks.Analytics?.Track(AnalyticsEventNames.ErrReportAnalytics, new Dictionary<string, object?>
            {
                ["uid"] = GameServices.Login.AccountId,
                ["msg"] = message,
            });
        }
        catch (Exception e)
        {
            EngineLog.Warning("The analytics SDK refused an error report: " + e.Message);
        }
    }

    /// <summary>Drops the login subscription; for a fresh run.</summary>
    internal static void ResetForNewRun()
    {
        s_loginSubscription?.Dispose();
        s_loginSubscription = null;
    }
}
