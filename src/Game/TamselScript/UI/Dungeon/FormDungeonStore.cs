/*
 * Builds a scrolling grid of dungeon goods from a store model that outlives each opening. Opening
 * reloads the goods and then the scroller, which calls back for the row count, height and views. A
 * tap travels from the row view to the model's Buy, and the model's selected index comes back to
 * redraw one slot.
 */
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The dungeon store: the market room's goods, three to a row, each with its price and purchases left.</summary>
public class FormDungeonStore : UIFormBase, IRecyclingScrollerDelegate
{
    public const int PerRow = 3;
    public const float RowHeight = 350f;

    [Serialized] public RecyclingScroller? ScrollerStoreContent;
    [Serialized] public FormDungeonStoreCellView? StoreContentCellView;
    [Serialized] public UIAnimButton? _btnClose;

    private DungeonStoreVM? _model;
    private IDisposable? _selected;
    /// <summary>
    /// One buffer serves each row in turn; SetGoods reads it during the call and keeps no
    /// reference, so refilling it is harmless.
    /// </summary>
    private readonly Dungeon_StoreConfigEntity?[] _rowGoods = new Dungeon_StoreConfigEntity?[PerRow];

    public DungeonStoreVM? Model => _model;

    /// <summary>Rows of the grid: ceiling of the goods over three.</summary>
    public static int RowCount(int goods) => (goods + PerRow - 1) / PerRow;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Runs once, so reopening adds no second subscription; without the item module the model
        // stays null and the next opening tries again.
        if (_model is null && GameEntry.Item is { } items)
        {
            _model = new DungeonStoreVM(WorldStores.Instance.DungeonMgr, new DungeonStoreVM.ItemBag(items));
            _selected = _model.SelectedIndex.Subscribe(RefreshSlot);
            _btnClose?.SetClickAction(Close);
        }
        _model?.LoadGoods();
        if (ScrollerStoreContent is not null)
        {
            ScrollerStoreContent.Delegate = this;
            ScrollerStoreContent.ReloadData(0f);
        }
    }

    public int CellCount(RecyclingScroller scroller) => _model is null ? 0 : RowCount(_model.Count);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => RowHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView(StoreContentCellView!);
        ShowRow(row, dataIndex);
        return row;
    }

    private void ShowRow(FormDungeonStoreCellView row, int r)
    {
        if (_model is null) return;
        var start = r * PerRow;
        for (var slot = 0; slot < PerRow; slot++)
        {
            row.SetButtonState(slot, _model.PurchasesLeft(start + slot));
            _rowGoods[slot] = _model.GoodsAt(start + slot);
        }
        // Must precede SetGoods, which fixes each button's goods index from the row start.
        row.SetStartIndex(start);
        row.OnBuyerBtnClick = index => _model.Buy(index);
        row.SetGoods(_rowGoods);
    }

    /// <summary>Only the slot of the goods just bought is drawn again.</summary>
    private void RefreshSlot(int index)
    {
        // A negative index must stop here, since -1 / 3 is 0 and would pick the first row.
        if (index < 0 || _model is null) return;
        // Index 7 is row 2, slot 1; with no view for that row, nothing is redrawn.
        if (ScrollerStoreContent?.GetCellViewAtDataIndex(index / PerRow) is FormDungeonStoreCellView row)
            row.SetButtonState(index % PerRow, _model.PurchasesLeft(index));
    }

    public override void OnDestroyed()
    {
        _selected?.Dispose();
        base.OnDestroyed();
    }
}
