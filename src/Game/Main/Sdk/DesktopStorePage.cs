using Engine;
using Engine.Logging;

namespace Main;

/// <summary>
/// The desktop store page: no store app exists here, so opening the page only records it (an analytics line
/// "store_page_open" with the application id) and starts no outside program. With
/// <see cref="SimulateVisit"/> on, the window loses focus and gets it back a moment later, as after a visit to
/// the store, so the game's return-from-store flow runs.
/// </summary>
public sealed class DesktopStorePage : IStorePage
{
    private readonly DesktopAnalyticsRecorder? _recorder;

    public DesktopStorePage(DesktopAnalyticsRecorder? recorder)
    {
        _recorder = recorder;
        EngineLog.Info("Store page: desktop adapter; store visits are recorded, no store app is opened.");
    }

    public bool SimulateVisit { get; set; } = true;
    public double VisitSeconds { get; set; } = 1;
    public List<string> OpenedPages { get; } = new();

    public void OpenStorePage(string applicationId, string storePackage)
    {
        OpenedPages.Add(applicationId);
        _recorder?.Record("store_page_open", applicationId, new Dictionary<string, object?> { ["store_package"] = storePackage });
        EngineLog.Info($"Store page of {applicationId} recorded (desktop).");
        if (!SimulateVisit) return;
        var runtime = EngineRuntime.Current;
        SdkDispatcher.Schedule(0, () => runtime.NotifyFocus(false));
        SdkDispatcher.Schedule(VisitSeconds, () => runtime.NotifyFocus(true));
    }
}
