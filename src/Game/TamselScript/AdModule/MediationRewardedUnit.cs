/*
 * Connects the base class's load and show logic to the SDK taken from
 * PlatformServices.RewardedAds. Init must succeed first: it subscribes to the SDK's events, and
 * the initialised event starts the first LoadAll. From then on the events drive the cycle: a load
 * resets the back-off and shows a pending placement, a failure schedules a delayed LoadAll, and an
 * ad that was hidden or failed to display leads to the next load. The inherited current record
 * gives the reports their Seq and placement, and BuildMeta joins it with the SDK's ad information.
 */
using System.Globalization;
using Engine.Logging;
using Main;

namespace TamselScript.AdModule;

/// <summary>
/// The rewarded-video unit on the mediation SDK; one instance for the life of the app. Every SDK callback is
/// handled on the main thread (a callback from another thread is handed over first), and at most one
/// back-off reload is scheduled at a time.
/// </summary>
public sealed class MediationRewardedUnit : RewardedAdUnit
{
    private static MediationRewardedUnit? s_instance;

    /// <summary>
    /// Null until Init succeeds and again after Detach; Load and Show then do nothing and IsReady
    /// answers false.
    /// </summary>
    private IRewardedAdSdk? _sdk;
    /// <summary>
    /// Failed loads since the last successful one, counted over the ad units together; it sets the
    /// length of the back-off.
    /// </summary>
    private int retryAttempt;
    private IDisposable? _reload;

    public static MediationRewardedUnit Instance => s_instance ??= new MediationRewardedUnit();

    public int RetryAttempt => retryAttempt;

    /// <summary>The delay of the reload now scheduled, or none.</summary>
    public double? ScheduledReloadDelay { get; private set; }

    public bool IsInitialised => _sdk is not null;

    public void Init(string sdkKey, string[]? unitIds)
    {
        // Both checks come before Detach, so a refused Init leaves an earlier set-up in place.
        if (unitIds is null || unitIds.Length == 0)
        {
            EngineLog.Error("Rewarded ads: set the ad-unit ids when initialising.");
            return;
        }
        var sdk = PlatformServices.RewardedAds;
        if (sdk is null)
        {
            EngineLog.Warning("Rewarded ads: there is no ad SDK on this platform.");
            return;
        }
        // Without this a second Init would leave the handlers subscribed twice, and one reward
        // would be reported twice.
        Detach();
        _sdk = sdk;
        // The copy keeps later changes to the caller's array out of LoadAll's loop.
        this.unitIds = (string[])unitIds.Clone();
        SdkDispatcher.EnsurePump();
        // Subscribed before Initialize, so that an answer raised during that call is not missed.
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(sdkKey);
        sdk.Initialize();
        sdk.Loaded += OnLoaded;
        sdk.LoadFailed += OnLoadFailed;
        sdk.Displayed += OnDisplayed;
        sdk.Clicked += OnClicked;
        sdk.RevenuePaid += OnRevenuePaid;
        sdk.Hidden += OnHidden;
        sdk.DisplayFailed += OnDisplayFailed;
        sdk.RewardReceived += OnRewardReceived;
    }

    private void Detach()
    {
        // The reload is cancelled ahead of the SDK check, so a delayed LoadAll does not outlive
        // the subscriptions.
        _reload?.Dispose();
        _reload = null;
        ScheduledReloadDelay = null;
        var sdk = _sdk;
        if (sdk is null) return;
        sdk.Initialized -= OnSdkInitialized;
        sdk.Loaded -= OnLoaded;
        sdk.LoadFailed -= OnLoadFailed;
        sdk.Displayed -= OnDisplayed;
        sdk.Clicked -= OnClicked;
        sdk.RevenuePaid -= OnRevenuePaid;
        sdk.Hidden -= OnHidden;
        sdk.DisplayFailed -= OnDisplayFailed;
        sdk.RewardReceived -= OnRewardReceived;
        _sdk = null;
    }

    public override void Load(string unitId) => _sdk?.LoadRewardedAd(unitId);
    public override bool IsReady(string unitId) => _sdk?.IsRewardedAdReady(unitId) ?? false;
    public override void Show(string unitId) => _sdk?.ShowRewardedAd(unitId);

