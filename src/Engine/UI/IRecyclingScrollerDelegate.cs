namespace Engine.UI;

/// <summary>The data source of a <see cref="RecyclingScroller"/>.</summary>
public interface IRecyclingScrollerDelegate
{
    /// <summary>Number of cells in the list.</summary>
    int CellCount(RecyclingScroller scroller);

    /// <summary>Length of one cell along the scroll direction, in canvas units.</summary>
    float CellSize(RecyclingScroller scroller, int dataIndex);

    /// <summary>
    /// The view that shows one cell: take it with <see cref="RecyclingScroller.GetCellView{T}"/> (it comes back
    /// recycled when it can) and fill it. The scroller places and sizes it.
    /// </summary>
    RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex);
}
