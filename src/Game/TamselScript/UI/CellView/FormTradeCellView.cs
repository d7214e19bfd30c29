using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Routines;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// One order of the trade screen: how much of a resource to give (a slider, half of what the order takes to start
/// with) for how much of another, and the trade button, which plays the row's trade animation and then hands the
/// trade to the screen.
/// </summary>
public class FormTradeCellView : RecyclingCellView
{
    public const int SellTextId = 30059;
    public const string AnimParameter = "AnimState";
    public const string AnimStateName = "AnimState";
    public const int AnimTrading = 2;
    public const int AnimIdle = 0;

    /// <summary>The screen's answer to a trade (not used by the row).</summary>
    public delegate bool TradeAction(TradeData tradeData, Vector2 pos);

    [Serialized] public Color enableColor = Color.White;
    [Serialized] public Color disableColor = Color.White;
    [Serialized] public Label? SellTxt;
    [Serialized] public SceneObject? _particleParts;
    [Serialized] public RectTransform? _guideShowRect;
    [Serialized] public Label? SrcResNumText;
    [Serialized] public Image? SrcResIcon;
    [Serialized] public Label? DestResNumText;
    [Serialized] public Image? DestResIcon;
    [Serialized] public UIAnimButton? BtnTrade;
    [Serialized] public Slider? Slider;

    public TradeData? Order;
    public TradeAction? OnTrade;
    public int Amount;
    public int PerTradeCost;
    public int PerTradeGain;
    public Sys_OrderCandidateEntity? Candidate;

    private UIAnimator? _animator;

    public RectTransform? GuideRect => _guideShowRect;

    /// <summary>True while the trade animation plays.</summary>
    public bool Trading { get; private set; }

    protected override void OnStart() => BtnTrade?.SetClickAction(Trade);

    /// <summary>The slider's top: what the order takes, in whole lots when a lot costs at least what it gives.</summary>
    public static int SliderMax(int available, int cost, int gain)
    {
        var max = Math.Max(0, available);
        // A row without a cost has no lots to round to.
        if (cost >= gain && cost > 0) max = max / cost * cost;
        return max;
    }

    /// <summary>What <paramref name="amount"/> of the given resource brings.</summary>
    public static int Received(int amount, int cost, int gain) => TamselScript.Trade.OrderMgr.FormulaReward(amount, cost, gain);

    public void SetData(TradeData order, TradeAction? callback)
    {
        Order = order;
        OnTrade = callback;
        Candidate = DataTableManager.Instance?.Sys_OrderCandidate?.Get(order.CandidateId);
        var first = Candidate?.CostItems is { Count: > 0 } costs ? costs[0] : default;
        PerTradeCost = first.Count;
        PerTradeGain = Candidate?.RewardCount ?? 0;
        ResetSlider();
        RefreshCellView();
        if (Slider is not null)
        {
            Slider.MinValue = 0;
            Slider.OnValueChanged.RemoveAllListeners();
            Slider.OnValueChanged.AddListener(v =>
            {
                Amount = (int)v;
                RefreshCellView();
            });
        }
        if (SellTxt is not null) SellTxt.Text = UIExtension.GetString(SellTextId);
    }

    public void ResetSlider()
    {
        var max = SliderMax(Order?.Amount ?? 0, PerTradeCost, PerTradeGain);
        // The new top may clamp the old value and tell the listener: the start amount is set after it.
        if (Slider is not null) Slider.MaxValue = max;
        Amount = max / 2;
        if (Slider is not null) Slider.Value = Amount;
    }

    public override void RefreshCellView()
    {
        if (SrcResNumText is not null) SrcResNumText.Text = Amount.ToString(CultureInfo.InvariantCulture);
        var received = Received(Amount, PerTradeCost, PerTradeGain);
        if (DestResNumText is not null) DestResNumText.Text = received.ToString(CultureInfo.InvariantCulture);
        // A trade that pays nothing ("0 → 0") cannot be started.
        BtnTrade?.SetInteractable(Amount > 0 && received > 0);
        var items = DataTableManager.Instance?.Sys_ItemId;
        var given = Candidate?.CostItems is { Count: > 0 } costs ? costs[0].ItemId : 0;
        UIExtension.SetIcon(SrcResIcon, given > 0 ? items?.Get(given)?.IconId ?? 0 : 0);
        UIExtension.SetIcon(DestResIcon, Candidate is { RewardItemId: > 0 } c ? items?.Get(c.RewardItemId)?.IconId ?? 0 : 0);
    }

    public void Trade()
    {
        if (OnTrade is null || Order is null) return;
        var trade = new TradeData(Order.CandidateId, Amount, Received(Amount, PerTradeCost, PerTradeGain));
        if (Amount == 0) return;
        _animator ??= GetComponent<UIAnimator>();
        _animator?.SetInteger(AnimParameter, AnimTrading);
        _particleParts?.SetActive(true);
        Trading = true;
        StartRoutine(PlayTrade(trade));
    }

    private IEnumerator PlayTrade(TradeData trade)
    {
        yield return null;
        if (_animator is not null && _animator.CurrentStateName != AnimStateName) yield return null;
        var length = _animator?.CurrentClipLength ?? 0f;
        if (length > 0f) yield return new WaitSeconds(length);
        _animator?.SetInteger(AnimParameter, AnimIdle);
        var p = Transform.Position;
        Trading = false;
        OnTrade?.Invoke(trade, new Vector2(p.X, p.Y));
        _particleParts?.SetActive(false);
    }
}