    private void OnSdkInitialized() => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnSdkInitialized");
        EngineLog.Info("Rewarded ads: the ad SDK is initialised; loading ads.");
        LoadAll();
    });

    private void OnLoaded(string unitId, AdInfo info) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdLoadedEvent " + info);
        retryAttempt = 0;
        NotifyAvailability();
        if (showPending)
        {
            // The null callback keeps the one stored when the show was asked for. The flag is
            // cleared after the call because ShowForPlacement sets it again when no unit is ready;
            // a pending show is thus tried once.
            ShowForPlacement(pendingPlacement, null);
            showPending = false;
        }
        var meta = BuildMeta(info);
        Report(new AdReport
        {
            Kind = AdReportKind.LoadEnd,
            UnitId = meta.UnitId ?? "",
            AdType = AdUtils.RewardedVideo,
            Network = meta.Platform,
            DurationMs = NowMs() - loadStart,
            Success = true,
            Seq = meta.Seq ?? "",
            ErrorCode = 0,
            ErrorMessage = "",
        });
    });

    private void OnLoadFailed(string unitId, AdErrorInfo error) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdLoadFailedEvent");
        NotifyAvailability();
        retryAttempt++;
        ScheduleReload(retryAttempt);
        Report(new AdReport
        {
            Kind = AdReportKind.LoadEnd,
            UnitId = unitId,
            AdType = AdUtils.RewardedVideo,
            Network = 0,
            DurationMs = NowMs() - loadStart,
            Success = false,
            Seq = current.Seq ?? "",
            ErrorCode = error.Code,
            ErrorMessage = error.Message,
        });
    });

    private void ScheduleReload(int attempt)
    {
        // The delay doubles with each failure up to the sixth: 2, 4, 8, 16, 32, 64, and 64 from
        // then on.
        var delay = Math.Pow(2, Math.Min(6, attempt));
        // One reload at a time: a burst of failures must not start parallel reload chains.
        _reload?.Dispose();
        ScheduledReloadDelay = delay;
        // Declared apart from its assignment so that the callback can refer to its own handle.
        IDisposable? handle = null;
        handle = SdkDispatcher.Schedule(delay, () =>
        {
            handle?.Dispose();
            // A callback whose reload has been replaced by a newer one must leave the newer one's
            // handle and delay alone.
            if (ReferenceEquals(_reload, handle))
            {
                _reload = null;
                ScheduledReloadDelay = null;
            }
            LoadAll();
        });
        _reload = handle;
    }

    private void OnDisplayed(string unitId, AdInfo info) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdDisplayedEvent");
        var meta = BuildMeta(info);
        Report(ShowReport(AdReportKind.Show, meta));
    });

    private void OnClicked(string unitId, AdInfo info) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdClickedEvent " + info);
        var meta = BuildMeta(info);
        Report(ShowReport(AdReportKind.Click, meta));
        Report(ShowReport(AdReportKind.ConversionByClick, meta));
    });

    private void OnRewardReceived(string unitId, AdReward reward, AdInfo info) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdReceivedRewardEvent");
        // Built before the listeners run: one of them may start a load, whose ReportLoadBegin
        // replaces current and with it the Seq and placement of this ad.
        var meta = BuildMeta(info);
        NotifyRewarded(current.PlacementId ?? "");
        Report(ShowReport(AdReportKind.Rewarded, meta));
        Report(ShowReport(AdReportKind.ConversionByRewarded, meta));
    });

    private void OnRevenuePaid(string unitId, AdInfo info)
    {
        // Built where it arrives, reported on the main thread.
        var meta = BuildMeta(info);
        SdkDispatcher.Post(() =>
        {
            Report(new AdReport
            {
                Kind = AdReportKind.Paid,
                UnitId = meta.UnitId ?? "",
                AdType = AdUtils.RewardedVideo,
                Network = meta.Platform,
                Placement = meta.PlacementId ?? "",
                Seq = meta.Seq ?? "",
                Mediation = meta.Mediation,
                MediationUnitId = meta.MediationUnitId ?? "",
                Value = meta.Value,
                Precision = meta.Precision ?? "",
                Country = meta.Country ?? "",
            });
            // The paid report has already gone out here, so a failing attribution SDK costs just
            // its own event.
            try
            {
                PlatformServices.Attribution?.SendEvent(IAttributionSdk.AdViewEvent, new Dictionary<string, string>
                {
                    [IAttributionSdk.RevenueParameter] = meta.Value.ToString(CultureInfo.InvariantCulture),
                });
            }
            catch (Exception e)
            {
                EngineLog.Warning("The attribution SDK refused the ad revenue: " + e.Message);
            }
        });
    }

    private void OnHidden(string unitId, AdInfo info) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdHiddenEvent " + info);
        LoadAll();
    });

    private void OnDisplayFailed(string unitId, AdErrorInfo error, AdInfo info) => SdkDispatcher.RunOnMainThread(() =>
    {
        DebugLog("OnRewardedAdFailedToDisplayEvent " + info);
        LoadAll();
    });

    /// <summary>
    /// For platform 3 the unit is the one ShowForPlacement stored, otherwise the network's
    /// placement; when that is empty the SDK's ad-unit identifier stands in. For example "BigoAds"
    /// with an empty placement and identifier "u1" gives platform 16, mediation 1 and unit "u1".
    /// </summary>
    private AdMeta BuildMeta(AdInfo info)
    {
        DebugLog("PrintAdInfo: " + info);
        var platform = AdUtils.GetPlatform(info.NetworkName);
        var unit = platform == 3 ? current.UnitId : info.NetworkPlacement;
        if (string.IsNullOrEmpty(unit) && !string.IsNullOrEmpty(info.AdUnitIdentifier)) unit = info.AdUnitIdentifier;
        return new AdMeta
        {
            Seq = current.Seq ?? "",
            PlacementId = current.PlacementId ?? "",
            Type = AdUtils.RewardedVideo,
            Platform = platform,
            UnitId = unit,
            Mediation = AdUtils.GetMediation(platform),
            MediationUnitId = info.AdUnitIdentifier,
            Value = info.Revenue,
            Precision = info.RevenuePrecision,
            Country = _sdk?.CountryCode ?? "",
        };
    }

    private static AdReport ShowReport(AdReportKind kind, AdMeta meta) => new()
    {
        Kind = kind,
        UnitId = meta.UnitId ?? "",
        AdType = AdUtils.RewardedVideo,
        Network = meta.Platform,
        Placement = meta.PlacementId ?? "",
        Seq = meta.Seq ?? "",
    };

    private static void DebugLog(string line)
    {
        // A failure of the debug log is swallowed, since it would otherwise cut short the SDK
        // callback that wrote the line.
        try { PlatformServices.AnalyticsUser?.DebugLog(line); }
        catch (Exception) { }
    }

    /// <summary>Drops the instance and its SDK subscriptions; for a fresh run.</summary>
    internal static void ResetForNewRun()
    {
        // The listeners are static fields of the base class, so dropping the instance does not
        // clear them; ClearListeners does.
        s_instance?.Detach();
        s_instance = null;
        ClearListeners();
    }
}
