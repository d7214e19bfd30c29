using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Trade;

namespace TamselScript.UI;

/// <summary>
/// The exchange building's screen: the current trade orders, each with a sell slider and button, and the coin
/// count. Orders come from <see cref="OrderMgr"/>; after every sale a new set is drawn. A pooled form that opens
/// again keeps its orders and only refreshes what the player holds.
/// </summary>
public class FormTrade : UIFormBase, IRecyclingScrollerDelegate
{
    public const int GuideId = 1013;

    [Serialized] public FormTradeCellView? tradeItem;
    [Serialized] public RecyclingCellView? lockTradeItem;
    [Serialized] public RecyclingScroller? tradeScroller;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnUpgrade;
    [Serialized] public Engine.Objects.SceneObject? UpgradePanel;
    [Serialized] public float UnlockCellHeight = 150f;
    [Serialized] public float LockCellHeight = 150f;
    [Serialized] public Label? CoinNumber;
    [Serialized] public int CoinResId = 1;

    public Button? guideBtn_Sell;
    public Button? guideBtn_Close;

    /// <summary>Starts a tutorial guide (guide id); none until the guide system is in.</summary>
    public static Func<int, bool>? TryStartGuide { get; set; }

    private readonly List<TradeData> _tradeList = new();
    private Sys_OrderCandidateEntity[]? _pickedOrders;

    public IReadOnlyList<TradeData> TradeList => _tradeList;

    private static OrderMgr Orders => OrderMgr.Instance;
    private static int Count(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (_setUp)
        {
            RefreshOrders();
            return;
        }
        // Set up as it first opens: its first frame is drawn with the orders and the coins.
        _setUp = true;
        StartRoutine(SetUp());
    }

    private bool _setUp;

    public override void OnHidden()
    {
        base.OnHidden();
        tradeScroller?.ClearAll();
    }

    private IEnumerator SetUp()
    {
        btnUpgrade?.SetClickAction(OnUpgradeClick);
        tradeItem?.SceneObject.SetActive(false);
        lockTradeItem?.SceneObject.SetActive(false);
        if (tradeScroller is not null) tradeScroller.Delegate = this;
        UpgradePanel?.SetActive(false);
        if (SceneObject.GetComponentInChildren<TamselScript.Gem.OnButtonPressed>() is { } hold) hold.OnBtnUp = _ => Close();
        PickOrders();
        RefreshOrders();
        yield return null;
        guideBtn_Close = btnClose?.Button;
        guideBtn_Sell = tradeScroller?.GetCellViewAtDataIndex(0) is FormTradeCellView first ? first.BtnTrade?.Button : null;
        btnClose?.SetClickAction(Close);
        TryStartGuide?.Invoke(GuideId);
    }

    public void PickOrders() => _pickedOrders = Orders.PickOrders();

    /// <summary>One entry per picked order with what the player holds of its resource, in order-id order.</summary>
    public void RefreshOrders()
    {
        if (_pickedOrders is null) return;
        var orders = _pickedOrders
            .Select(row => new TradeData(row.Id, Count(row.CostItems is { Count: > 0 } c ? c[0].ItemId : 0)))
            .OrderBy(t => t.CandidateId)
            .ToList();
        BindOrders(orders);
    }

    public void BindOrders(IEnumerable<TradeData> orders)
    {
        _tradeList.Clear();
        _tradeList.AddRange(orders);
        if (tradeScroller?.Delegate is not null)
        {
            var at = tradeScroller.ScrollPosition;
            tradeScroller.ReloadData(0f);
            tradeScroller.ScrollPosition = at;
        }
        UpgradePanel?.SetActive(Orders.CanUpgrade);
        if (CoinNumber is not null) CoinNumber.Text = Count(CoinResId).ToString(CultureInfo.InvariantCulture);
    }

    public void OnUpgradeClick() => Orders.Upgrade(OnUpgradeDone);

    private void OnUpgradeDone(bool ok)
    {
        if (!ok) return;
        PickOrders();
        RefreshOrders();
    }

    public bool OnTradeAction(TradeData trade, Vector2 position)
    {
        _ = MakeTradeAsync(trade, position);
        return true;
    }

    /// <summary>Sells an order; on success the reward flies to the top bar and a new set of orders is drawn.</summary>
    public Task<bool> MakeTradeAsync(TradeData trade, Vector2 position)
    {
        try
        {
            if (trade.Amount <= 0) return Task.FromResult(false);
            var row = DataTableManager.Instance?.Sys_OrderCandidate?.Get(trade.CandidateId);
            if (row?.CostItems is not { Count: > 0 } costs || Count(costs[0].ItemId) < trade.Amount) return Task.FromResult(false);
            // The flight shows what the sale really paid, so it waits for the sale.
            var reward = OrderMgr.RewardFor(row, trade.Amount);
            if (!Orders.MakeTrade(trade)) return Task.FromResult(false);
            ItemServices.Screens.ShowRewards(new Dictionary<int, int> { [row.RewardItemId] = reward }, position);
            PickOrders();
            RefreshOrders();
            return Task.FromResult(true);
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    public int CellCount(RecyclingScroller scroller) => _tradeList.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => UnlockCellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(tradeItem!);
        view.SceneObject.SetActive(true);
        if (view is FormTradeCellView row) row.SetData(_tradeList[dataIndex], OnTradeAction);
        return view;
    }
}
