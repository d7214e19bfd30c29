using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The dungeon store: the market room's goods, three to a row, each with its price and purchases left.</summary>
public class FormDungeonStore : UIFormBase
{
    public const int PerRow = 3;

    [Serialized] public FormDungeonStoreCellView[] StoreContentCellViews = [];
    [Serialized] public UIAnimButton? _btnClose;

    private DungeonStoreVM? _model;
    private IDisposable? _selected;
    private readonly Dungeon_StoreConfigEntity?[] _rowGoods = new Dungeon_StoreConfigEntity?[PerRow];

    public DungeonStoreVM? Model => _model;

    /// <summary>Rows of the grid: ceiling of the goods over three.</summary>
    public static int RowCount(int goods) => (goods + PerRow - 1) / PerRow;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (_model is null && GameEntry.Item is { } items)
        {
            _model = new DungeonStoreVM(WorldStores.Instance.DungeonMgr, new DungeonStoreVM.ItemBag(items));
            _selected = _model.SelectedIndex.Subscribe(RefreshSlot);
            _btnClose?.SetClickAction(Close);
        }
        _model?.LoadGoods();
        for (var r = 0; r < StoreContentCellViews.Length; r++) ShowRow(r);
    }

    private void ShowRow(int r)
    {
        if (_model is null) return;
        var row = StoreContentCellViews[r];
        var start = r * PerRow;
        row.SceneObject.SetActive(r < RowCount(_model.Count));
        for (var slot = 0; slot < PerRow; slot++)
        {
            row.SetButtonState(slot, _model.PurchasesLeft(start + slot));
            _rowGoods[slot] = _model.GoodsAt(start + slot);
        }
        row.SetStartIndex(start);
        row.OnBuyerBtnClick = index => _model.Buy(index);
        row.SetGoods(_rowGoods);
    }

    /// <summary>Only the slot of the goods just bought is drawn again.</summary>
    private void RefreshSlot(int index)
    {
        if (index < 0 || _model is null) return;
        var r = index / PerRow;
        if (r < StoreContentCellViews.Length) StoreContentCellViews[r].SetButtonState(index % PerRow, _model.PurchasesLeft(index));
    }

    public override void OnDestroyed()
    {
        _selected?.Dispose();
        base.OnDestroyed();
    }
}
