using Engine.Logging;
using Engine.Platform;

namespace Main;

/// <summary>
/// Starts the desktop adapter of every platform SDK and installs each in <see cref="PlatformSdks"/> and
/// <see cref="PlatformServices"/>. Main thread, once a host exists. Dispose to take them out again.
/// </summary>
public sealed class DesktopSdks : IDisposable
{
    private DesktopSdks(SdkSettings settings, string dataPath)
    {
        Settings = settings;
        SdkDispatcher.EnsurePump();
        Analytics = new DesktopAnalyticsRecorder(dataPath, settings.AnalyticsMaxFileBytes);
        CrashReporter = new DesktopCrashReporter(dataPath);
        RewardedAds = new DesktopRewardedAds(settings.SimulatedAdSeconds, settings.SimulatedAdLoadSeconds);
        SignIn = new DesktopSignIn();
        StorePage = new DesktopStorePage(Analytics);
        Haptics = new DesktopHaptics();

        PlatformSdks.Analytics = Analytics;
        PlatformSdks.CrashReport = CrashReporter;
        PlatformServices.AnalyticsUser = Analytics;
        PlatformServices.AdReports = Analytics;
        PlatformServices.Attribution = Analytics;
        PlatformServices.CrashReport = CrashReporter;
        PlatformServices.RewardedAds = RewardedAds;
        PlatformServices.SignIn = SignIn;
        PlatformServices.StorePage = StorePage;
        PlatformServices.Haptics = Haptics;
    }

    /// <summary>The adapters currently installed by <see cref="Install"/>, if any.</summary>
    public static DesktopSdks? Current { get; private set; }

    public SdkSettings Settings { get; }
    public DesktopAnalyticsRecorder Analytics { get; }
    public DesktopCrashReporter CrashReporter { get; }
    public DesktopRewardedAds RewardedAds { get; }
    public DesktopSignIn SignIn { get; }
    public DesktopStorePage StorePage { get; }
    public DesktopHaptics Haptics { get; }

    /// <summary>
    /// Installs the adapters with the settings of <paramref name="settings"/>, or of the settings file in the
    /// persistent folder, else in the shipped content, else the defaults.
    /// </summary>
    public static DesktopSdks Install(SdkSettings? settings = null)
    {
        Current?.Dispose();
        var dataPath = Application.PersistentDataPath;
        if (settings is null)
        {
            var own = Path.Combine(dataPath, SdkSettings.FileName);
            var shipped = Path.Combine(Application.ContentPath, SdkSettings.FileName);
            settings = SdkSettings.Load(File.Exists(own) ? own : shipped);
        }
        else
        {
            settings.RegisterSecrets();
        }
        SdkSettings.Current = settings;
        Current = new DesktopSdks(settings, dataPath);
        EngineLog.Info("Platform SDKs: the desktop adapters are installed.");
        return Current;
    }

    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (ReferenceEquals(PlatformSdks.Analytics, Analytics)) PlatformServices.Clear();
        RewardedAds.Dispose();
        CrashReporter.Dispose();
        Analytics.Dispose();
    }
}
