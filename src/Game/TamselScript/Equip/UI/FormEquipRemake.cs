using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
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
/// are not; a successful collect ends guide mode. The remake button shows what a remake takes, each cost's icon and
/// count, the count red while the player holds less.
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
    /// <summary>The remake's costs on its button; its first entry is the pattern of the others.</summary>
    [Serialized] public RectTransform? _remakeCostRow;
    [Serialized] public PriceBtn? _remakeCost;

    private bool _guideMode;
    private readonly List<PriceBtn> _costEntries = new();
    private OnActionHandler? _onItemsChanged;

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

    // The counts follow the bag while the form is up: the guide tops the costs up with the form open.
    public override void OnShown()
    {
        base.OnShown();
        _onItemsChanged ??= _ => ShowRemakeCost();
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.GotItem, _onItemsChanged);
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.CostItem, _onItemsChanged);
    }

    public override void OnHidden()
    {
        base.OnHidden();
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.GotItem, _onItemsChanged);
        GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.CostItem, _onItemsChanged);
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

    private void RefreshRemakeButton()
    {
        _btnRemake?.SceneObject.SetActive(_guideMode || (Order is not null && Store.CanRemake(Order.Pid)));
        ShowRemakeCost();
    }

    /// <summary>The costs drawn on the remake button: one entry a cost, none (and no row) for a product without them.</summary>
    public IReadOnlyList<PriceBtn> RemakeCostEntries => _costEntries;

    private void ShowRemakeCost()
    {
        if (_remakeCost is null) return;
        if (_costEntries.Count == 0) _costEntries.Add(_remakeCost);
        var tables = DataTableManager.Instance;
        var costs = Order is null ? null : tables?.Equip_StoreProduct?.Get(Order.ConfigId, log: false)?.RemakeCostList;
        var n = costs?.Count ?? 0;
        _remakeCostRow?.SceneObject.SetActive(n > 0);
        var holder = _remakeCost.Transform.Parent;
        while (_costEntries.Count < n && holder is not null)
            _costEntries.Add(SceneObject.Instantiate(_remakeCost.SceneObject, holder).GetComponent<PriceBtn>()!);
        for (var i = 0; i < _costEntries.Count; i++)
        {
            var entry = _costEntries[i];
            entry.SceneObject.SetActive(i < n);
            if (i >= n) continue;
            var (itemId, count) = costs![i];
            entry.ItemIconID.Value = tables?.Sys_ItemId?.Get(itemId, log: false)?.IconId ?? 0;
            entry.NumPrice.Value = count;
            entry.Payable.Value = EquipItems.HasEnough(itemId, count);
        }
    }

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
