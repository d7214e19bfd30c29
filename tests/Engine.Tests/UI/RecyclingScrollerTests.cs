/*
 * Checks a scrolling list that creates views only for the cells in sight and reuses them as it
 * moves. Fixture builds the scene and also acts as the list's delegate: the list asks it for the
 * cell count, sizes and views, and it records the requested indices and the number of views
 * created. Tests change the count or the scroll position, call Step, and compare the live indices
 * with offsets worked out from the row heights. A changed Count reaches the list only through
 * ReloadData. Five rows make 4 x 100 + 200 = 600 units, the height of the viewport, which keeps
 * the arithmetic simple.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

public class RecyclingScrollerTests
{
    private sealed class Row : RecyclingCellView
    {
        public Label? Text;
        /// <summary>
        /// Counts refresh calls so that a test can tell one refresh from none or several.
        /// </summary>
        public int Refreshed;
        public override void RefreshCellView() => Refreshed++;
    }

    /// <summary>A 600-high vertical list whose rows are 100 high (every fifth 200).</summary>
    private sealed class Fixture : IDisposable, IRecyclingScrollerDelegate
    {
        public readonly UITestScene UI = new();
        public readonly RecyclingScroller List;
        public readonly ScrollRect Scroll;
        public readonly Row Template;
        public int Count = 200;
        public int Instantiated;
        public readonly List<int> Asked = new();

        public Fixture(int perRow = 1, Action<RecyclingScroller>? setUp = null)
        {
            var view = UI.Node("List", size: new Vector2(400, 600));
            UI.Add<Image>(view);
            UI.Add<RectMask>(view);
            Scroll = UI.Add<ScrollRect>(view);
            // Clamping and no inertia make the scroll position depend on the drag distance alone,
            // so tests can expect exact values.
            Scroll.MovementType = ScrollMovementType.Clamped;
            Scroll.Inertia = false;
            Scroll.Content = UI.Node("Content", view);
            List = UI.Add<RecyclingScroller>(view);
            // Subscribed before the first ReloadData, otherwise the views made by that load would
            // not be counted.
            List.CellViewInstantiated += (_, _) => Instantiated++;

            var t = UI.Node("RowTemplate", UI.Root, new Vector2(400, 100));
            UI.Add<Image>(t);
            var label = UI.Node("Text", t);
            Template = UI.Add<Row>(t);
            Template.Text = UI.Add<Label>(label);
            // The template lives in the scene under the root, so it has to be inactive, or its own
            // label would turn up among the drawn texts.
            t.SceneObject.SetActive(false);

            List.CellsPerRow = perRow;
            // Runs before the delegate is set and the data loaded, so the first layout already
            // uses the test's padding and spacing.
            setUp?.Invoke(List);
            List.Delegate = this;
            List.ReloadData();
            UI.Step();
        }

        public int CellCount(RecyclingScroller scroller) => Count;
        public float CellSize(RecyclingScroller scroller, int dataIndex) => dataIndex % 5 == 4 ? 200 : 100;

        public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
        {
            Asked.Add(dataIndex);
            // The returned row may be a recycled one that still shows another index, so its text
            // has to be set on each request.
            var row = scroller.GetCellView(Template);
            row.Text!.Text = "Row " + dataIndex;
            return row;
        }

        /// <summary>
        /// Sorted, so that tests do not depend on the order in which the list keeps its views.
        /// </summary>
        public int[] Live => List.ActiveCellViews.Select(v => v.DataIndex).Order().ToArray();
        public void Dispose() => UI.Dispose();
    }

    [Fact]
    public void Only_the_cells_in_view_get_views()
    {
        using var f = new Fixture();
        // 0..3 are 100 high, 4 is 200: rows 0..4 fill the 600-unit viewport.
        Assert.Equal([0, 1, 2, 3, 4], f.Live);
        Assert.Equal(5, f.Instantiated);
        Assert.Equal(160 * 100 + 40 * 200 - 600, f.List.ScrollSize, 0);
    }

    [Fact]
    public void Scrolling_reuses_views_and_asks_only_for_new_indices()
    {
        using var f = new Fixture();
        // Drops the requests for rows 0 to 4 made while the fixture loaded, so that only those
        // caused by scrolling are left.
        f.Asked.Clear();
        f.List.ScrollPosition = 100;   // row 0 leaves, row 5 enters
        f.UI.Step();
        Assert.Equal([1, 2, 3, 4, 5], f.Live);
        Assert.Equal([5], f.Asked);
        Assert.Equal(5, f.Instantiated);

        for (var p = 150f; p < 6000f; p += 37f)
        {
            f.List.ScrollPosition = p;
            f.UI.Step();
        }
        // The step of 37 keeps rows cut off at both edges. At 150, for example, the view spans 150
        // to 750 and touches six rows, 1 to 6, so a few more views than the first five are
        // allowed, but the number must not grow with the distance scrolled.
        Assert.InRange(f.Instantiated, 5, 7);
        var live = f.List.ActiveCellViews.OrderBy(v => v.DataIndex).ToList();
        // A reused view that was not filled again would still show its old row number.
        foreach (var v in live) Assert.Equal("Row " + v.DataIndex, ((Row)v).Text!.Text);
    }

    [Fact]
    public void Views_sit_at_their_cell_offsets_and_recycled_views_are_neither_drawn_nor_hit()
    {
        using var f = new Fixture();
        f.List.JumpToDataIndex(10);
        f.UI.Step();
        var cell = f.List.GetCellViewAtDataIndex(10)!;
        // Row 10 starts at 8 x 100 + 2 x 200 = 1200; it is at the top of the viewport (y 940 in UI space).
        Assert.Equal(1200f, f.List.GetScrollPositionForDataIndex(10, CellViewPosition.Before));
        // The list is 600 high and centred at y = 640, so its top edge is at 940.
        Assert.Equal(940f, ((RectTransform)cell.Transform).WorldBounds.YMax, 1);
        Assert.Null(f.List.GetCellViewAtDataIndex(0));
        var labels = f.UI.Frame.Where(c => c.Kind == Engine.Rendering.RenderCommandKind.Text).Select(c => c.DrawnText.ToString()).ToList();
        Assert.Contains("Row 10", labels);
        Assert.DoesNotContain("Row 0", labels);
    }

    [Fact]
    public void Reloading_with_fewer_cells_hides_the_extra_views()
    {
        using var f = new Fixture();
        f.Count = 2;
        f.List.ReloadData();
        f.UI.Step();
        Assert.Equal([0, 1], f.Live);
        var labels = f.UI.Frame.Where(c => c.Kind == Engine.Rendering.RenderCommandKind.Text).Select(c => c.DrawnText.ToString()).ToList();
        // An exact match: neither the three views left over from the first load nor the template
        // may be drawn.
        Assert.Equal(["Row 0", "Row 1"], labels);
        f.List.RefreshActiveCellViews();
        // A count of exactly 1 also shows that loading and reloading do not call RefreshCellView
        // themselves.
        Assert.All(f.List.ActiveCellViews, v => Assert.Equal(1, ((Row)v).Refreshed));
    }

    [Fact]
    public void Dragging_the_list_moves_the_window_of_live_cells()
    {
        using var f = new Fixture();
        f.UI.Drag(new Vector2(360, 400), new Vector2(360, 750), steps: 5);
        Assert.Equal(350f, f.List.ScrollPosition, 1);
        // The view now spans 350 to 950. Row 3 (300 to 400) and row 8 (900 to 1000) are only
        // partly visible but still need views.
        Assert.Equal([3, 4, 5, 6, 7, 8], f.Live);
    }

    [Fact]
    public void Several_cells_per_row_share_the_width_and_each_row_is_as_long_as_its_longest_cell()
    {
        using var f = new Fixture(perRow: 3, setUp: l =>
        {
            // The arguments are left, right, top and bottom. The unequal sides show that the cells
            // start after the left padding and not after an average of both.
            l.Padding = new RectOffset(10, 20, 0, 0);
            l.CrossSpacing = 5;
        });
        f.Count = 10;
        f.List.ReloadData();
        f.UI.Step();
        // Rows: 0-2 (100), 3-5 (200: cell 4), 6-8 (100), 9 (200): 600 in all, the height of the view.
        Assert.Equal(0f, f.List.ScrollSize);
        Assert.Equal(Enumerable.Range(0, 10).ToArray(), f.Live);
        var listLeft = ((RectTransform)f.List.Transform).WorldBounds.X;
        var top = ((RectTransform)f.List.Transform).WorldBounds.YMax;
        // 400 wide less 10 + 20 padding and two gaps of 5: cells of 120 at 10, 135 and 260.
        for (var i = 0; i < 10; i++)
        {
            var b = ((RectTransform)f.List.GetCellViewAtDataIndex(i)!.Transform).WorldBounds;
            Assert.Equal(10f + (i % 3) * 125f, b.X - listLeft, 2);
            Assert.Equal(120f, b.Width, 2);
            // The row tops add up the heights before them: 100, then 200 because cell 4 is tall,
            // then 100.
            var rowTop = new[] { 0f, 100f, 300f, 400f }[i / 3];
            Assert.Equal(rowTop, top - b.YMax, 2);
            // CellIndex is the row's number, while DataIndex counts single cells.
            Assert.Equal(i / 3, f.List.GetCellViewAtDataIndex(i)!.CellIndex);
        }
        // Data index 7 is in the third row, so its scroll position is that row's top.
        Assert.Equal(300f, f.List.GetScrollPositionForDataIndex(7, CellViewPosition.Before));
    }

    [Fact]
    public void A_long_grid_keeps_views_for_the_rows_in_view_only()
    {
        using var f = new Fixture(perRow: 4);
        f.List.JumpToDataIndex(41);                        // row 10
        f.UI.Step();
        var rows = f.Live.Select(i => i / 4).Distinct().ToArray();
        Assert.Equal(10, rows[0]);
        // Row 10 holds indices 40 to 43, none of them tall, so it is 100 high, while rows 11 to 14
        // each hold a tall cell and are 200. Rows 10 to 13 thus already fill the 600 units; the
        // upper limit leaves some slack.
        Assert.All(f.Live, i => Assert.InRange(i / 4, 10, 15));
        // Rows enter and leave as a whole, so the number of live views is a multiple of four. The
        // 200 cells make 50 full rows, so there is no short last row.
        Assert.Equal(0, f.Live.Length % 4);
    }
}
