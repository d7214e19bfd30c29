using Engine.Logging;
using Engine.Objects;
using Main;
using TamselScript.AnalyticsModule;

namespace TamselScript.AdModule;

/// <summary>
/// Shows one rewarded ad for a reason and answers with a result callback, or with a not-ready callback when no
/// ad is loaded. Players with the no-ads privilege are answered with success at once. One instance, kept
/// across scene loads; at most one show is pending at a time. Main thread.
/// </summary>
public sealed class AdModule : Behaviour
{
    private readonly Dictionary<AdCallbackKind, Action<string>> _handlers = new();
    private readonly Action<string> _onReward;
    private readonly Action<bool> _onAvailability;
    private AdReason _pendingReason;
    private Action<AdReason, bool>? _pendingResult;
    private string _pendingSeq = "";
    private bool _registered;

    public AdModule()
    {
        _onReward = placement => Raise(AdCallbackKind.onShowSuccess, placement);
        _onAvailability = ready =>
        {
            if (!ready) Raise(AdCallbackKind.onShowFailed, "Fail");
        };
    }

    public static AdModule? Instance { get; private set; }

    public bool HasPendingShow => _pendingResult is not null;
    public AdReason PendingReason => _pendingReason;
    public string PendingSeq => _pendingSeq;

    protected override void OnCreate()
    {
        if (IsAlive(Instance))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        Instance = this;
        RegisterCallbacks();
        var settings = SdkSettings.Current;
        RewardedAdFacade.Init(settings.MediationSdkKey, settings.RewardedAdUnitIds);
    }

    private void RegisterCallbacks()
    {
        RewardedAdUnit.AddRewardListener(_onReward);
        RewardedAdUnit.AddAvailabilityListener(_onAvailability);
        _registered = true;
        _handlers.Clear();
        _handlers[AdCallbackKind.onShowSuccess] = _ => CompleteShow(true);
        _handlers[AdCallbackKind.onShowFailed] = _ => CompleteShow(false);
        _handlers[AdCallbackKind.onLoadFailed] = _ => CompleteShow(false);
        _handlers[AdCallbackKind.onInitFailed] = _ => { };
        _handlers[AdCallbackKind.onShow] = _ => { };
        _handlers[AdCallbackKind.onClick] = _ => { };
        _handlers[AdCallbackKind.onClickData] = _ => { };
        _handlers[AdCallbackKind.onClickImpressionData] = _ => { };
    }

    public void Raise(AdCallbackKind kind, string text)
    {
        if (_handlers.TryGetValue(kind, out var handler)) handler(text);
    }

    private void CompleteShow(bool success)
    {
        var callback = _pendingResult;
        if (callback is null) return;
        _pendingResult = null;
        callback(_pendingReason, success);
    }

    public void CheckAndShow(AdReason reason, string seq, Action<AdReason, bool>? onResult, Action? onNotReady)
    {
        if (GameServices.HasNoAdPrivilege())
        {
            onResult?.Invoke(reason, true);
            return;
        }
        EngineLog.Info("进入广告!!!");
        RewardedAdFacade.ReportToShow(reason.Placement());
        if (RewardedAdFacade.IsReady)
        {
            EngineLog.Info("广告准备好!!!");
            Show(reason, seq, onResult);
            return;
        }
        EngineLog.Info("广告没有准备!!!");
        onNotReady?.Invoke();
        RewardedAdFacade.Load();
    }

    private void Show(AdReason reason, string seq, Action<AdReason, bool>? onResult)
    {
        // An older show still open is answered with failure before it is replaced, so its caller is not left waiting.
        CompleteShow(false);
        _pendingReason = reason;
        _pendingResult = onResult;
        _pendingSeq = seq ?? "";
        RewardedAdFacade.Show(reason.Placement(), null);
    }

    /// <summary>Forgets the instance of an engine that is gone; for a fresh run.</summary>
    internal static void ResetForNewRun() => Instance = null;

    protected override void OnDestroy()
    {
        _pendingResult = null;
        if (_registered)
        {
            RewardedAdUnit.RemoveRewardListener(_onReward);
            RewardedAdUnit.RemoveAvailabilityListener(_onAvailability);
            _registered = false;
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
