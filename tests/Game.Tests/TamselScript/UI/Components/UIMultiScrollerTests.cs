/*
 * Tests a grid that shows a long list with few cells by moving those that scroll out of view to
 * the items coming in. GridFixture builds a scroll view, content and cell template in code, sets
 * the item count and runs two frames, so a test starts with its first window placed. Tests then
 * scroll by moving the content and read three things: the active indexes, the callbacks logged in
 * Given, and the number of cell objects. With cells of 100 × 50 and the default spacing of 5, a
 * line takes 55 units vertically and 105 horizontally, and most expected numbers follow from that.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TamselScript.UI;
using static Game.Tests.TamselScript.UI.UINodes;

namespace Game.Tests.TamselScript.UI.Components;

/// <summary>The recycling grid on a scroll view of the engine: layout, window, reuse and count changes.</summary>
public sealed class UIMultiScrollerTests
{
    private sealed class GridFixture : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly UIMultiScroller Grid;
        public readonly RectTransform Content;
        public readonly List<(int Index, SceneObject Cell)> Given = new();

        /// <summary>A scroll view <paramref name="viewport"/> long with cells of 100 × 50; started only by <see cref="Start"/>.</summary>
        public GridFixture(float viewport, int perLine, bool horizontal = false, int items = 0)
        {
            // Built inactive, so the grid does not start before its direction, line length,
            // template and callback are set. Activating the view below starts it.
            var view = Node("Grid", C.Root.Transform, horizontal ? new Vector2(viewport, 300) : new Vector2(300, viewport), active: false);
            Add<Image>(view);
            Add<RectMask>(view);
            var scroll = Add<ScrollRect>(view);
            scroll.Horizontal = horizontal;
            scroll.Vertical = !horizontal;
            // Unrestricted movement without inertia leaves the content exactly where ScrollTo puts
            // it, even above the first line.
            scroll.MovementType = ScrollMovementType.Unrestricted;
            scroll.Inertia = false;
            // With anchors and pivot at the top left, x grows to the right and cells further down
            // have a negative y.
            var topLeft = new Vector2(0, 1);
            Content = Node("Content", view, new Vector2(300, 300), topLeft, topLeft, topLeft);
            scroll.Content = Content;
            var template = Node("Cell", Content, new Vector2(100, 50), topLeft, topLeft, topLeft, active: false);
            Add<Image>(template);
            Grid = Add<UIMultiScroller>(view);
            Grid._movement = horizontal ? UIMultiScroller.Movement.Horizontal : UIMultiScroller.Movement.Vertical;
            Grid.maxPerLine = perLine;
            Grid.itemTemplate = template;
            Grid.OnItemCreate = (i, o) => Given.Add((i, o));
            view.SceneObject.SetActive(true);
            // The count is set before the first frame because that frame places the cells; a later
            // change would only resize the content.
            Grid.ItemCount = items;
            C.Step(2);
        }

        /// <summary>
        /// Sorted, so tests compare which items are shown and not the order the grid lists them in.
        /// </summary>
        public int[] Active => Grid.ActiveCells.Select(c => c.Index).Order().ToArray();
        /// <summary>
        /// The template is a child of the content too and is not counted.
        /// </summary>
        public int CellObjects => Content.ChildCount - 1;

        public void ScrollTo(float position)
        {
            // Scrolling forward moves the content up in a vertical grid and to the left in a
            // horizontal one, hence the opposite signs.
            Content.AnchoredPosition = Grid._movement == UIMultiScroller.Movement.Vertical ? new Vector2(0, position) : new Vector2(-position, 0);
            C.Step();
        }

        public void Dispose() => C.Dispose();
    }

    [Fact]
    public void A_new_grid_holds_the_defaults_of_its_asset()
    {
        using var c = new ContentForms();
        var grid = new SceneObject("g", typeof(RectTransform)).AddComponent<UIMultiScroller>();
        // A first line of -1 means that no window has been placed yet.
        Assert.Equal((UIMultiScroller.Movement.Horizontal, 5, 5, 5, 6, -1),
            (grid._movement, grid.maxPerLine, grid.spacingX, grid.spacingY, grid.LineCount, grid.FirstLine));
    }

    /// <summary>
    /// Seven items at two a line need four lines: 4 × 50 + 3 × 5 = 215. Zero items must give 0,
    /// where the bare formula would give -5 for its missing gap.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 5, 160)]    // three lines of 50 and two gaps
    [InlineData(false, 2, 6, 160)]
    [InlineData(false, 2, 7, 215)]
    [InlineData(false, 3, 0, 0)]
    [InlineData(true, 2, 5, 310)]     // three columns of 100 and two gaps
    public void The_content_holds_the_lines_and_the_gaps_between_them(bool horizontal, int perLine, int items, float expected)
    {
        using var f = new GridFixture(400, perLine, horizontal, items);
        Assert.Equal(expected, horizontal ? f.Content.Width : f.Content.Height);
    }

    [Theory]
    [InlineData(2, 0, 0, 0)]
    [InlineData(2, 1, 105, 0)]
    [InlineData(2, 3, 105, -55)]    // odd item: one spacing, whatever its column
    [InlineData(2, 4, 0, -110)]
    [InlineData(3, 2, 200, 0)]      // even item in the third column: no spacing
    [InlineData(3, 3, 5, -55)]
    public void Vertical_cells_stand_by_column_and_line(int perLine, int index, float x, float y)
    {
        using var f = new GridFixture(400, perLine, items: 20);
        Assert.Equal(new Vector3(x, y, 0), f.Grid.CellPosition(index));
        // Single also proves that the item was announced only once while the grid was set up.
        var placed = f.Given.Single(g => g.Index == index).Cell;
        Assert.Equal(new Vector3(x, y, 0), placed.Transform.LocalPosition);
    }

    [Fact]
    public void The_window_covers_a_fifth_more_lines_than_the_viewport_and_only_items_that_exist()
    {
        using var f = new GridFixture(200, 3, items: 40);
        Assert.Equal(5, f.Grid.LineCount); // ceiling(1.2 × 200 / 50)
        Assert.Equal(0, f.Grid.FirstLine);
        // Five lines of three items make 0 to 14; the second grid has room for as many but only
        // four items to show.
        Assert.Equal(Enumerable.Range(0, 15), f.Active);
        Assert.Equal(15, f.CellObjects);

        using var few = new GridFixture(200, 3, items: 4);
        Assert.Equal([0, 1, 2, 3], few.Active);
        Assert.Equal(4, few.CellObjects);
    }

    [Fact]
    public void Scrolling_down_and_back_reuses_the_cells_that_left_and_announces_each_with_its_new_index()
    {
        using var f = new GridFixture(200, 3, items: 40);
        // The cells of items 0 to 2, in index order, so they can be recognised when they return
        // with other items.
        var firstLine = f.Given.Where(g => g.Index < 3).Select(g => g.Cell).ToArray();
        f.Given.Clear();

        f.ScrollTo(55); // one line down
        Assert.Equal(1, f.Grid.FirstLine);
        Assert.Equal([15, 16, 17], f.Given.Select(g => g.Index));
        // Leaving cells queue up from the last listed, so item 2's cell comes back first.
        Assert.Equal(firstLine.Reverse(), f.Given.Select(g => g.Cell));
        Assert.Equal(Enumerable.Range(3, 15), f.Active);
        Assert.Equal(15, f.CellObjects);
        Assert.Equal(new Vector3(5, -275, 0), firstLine[2].Transform.LocalPosition);

        f.Given.Clear();
        f.ScrollTo(0);
        Assert.Equal([0, 1, 2], f.Given.Select(g => g.Index));
        // Compared as sets, because only the reuse matters here and not which cell gets which
        // item.
        Assert.Equal(firstLine.ToHashSet(), f.Given.Select(g => g.Cell).ToHashSet());
        Assert.Equal(Enumerable.Range(0, 15), f.Active);
        Assert.Equal(15, f.CellObjects);
        Assert.Equal(0, f.Grid.FreeCount);
    }

    /// <summary>
    /// 30 is less than the 55 of a whole line, and a negative position has no line to show, so
    /// neither may trigger a callback.
    /// </summary>
    [Theory]
    [InlineData(30)]   // still line 0
    [InlineData(-80)]  // pulled above the first line
    public void A_scroll_that_keeps_the_first_line_or_goes_before_it_changes_nothing(float position)
    {
        using var f = new GridFixture(200, 3, items: 40);
        f.Given.Clear();
        f.ScrollTo(position);
        Assert.Empty(f.Given);
        Assert.Equal(0, f.Grid.FirstLine);
        Assert.Equal(Enumerable.Range(0, 15), f.Active);
    }

    [Fact]
    public void Scrolling_to_the_line_of_an_item_far_down_places_its_window_from_reused_cells()
    {
        using var f = new GridFixture(200, 3, items: 40);
        f.Given.Clear();
        const int target = 31; // line 10
        f.ScrollTo(target / 3 * 55);
        Assert.Equal(10, f.Grid.FirstLine);
        // Lines 10..14 hold items 30..44, of which 30..39 exist.
        Assert.Equal(Enumerable.Range(30, 10), f.Active);
        Assert.Contains(f.Given, g => g.Index == target);
        Assert.Equal(15, f.CellObjects);
        // Ten of the fifteen cells are in use; the rest wait for reuse and are not destroyed.
        Assert.Equal(5, f.Grid.FreeCount);
    }

    [Fact]
    public void A_count_change_after_the_first_frame_resizes_but_places_cells_only_once_the_line_moves()
    {
        using var f = new GridFixture(200, 3, items: 4);
        f.Given.Clear();
        f.Grid.ItemCount = 40;
        f.C.Step();
        // Forty items at three a line fill 14 lines with 13 gaps, 765 in all.
        Assert.Equal(14 * 50 + 13 * 5, f.Content.Height);
        Assert.Empty(f.Given);
        Assert.Equal([0, 1, 2, 3], f.Active);

        f.ScrollTo(55);
        Assert.Equal(Enumerable.Range(3, 15), f.Active);
        // Items 0..2 left; their cells took 4 and 5, the rest were made.
        Assert.Equal(Enumerable.Range(4, 14), f.Given.Select(g => g.Index));
        // The four cells from the start were kept and eleven were made.
        Assert.Equal(15, f.CellObjects);

        f.Grid.ItemCount = 2;
        Assert.Equal(50, f.Content.Height);
        Assert.Equal(15, f.CellObjects); // the list never destroys a cell
    }

    [Fact]
    public void A_horizontal_grid_lays_lines_left_to_right_and_scrolls_with_the_content_moving_left()
    {
        using var f = new GridFixture(250, 2, horizontal: true, items: 20);
        Assert.Equal(3, f.Grid.LineCount); // ceiling(1.2 × 250 / 100)
        Assert.Equal(Enumerable.Range(0, 6), f.Active);
        Assert.Equal(new Vector3(105, -55, 0), f.Grid.CellPosition(3));

        f.Given.Clear();
        f.ScrollTo(105);
        Assert.Equal(1, f.Grid.FirstLine);
        Assert.Equal([6, 7], f.Given.Select(g => g.Index));
    }

    [Fact]
    public void A_destroyed_grid_drops_its_cells_and_a_late_scroll_does_nothing()
    {
        using var f = new GridFixture(200, 3, items: 40);
        SceneObject.DestroyImmediate(f.Grid);
        // Calls the scroll handler on the destroyed grid, as a late scroll event would; it must
        // return without an exception.
        f.Grid.OnScroll(Vector2.Zero);
        Assert.Empty(f.Grid.ActiveCells);
        Assert.Null(f.Grid.OnItemCreate);
        Assert.Null(f.Grid.itemTemplate);
    }
}
