/*
 * Lets the player spread picks over a select box's items and trades the boxes for them, with
 * SelectPackageVM holding the picks, the total and whether they can be confirmed. OnOpen loads it
 * by item id and reloads the list, whose rows have CellViewExchangeItem draw each entry. The cell
 * buttons change the view model, which answers through subscriptions, and Confirm reads the picks
 * back. The row class also serves the goods list of FormExchange, where SetRow fills StoreItemView
 * cells instead.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// Opens a select box: every item the box offers, with picks spread over them (one per box held); confirming spends
/// the boxes and grants the picked items. The bag opens it with the box's item id.
/// </summary>
public class FormSelectExchange : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public Image? _imgPackageIcon;
    [Serialized] public Label? _txtPackageCount;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormSelectExchangeCellView? _cellViewPrefab;
    [Serialized] public float _cellSize = 120;
    [Serialized] public int _cellChildCount = 3;
    [Serialized] public UIAnimButton? _btnUse;
    [Serialized] public UIAnimButton? _btnClose;

    private readonly CompositeDisposable _subscriptions = new();
    private bool _setUp;

    public SelectPackageVM VM { get; } = new();

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Needed before ReloadData, as it makes this form the scroller's delegate. Without an int
        // id the list is left as it was, but the gift boxes are still marked seen.
        SetUp();
        if (userData is int id)
        {
            var tables = GameEntry.DataTable;
            VM.SetPackage(id, tables?.Sys_ItemId?.Get(id, log: false), GameEntry.Item?.GetItemCount(id) ?? 0, tables?.Mall_SelectExchange?.GetList() ?? []);
            _scroller?.ReloadData(0f);
        }
        GameEntry.Bag?.MarkGiftBoxesSeen();
    }

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _cellViewPrefab?.SceneObject.SetActive(false);
        if (_scroller is not null) _scroller.Delegate = this;
        _btnUse?.SetClickAction(Confirm);
        _btnClose?.SetClickAction(Close);
        VM.PackageItem.Where(static i => i is not null).Subscribe(i => UIExtension.SetIcon(_imgPackageIcon, i!.IconId)).AddTo(_subscriptions);
        // The label is rebuilt when SelectedTotal emits and reads Owned at that moment, so Owned
        // has to be set before the total.
        VM.SelectedTotal.Subscribe(total =>
        {
            if (_txtPackageCount is not null) _txtPackageCount.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", total, VM.Owned.Value);
        }).AddTo(_subscriptions);
        VM.CanConfirm.Subscribe(on => _btnUse?.SetInteractable(on)).AddTo(_subscriptions);
    }

    public void Confirm()
    {
        if (!VM.CanConfirm.Value || GameEntry.Item is not { } items) return;
        var (drops, boxes) = VM.Picks();
        // The drops are rolled from the picks before the boxes are spent. The same granted list
        // then goes to the bag and to the reward window, so the player sees what was added.
        var (granted, equips, _) = DropHelper.RollDrops(drops);
        items.CostItem(VM.PackageId, boxes, ItemChangeReason.ItemExchange);
        items.AddItems(granted);
        GameEntry.UI?.OpenFormOfType<FormCommonGetItem>(new FormCommonGetItem.Info { Items = granted });
        Close();
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    /// <summary>
    /// Rounds up: 7 items at 3 per row need (7 + 2) / 3 = 3 rows, the last holding one item.
    /// </summary>
    public int CellCount(RecyclingScroller scroller) => (VM.Items.Count + _cellChildCount - 1) / Math.Max(1, _cellChildCount);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellSize;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var row = (FormSelectExchangeCellView)scroller.GetCellView(_cellViewPrefab!);
        row.SceneObject.SetActive(true);
        // With 3 per row, row 2 starts at item 6. rowCellViews should hold _cellChildCount cells:
        // fewer would leave items out, and more would repeat items of the next row.
        row.SetPackageRow(VM.Items, dataIndex * _cellChildCount, VM);
        return row;
    }
}

/// <summary>
/// One list row of several cells: the offered items of a select box, or the store cells of the exchange form's goods.
/// </summary>
public class FormSelectExchangeCellView : RecyclingCellView
{
    [Serialized] public Behaviour[] rowCellViews = [];

    public void SetPackageRow(IReadOnlyList<ExchangeItemVM> items, int start, SelectPackageVM package)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
        {
            var cell = rowCellViews[i];
            // With 7 items, the row that starts at 6 shows its first cell and hides the others,
            // which may still hold items from an earlier use of the row.
            var has = start + i < items.Count && cell is CellViewExchangeItem;
            if (has) ((CellViewExchangeItem)cell).SetData(items[start + i], package);
            cell.SceneObject.SetActive(has);
        }
    }

    public void SetRow(IReadOnlyList<ExchangeItemVM> goods, int start)
    {
        for (var i = 0; i < rowCellViews.Length; i++)
        {
            var cell = rowCellViews[i];
            var has = start + i < goods.Count && goods[start + i].Row is Mall_ShopResourcesEntity && cell is StoreItemView;
            if (has)
            {
                var store = (StoreItemView)cell;
                store.Bind((Mall_ShopResourcesEntity)goods[start + i].Row);
                store.Refresh();
            }
            cell.SceneObject.SetActive(has);
        }
    }

    public override void RefreshCellView()
    {
        // Hidden cells are passed over, as they have no current good. Select-box cells need
        // nothing here, since they follow their entry's Selected by subscription.
        foreach (var cell in rowCellViews)
            if (cell is StoreItemView store && cell.SceneObject.ActiveSelf) store.Refresh();
    }
}

/// <summary>One offered item of a select box: its icon on its quality frame, the picks and the buttons that change them.</summary>
public class CellViewExchangeItem : RecyclingCellView
{
    public static readonly Engine.Rendering.Color ChosenColor = new(250, 161, 36);

    [Serialized] public Image? _imgItemIcon;
    [Serialized] public Image? _imgBackgroundBg;
    [Serialized] public UIAnimButton? _mainBtn;
    [Serialized] public UIAnimButton? _btnDecrease;
    [Serialized] public UIAnimButton? _btnIncrease;
    [Serialized] public Label? _txtCount;
    [Serialized] public Label? _txtName;
    [Serialized] public SceneObject? _highlightEffect;

    private CompositeDisposable _subscriptions = new();
    private ExchangeItemVM? _entry;
    private SelectPackageVM? _package;
    private bool _bound;

    public void SetData(ExchangeItemVM? entry, SelectPackageVM package)
    {
        if (entry is null) return;
        // A reused cell must stop following its former entry, whose changes would overwrite the
        // new count. A disposed CompositeDisposable disposes whatever is added later, so a new one
        // is needed.
        _subscriptions.Dispose();
        _subscriptions = new CompositeDisposable();
        _entry = entry;
        _package = package;
        if (entry.Row is not Mall_SelectExchangeEntity row || GameEntry.DataTable?.Sys_ItemId?.Get(row.ItemId, log: false) is not { } item) return;
        UIExtension.SetIcon(_imgItemIcon, item.IconId);
        if (_txtName is not null) _txtName.Text = ItemTools.ItemName(item);
        if (!_bound)
        {
            // The handlers are set once and read _entry and _package at click time, so they act on
            // the entry shown then.
            _bound = true;
            _btnDecrease?.SetClickAction(() => { if (_entry is { } e) _package?.Decrease(e); });
            _btnIncrease?.SetClickAction(() => { if (_entry is { } e) _package?.Increase(e, static tip => UIExtension.ShowFormattedTips(tip, "")); });
            _mainBtn?.SetClickAction(ShowItem);
        }
        // Subscribing delivers the current count at once, so this also draws the cell's first
        // state.
        entry.Selected.Subscribe(n =>
        {
            if (_txtCount is not null)
            {
                _txtCount.Text = n.ToString(CultureInfo.InvariantCulture);
                _txtCount.Color = n >= 1 ? ChosenColor : Engine.Rendering.Color.White;
            }
            _highlightEffect?.SetActive(n > 0);
        }).AddTo(_subscriptions);
    }

    private void ShowItem()
    {
        if (_entry?.Row is not Mall_SelectExchangeEntity row) return;
        if (BagMgr.IsRoleCard(row.ItemId)) UIExtension.ShowHeroInfoOfItem(row.ItemId);
    }

    /// <summary>
    /// The entries are held by the view model and can outlast the cell, so the cell must stop
    /// listening when it goes.
    /// </summary>
    protected override void OnDestroy() => _subscriptions.Dispose();
}
