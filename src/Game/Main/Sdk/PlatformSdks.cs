using Engine.Logging;

namespace Main;

/// <summary>
/// The outside SDKs the boot and framework code report to. The analytics and crash-report adapters install
/// themselves here when they start; until then events and reports go to the engine log only.
/// </summary>
public static class PlatformSdks
{
    public static IAnalyticsSdk? Analytics { get; set; }
    public static ICrashReportSdk? CrashReport { get; set; }

    /// <summary>A start-up analytics event by name; also traced in the engine log.</summary>
    public static void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        EngineLog.Info($"analytics: {eventName}");
        Analytics?.Track(eventName, properties);
    }
}
