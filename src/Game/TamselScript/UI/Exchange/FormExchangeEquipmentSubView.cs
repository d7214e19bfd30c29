using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>The goods list of the exchange form: rows of several store cells. Fills once per binding.</summary>
public class FormExchangeEquipmentSubView : Behaviour, IRecyclingScrollerDelegate
{
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormSelectExchangeCellView? _cellViewTemplate;
    [Serialized] public float _cellSize = 100f;
    [Serialized] public int _cellChildCount = 3;

    private SubViewEquipmentExchangeVM? _vm;

    public bool Bound { get; private set; }
    public SubViewEquipmentExchangeVM? ViewModel => _vm;

    /// <summary>Nothing while bound; otherwise shows the view model's goods from the top (the cells are kept for reuse).</summary>
    public void Bind(SubViewEquipmentExchangeVM vm)
    {
        if (Bound) return;
        if (_scroller is { Delegate: null }) _scroller.Delegate = this;
        _vm = vm;
        _scroller?.ReloadData(0f);
        Bound = true;
    }

    /// <summary>Drops every row, shown or kept for reuse.</summary>
    public void ReloadList() => _scroller?.ClearAll();

    /// <summary>The next <see cref="Bind"/> fills the list again.</summary>
    public void ResetBinding() => Bound = false;

    /// <summary>The rows on screen show their goods' counts again.</summary>
    public void RefreshRows() => _scroller?.RefreshActiveCellViews();

    protected override void OnDestroy()
    {
        if (_scroller is not null && EngineObject.IsAlive(_scroller) && ReferenceEquals(_scroller.Delegate, this)) _scroller.Delegate = null;
        base.OnDestroy();
    }

    public int CellCount(RecyclingScroller scroller)
    {
        var n = _vm?.Goods.Count ?? 0;
        var per = Math.Max(1, _cellChildCount);
        return (n + per - 1) / per;
    }

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellSize;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView(_cellViewTemplate!);
        row.SceneObject.SetActive(true);
        row.SetRow(_vm!.Goods, dataIndex * Math.Max(1, _cellChildCount));
        return row;
    }
}
