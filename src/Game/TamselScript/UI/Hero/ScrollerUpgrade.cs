/*
 * Feeds the milestone scroller from state set by others: HeroInfoVM sets Count after rebuilding
 * its milestones and supplies the record getter, while GetCellView must be set before the first
 * row is requested.
 */
using Engine.UI;

namespace TamselScript.UI;

/// <summary>The milestone list's data source: its row count and height, where row views come from, and each row's record.</summary>
public sealed class ScrollerUpgrade : IRecyclingScrollerDelegate
{
    public int Count { get; set; }
    public float RowHeight { get; set; } = 80f;
    public Func<RecyclingScroller, HeroUpgradeCellView?>? GetCellView { get; set; }
    public Func<int, HeroUpgradeCellView.HeroUpgradeCellViewData>? GetHeroUpgradeCellViewData { get; set; }

    public int CellCount(RecyclingScroller scroller) => Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => RowHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = GetCellView?.Invoke(scroller) ?? throw new InvalidOperationException("the milestone list has no row template");
        view.SceneObject.SetActive(true);
        // Fetched per request, because HeroInfoVM fills in the reached flag and text then. SetData
        // only stores the record, so Refresh must follow.
        if (GetHeroUpgradeCellViewData is { } data) view.SetData(data(dataIndex));
        view.Refresh();
        return view;
    }
}
