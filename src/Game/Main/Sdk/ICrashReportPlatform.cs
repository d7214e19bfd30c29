
namespace Main;

public enum CrashDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>
/// The crash-report SDK's start-up side. The asynchronous answers complete on the SDK's own threads; callers
/// hand them to the main thread before they use them.
/// </summary>
public interface ICrashReportPlatform : ICrashReportSdk
{
    /// <summary>The request header that carries the installation id: the SDK's name followed by "Id".</summary>
    string InstallationIdHeader { get; }

    void SetDebugLogLevel();
    Task<CrashDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The SDK's default app, or none before a successful dependency check.</summary>
    object? DefaultApp { get; }

    /// <summary>When on, exceptions nobody caught are reported as fatal crashes.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    void SetUserId(string? userId);
    Task<string> GetInstallationIdAsync();
}
