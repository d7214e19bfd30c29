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
public class PanelWeeklyPlan : Behaviour, IRecyclingScrollerDelegate
{
    [Serialized] public UIAnimButton? btnPay;
    [Serialized] public Label? txtPrice;
    [Serialized] public Label? txtDiscount;
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public CellViewFundWeeklyPlan? templateCellView;
    [Serialized] public SceneObject? loadingCover;
    [Serialized] public int StringID_AlreadyGot = 24310;
    [Serialized] public int StringID_PleaseUnlock = 24311;
    [Serialized] public int StringID_PleaseUpgrade = 24312;

    private readonly ReactiveProperty<bool> _isBusy = new(false);
    private CompositeDisposable _subscriptions = new();
    private OnActionHandler? _onRefresh, _onReceive;
    private WeeklyPlanCheckIn? _checkIn;
    private float _cellHeight;
    private bool _setUp;

    public ReadOnlyReactiveProperty<bool> IsBusy => _isBusy;

    public WeeklyPlanCheckIn? CheckIns => _checkIn;

    private static NetDataFund? Fund => NetDataFund.Current;

    private void SetUp()
    {
        if (_setUp || Fund is not { } fund) return;
        _setUp = true;
        if (templateCellView?.SceneObject.GetComponent<RectTransform>() is { } rect) _cellHeight = rect.Rect.Height;
        templateCellView?.SceneObject.SetActive(false);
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
        _isBusy.Subscribe(busy => loadingCover?.SetActive(busy)).AddTo(_subscriptions);
        if (Store.StoreMgr.Current is { } store)
        {
            store.IsPurchasing.Subscribe(busy => loadingCover?.SetActive(busy)).AddTo(_subscriptions);
            store.PurchaseSucceeded.Where(static id => id == NetDataFund.WeeklyPlanProduct).Subscribe(_ =>
            {
                RefreshPay();
                OnReceive();
            }).AddTo(_subscriptions);
        }
        fund.BuildWeeklyPlan();
        _onRefresh = _ => Refresh();
        _onReceive = _ => OnReceive();
    }

    public void Show()
    {
        SetUp();
        if (Fund is not { } fund) return;
        if (scroller is not null) scroller.Delegate = this;
        GameEntry.Event?.CommonEvent.AddListener(UIEventDefine.FormLease_PanelFund_Refresh, _onRefresh);
        GameEntry.Event?.CommonEvent.AddListener(UIEventDefine.FormLease_PanelFund_OnRecieve, _onReceive);
        _isBusy.Value = true;
        if (fund.NeedsRefresh(NetDataFund.WeeklyPlanFund) && GameEntry.NetData?.Login.IsLogin.CurrentValue == true)
            fund.RequestFundInfo(NetDataFund.WeeklyPlanFund);
        else MainThread.NextFrame(Refresh);
    }

    public void Hide()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormLease_PanelFund_Refresh, _onRefresh);
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormLease_PanelFund_OnRecieve, _onReceive);
        _isBusy.Value = false;
    }

    private void RefreshPay()
    {
        var row = GameEntry.DataTable?.Mall_ShopResources?.Get(NetDataFund.WeeklyPlanProduct, log: false);
        if (txtPrice is not null) txtPrice.Text = row is not null && Store.StoreMgr.Current is { } store ? store.GetLocalizedPrice(row) : "";
        if (txtDiscount is not null) txtDiscount.Text = row?.TagText ?? "";
        btnPay?.SceneObject.SetActive(Fund?.Host.WasPurchasedToday(NetDataFund.WeeklyPlanProduct) != true);
    }

    /// <summary>After the plan's "fund/get" answer: states, price, and the list scrolled to today.</summary>
    public void Refresh()
    {
        if (Fund is not { } fund) return;
        fund.RefreshWeeklyPlan();
        RefreshPay();
        if (scroller?.Delegate is not null)
        {
            scroller.ReloadData(0f);
            var count = fund.WeeklyPlan.Count;
            if (count > 0) scroller.JumpToDataIndex(Math.Clamp(ScrollIndex(fund.TodayIndex), 0, count - 1));
        }
        _isBusy.Value = false;
    }

    /// <summary>The day at the top edge: three days before today, the second day for Tuesday and Wednesday, else the first.</summary>
    public static int ScrollIndex(int today) => today >= 4 ? today - 3 : today is 2 or 3 ? 1 : today - 1;

    private void OnReceive()
    {
        Fund?.RefreshWeeklyPlan();
        scroller?.RefreshActiveCellViews();
        _isBusy.Value = false;
    }

    public void OnCheckIn(int dayId)
    {
        if (_isBusy.Value || _checkIn is null || Fund?.WeeklyPlan.FirstOrDefault(d => d.Id == dayId) is not { } day) return;
        if (_checkIn.CheckIn(day, Store.StoreMgr.Current?.IsPurchasing.CurrentValue == true)) _isBusy.Value = true;
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _subscriptions = new CompositeDisposable();
        base.OnDestroy();
    }

    public int CellCount(RecyclingScroller scroller) => Fund?.WeeklyPlan.Count ?? 0;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = (CellViewFundWeeklyPlan)scroller.GetCellView(templateCellView!);
        view.SceneObject.SetActive(true);
        view.CheckIn = OnCheckIn;
        view.SetInfo(Fund!.WeeklyPlan[dataIndex]);
        return view;
    }
}
