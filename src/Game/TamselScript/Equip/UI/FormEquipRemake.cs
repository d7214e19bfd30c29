using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// A finished smithing order: the piece it made, collected into the bag, or remade into the product's remake
/// product (paid, or after a rewarded ad). In guide mode the remake button is always there and the remake views
/// are not; a successful collect ends guide mode.
/// </summary>
public class FormEquipRemake : UIFormBase
{
    public const int LackTextId = 104;

    [Serialized] public UIAnimButton? _btnRemake;
    [Serialized] public UIAnimButton? _btnGain;
    [Serialized] public SceneObject[] remakeViews = [];
    [Serialized] public AdButton? adEntry;
    [Serialized] public EquipDescription? _detail;
    [Serialized] public RectTransform? _delayRefreshBox;
    [Serialized] public RectTransform? _txtBound;

    private bool _guideMode;

    public EquipProduct? Order { get; private set; }
    public bool GuideMode => _guideMode;

    private static EquipStore Store => EquipStore.Instance;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
        _btnRemake?.SetClickAction(() => Remake());
        _btnGain?.SetClickAction(() => Collect());
        adEntry?.Setup(false, ok => { if (ok) Remake(); });
        RefreshViews();
        foreach (var rect in new[] { _txtBound, _delayRefreshBox })
            if (rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public void SetOrder(EquipProduct order)
    {
        Order = order;
        Redraw();
    }

    public void SetGuideMode(bool on)
    {
        _guideMode = on;
        RefreshViews();
    }

    private void RefreshRemakeButton() =>
        _btnRemake?.SceneObject.SetActive(_guideMode || (Order is not null && Store.CanRemake(Order.Pid)));

    private void RefreshViews()
    {
        RefreshRemakeButton();
        foreach (var v in remakeViews) v.SetActive(!_guideMode);
    }

    private void Redraw()
    {
        if (Order?.Record is { } record) _detail?.SetEquip(record.Uid);
        RefreshRemakeButton();
        var row = Order is null ? null : DataTableManager.Instance?.Equip_StoreProduct?.Get(Order.ConfigId, log: false);
        var remakable = row is { RemakeProductId: not 0 };
        foreach (var v in remakeViews) v.SetActive(remakable && !_guideMode);
    }

    public OperationResult Remake()
    {
        if (Order is null) return OperationResult.Unkown;
        var result = Store.RemakeProduct(Order.Pid, out _);
        if (result == OperationResult.LackRes) UIExtension.ShowFormattedTips(LackTextId, "");
        if (result != OperationResult.Success) return result;
        UIServices.PlaySound(UIAudioId.UIEquipStore_ReMake);
        PlayAnim(BirthClip, true);
        Redraw();
        if (!_guideMode && GameEntry.Analytics is { } analytics)
        {
            analytics.SetEventTrigger(AnalyticsEvent.WATCH_AD_EQUIP_REMAKE, adEntry is null ? "" : adEntry.SceneObject.Name);
            analytics.SendEvent(AnalyticsEvent.WATCH_AD_EQUIP_REMAKE);
        }
        return result;
    }

    public bool Collect()
    {
        if (Order is null || !Store.CollectProduct(Order.Pid)) return false;
        Close();
        if (_guideMode)
        {
            _guideMode = false;
            RefreshViews();
        }
        return true;
    }
}
