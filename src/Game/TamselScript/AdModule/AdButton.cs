using Engine.Logging;
using Engine.Objects;
using TamselScript.AnalyticsModule;

namespace TamselScript.AdModule;

/// <summary>
/// The screen button of an ad offer: reads the offer's reason and watch limit, keeps the watch count of the
/// ad-exchange record, shows the ad on click and records each successful watch.
/// </summary>
public sealed class AdButton : Behaviour
{
    public const int LimitReachedTip = 30105;
    public const string AdsDialogForm = "FormAdsDialog";
    public const string WatchAdSuccessKey = "CommonEventDefine.WatchAdSuccess";

    public IAnimButton? _btn;
    public int ConfigId;
    public bool AutoShowSelf = true;
    public AdShowCount? AdShowCount;
    public Action<bool>? WatchAdFinal;
    public Func<bool>? CheckClick;

    /// <summary>
    /// Set: a watched ad of an offer counts only once the server has recorded it. Until its answer the button stays
    /// off; a refusal (its error code) comes here and the owner's callbacks are told the ad did not pay.
    /// </summary>
    public Action<int>? ServerRefused;

    private int _watched;
    private int _limit;
    private Action<bool>? _stateCallback;

    /// <summary>Dispatches "CommonEventDefine.WatchAdSuccess" on the common event bus (GameEntry.Event).</summary>
    public static Action<string> DispatchNoParam { get; set; } = [Main.StandIn] (key) => EngineLog.Info("event " + key);

    public int WatchedCount => _watched;
    public int WatchLimit => _limit;

    protected override void OnCreate()
    {
        if (_btn is not null) _btn.ClickAction = OnClick;
        if (AdShowCount is null) AdShowCount = GetComponent<AdShowCount>();
        if (AutoShowSelf) RefreshExchangeItem();
    }

    public void RefreshExchangeItem()
    {
        if (ConfigId == 0) return;
        AdServices.Exchange.GetExchangeItem(ConfigId, OnExchangeItem);
    }

    private void OnExchangeItem(AdExchangeRecord? record)
    {
        if (record is null)
        {
            _stateCallback?.Invoke(false);
            return;
        }
        _watched = record.ShowedCount;
        _limit = AdServices.GetOffer(ConfigId)?.LimitTimes ?? 0;
    }

    public void Setup(bool refresh, Action<bool>? stateCallback)
    {
        if (refresh) RefreshExchangeItem();
        else SceneObject.SetActive(true);
        _stateCallback = stateCallback;
    }

    public void OnClick()
    {
        if (CheckClick is not null && !CheckClick()) return;
        if (ConfigId != 0 && _limit != 0 && _watched >= _limit)
        {
            GameServices.ShowFormattedTips(LimitReachedTip, "");
            return;
        }
        SetInteractable(false);
        var showCount = AdShowCount ??= GetComponent<AdShowCount>() ?? SceneObject.AddComponent<AdShowCount>();
        if (ConfigId != 0)
        {
            var row = AdServices.GetOffer(ConfigId);
            if (row is not null) showCount.reason = row.Reason;
        }
        var module = AdModule.Instance;
        if (!IsAlive(module))
        {
            EngineLog.Error("No ad module exists yet; the ad cannot be shown.");
            SetInteractable(true);
            _stateCallback?.Invoke(false);
            return;
        }
        module!.CheckAndShow(showCount.reason, showCount.seq, OnAdResult, OnAdNotReady);
    }

    private void OnAdResult(AdReason reason, bool success)
    {
        if (success && ServerRefused is { } refused && ConfigId != 0)
        {
            DispatchNoParam(WatchAdSuccessKey);
            AdServices.Exchange.RecordAdWatch(ConfigId, count =>
            {
                _watched = count;
                Finish(true);
            }, code =>
            {
                refused(code);
                Finish(false);
            });
            return;
        }
        if (success)
        {
            DispatchNoParam(WatchAdSuccessKey);
            AdServices.Exchange.RecordAdShown(ConfigId, count => _watched = count);
        }
        Finish(success);
    }

    private void Finish(bool success)
    {
        SetInteractable(true);
        _stateCallback?.Invoke(success);
        WatchAdFinal?.Invoke(success);
    }

    private void OnAdNotReady()
    {
        GameServices.OpenFormByName(AdsDialogForm);
        _stateCallback?.Invoke(false);
        SetInteractable(true);
    }

    public void SetInteractable(bool interactable)
    {
        if (_btn is not null) _btn.Interactable = interactable;
    }
}
