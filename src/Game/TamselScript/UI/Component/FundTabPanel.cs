using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// A tab of the rental form over the fund service (the growth funds, the weekly plan): a list of reward cells, a
/// cover while the server or the store works, the fund answers' events followed while the tab is shown, and the
/// store's purchases of the tab's own products redrawing it.
/// </summary>
public abstract class FundTabPanel : Behaviour, IRecyclingScrollerDelegate
{
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public SceneObject? loadingCover;
    [Serialized] public int StringID_AlreadyGot = 24310;
    [Serialized] public int StringID_PleaseUnlock = 24311;
    [Serialized] public int StringID_PleaseUpgrade = 24312;

    protected readonly ReactiveProperty<bool> _isBusy = new(false);
    private CompositeDisposable _subscriptions = new();
    private OnActionHandler? _onRefresh, _onReceive;
    private float _cellHeight;
    private bool _setUp;

    public ReadOnlyReactiveProperty<bool> IsBusy => _isBusy;

    protected static NetDataFund? Fund => NetDataFund.Current;

    /// <summary>The hidden template of the list's cells.</summary>
    protected abstract RecyclingCellView? Template { get; }

    /// <summary>Once, on the first show with the fund service: the tab's buttons and its data.</summary>
    protected abstract void OnSetUp(NetDataFund fund);

    /// <summary>Whether a bought product is one of this tab's.</summary>
    protected abstract bool IsOwnProduct(int productId);

    /// <summary>After the fund service's answer: states, pay bar and list.</summary>
    public abstract void Refresh();

    /// <summary>After a claim's answer: states and the cells shown.</summary>
    protected abstract void OnReceive();

    /// <summary>What the tab asks of the fund service as it is shown.</summary>
    protected abstract void OnShown(NetDataFund fund);

    protected void SetUp()
    {
        if (_setUp || Fund is not { } fund) return;
        _setUp = true;
        if (Template?.SceneObject.GetComponent<RectTransform>() is { } rect) _cellHeight = rect.Rect.Height;
        Template?.SceneObject.SetActive(false);
        OnSetUp(fund);
        _isBusy.Subscribe(busy => loadingCover?.SetActive(busy)).AddTo(_subscriptions);
        if (Store.StoreMgr.Current is { } store)
        {
            store.IsPurchasing.Subscribe(busy => loadingCover?.SetActive(busy)).AddTo(_subscriptions);
            store.PurchaseSucceeded.Where(IsOwnProduct).Subscribe(_ => OnReceive()).AddTo(_subscriptions);
        }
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
        OnShown(fund);
    }

    public void Hide()
    {
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormLease_PanelFund_Refresh, _onRefresh);
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormLease_PanelFund_OnRecieve, _onReceive);
        _isBusy.Value = false;
    }

    /// <summary>A product's price in the store's words; empty without a product, its row or the store.</summary>
    protected static string Price(int productId) =>
        productId != 0 && GameEntry.DataTable?.Mall_ShopResources?.Get(productId, log: false) is { } row && Store.StoreMgr.Current is { } store
            ? store.GetLocalizedPrice(row) : "";

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _subscriptions = new CompositeDisposable();
        base.OnDestroy();
    }

    /// <summary>The list drawn again from the data, scrolled so the cell of <paramref name="topIndex"/> is at the top; the cover drops.</summary>
    protected void ReloadList(int topIndex, int count)
    {
        if (scroller?.Delegate is not null)
        {
            scroller.ReloadData(0f);
            if (count > 0) scroller.JumpToDataIndex(Math.Clamp(topIndex, 0, count - 1));
        }
        _isBusy.Value = false;
    }

    /// <summary>The cells shown drawn again after a claim's answer; the cover drops.</summary>
    protected void RedrawCells()
    {
        scroller?.RefreshActiveCellViews();
        _isBusy.Value = false;
    }

    /// <summary>A cell of the list, from the scroller's recycled ones or a copy of the template, shown.</summary>
    protected TCell TakeCell<TCell>(RecyclingScroller list) where TCell : RecyclingCellView
    {
        var view = (TCell)list.GetCellView(Template!);
        view.SceneObject.SetActive(true);
        return view;
    }

    public abstract int CellCount(RecyclingScroller scroller);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellHeight;

    public abstract RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex);
}
