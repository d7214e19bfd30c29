using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The weekly-plan tab of the rental form: the seven days of the server's week, each checked in on its day for
/// free or later for a price, with a free and a premium reward; the premium track is the store's weekly plan.
/// </summary>
public class PanelWeeklyPlan : FundTabPanel
{
    [Serialized] public UIAnimButton? btnPay;
    [Serialized] public Label? txtPrice;
    [Serialized] public Label? txtDiscount;
    [Serialized] public CellViewFundWeeklyPlan? templateCellView;

    private WeeklyPlanCheckIn? _checkIn;

    public WeeklyPlanCheckIn? CheckIns => _checkIn;

    protected override RecyclingCellView? Template => templateCellView;

    protected override void OnSetUp(NetDataFund fund)
    {
        btnPay?.SetClickAction(static () => Store.StoreMgr.Current?.TryPurchase(NetDataFund.WeeklyPlanProduct));
        _checkIn = new WeeklyPlanCheckIn(fund,
            static id => GameEntry.DataTable?.Sys_CostItem?.Get(id) is { } row ? (row.ItemId, row.Count) : null,
            static (item, n) => ItemTools.TryCostItem(item, n),
            static (item, n) => GameEntry.Item?.AddItem(item, n, ItemChangeReason.DEFAULT),
            static tip => UIExtension.ShowFormattedTips(tip, ""))
        {
            TipAlreadyGot = StringID_AlreadyGot, TipPleaseUnlock = StringID_PleaseUnlock, TipPleaseUpgrade = StringID_PleaseUpgrade,
        };
        // Every answer drops the cover, granted or not.
        _checkIn.Answered += _ => _isBusy.Value = false;
        fund.BuildWeeklyPlan();
    }

    protected override bool IsOwnProduct(int productId) => productId == NetDataFund.WeeklyPlanProduct;

    protected override void OnShown(NetDataFund fund)
    {
        _isBusy.Value = true;
        if (fund.NeedsRefresh(NetDataFund.WeeklyPlanFund) && GameEntry.NetData?.Login.IsLogin.CurrentValue == true)
            fund.RequestFundInfo(NetDataFund.WeeklyPlanFund);
        else MainThread.NextFrame(Refresh);
    }

    private void RefreshPay()
    {
        if (txtPrice is not null) txtPrice.Text = Price(NetDataFund.WeeklyPlanProduct);
        if (txtDiscount is not null) txtDiscount.Text = GameEntry.DataTable?.Mall_ShopResources?.Get(NetDataFund.WeeklyPlanProduct, log: false)?.TagText ?? "";
        btnPay?.SceneObject.SetActive(Fund?.Host.WasPurchasedToday(NetDataFund.WeeklyPlanProduct) != true);
    }

    /// <summary>After the plan's "fund/get" answer: states, price, and the list scrolled to today.</summary>
    public override void Refresh()
    {
        if (Fund is not { } fund) return;
        fund.RefreshWeeklyPlan();
        RefreshPay();
        ReloadList(ScrollIndex(fund.TodayIndex), fund.WeeklyPlan.Count);
    }

    /// <summary>The day at the top edge: three days before today, the second day for Tuesday and Wednesday, else the first.</summary>
    public static int ScrollIndex(int today) => today >= 4 ? today - 3 : today is 2 or 3 ? 1 : today - 1;

    protected override void OnReceive()
    {
        RefreshPay();
        Fund?.RefreshWeeklyPlan();
        RedrawCells();
    }

    public void OnCheckIn(int dayId)
    {
        if (_isBusy.Value || _checkIn is null || Fund?.WeeklyPlan.FirstOrDefault(d => d.Id == dayId) is not { } day) return;
        if (_checkIn.CheckIn(day, Store.StoreMgr.Current?.IsPurchasing.CurrentValue == true)) _isBusy.Value = true;
    }

    public override int CellCount(RecyclingScroller scroller) => Fund?.WeeklyPlan.Count ?? 0;

    public override RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = TakeCell<CellViewFundWeeklyPlan>(scroller);
        view.CheckIn = OnCheckIn;
        view.SetInfo(Fund!.WeeklyPlan[dataIndex]);
        return view;
    }
}
