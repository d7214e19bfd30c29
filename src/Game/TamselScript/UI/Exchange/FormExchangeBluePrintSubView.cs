using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>The split list of the exchange form: one cell per splittable item of its view model. Fills once per binding.</summary>
public class FormExchangeBluePrintSubView : Behaviour, IRecyclingScrollerDelegate
{
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public CellViewExchangeBluePrint? _cellViewTemplate;
    [Serialized] public float _cellSize = 100f;

    private SubViewBlueprintExchangeVM? _vm;

    public bool Bound { get; private set; }
    public SubViewBlueprintExchangeVM? ViewModel => _vm;

    /// <summary>Nothing while bound; otherwise fills the list anew from the top with the view model's items.</summary>
    public void Bind(SubViewBlueprintExchangeVM vm)
    {
        if (Bound) return;
        if (_scroller is { Delegate: null }) _scroller.Delegate = this;
        _vm = vm;
        _scroller?.ClearAll();
        _scroller?.ReloadData(0f);
        Bound = true;
    }

    /// <summary>Drops every cell, shown or kept for reuse.</summary>
    public void ReloadList() => _scroller?.ClearAll();

    /// <summary>The next <see cref="Bind"/> fills the list again.</summary>
    public void ResetBinding() => Bound = false;

    protected override void OnDestroy()
    {
        if (_scroller is not null && EngineObject.IsAlive(_scroller) && ReferenceEquals(_scroller.Delegate, this)) _scroller.Delegate = null;
        base.OnDestroy();
    }

    public int CellCount(RecyclingScroller scroller) => _vm?.Items.Count ?? 0;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellSize;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(_cellViewTemplate!);
        cell.SceneObject.SetActive(true);
        cell.SetData(_vm!.Items[dataIndex], _vm);
        return cell;
    }
}
