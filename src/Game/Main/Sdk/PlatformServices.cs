
namespace Main;

/// <summary>
/// The platform SDKs beside the two of <see cref="PlatformSdks"/>. Each adapter installs itself here when it
/// starts; a slot that is empty means the platform has no such service and callers do without it.
/// </summary>
public static class PlatformServices
{
    public static IAnalyticsUserSdk? AnalyticsUser { get; set; }
    public static IAdReportSdk? AdReports { get; set; }
    public static IAttributionSdk? Attribution { get; set; }
    public static ICrashReportPlatform? CrashReport { get; set; }
    public static IRewardedAdSdk? RewardedAds { get; set; }
    public static IGameServicesSignIn? SignIn { get; set; }
    public static IStorePage? StorePage { get; set; }
    public static IHaptics? Haptics { get; set; }

    /// <summary>Empties every slot here and in <see cref="PlatformSdks"/>.</summary>
    public static void Clear()
    {
        AnalyticsUser = null;
        AdReports = null;
        Attribution = null;
        CrashReport = null;
        RewardedAds = null;
        SignIn = null;
        StorePage = null;
        Haptics = null;
        PlatformSdks.Analytics = null;
        PlatformSdks.CrashReport = null;
    }
}
