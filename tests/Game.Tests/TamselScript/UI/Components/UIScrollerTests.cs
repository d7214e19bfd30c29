/*
 * Drives a UIScroller and its rolling variant through a scroll view on a headless canvas, checking
 * which cells are alive, where they stand and when a feed follows its end. ListFixture builds the
 * view and logs the OnItemCreate calls in Given, while Feed wraps a rolling fixture and records
 * its two callbacks. A test sets a count, steps frames so that the list fills, then moves the
 * content and compares Live, Given and the positions. Given only grows by itself, so a test clears
 * it before the move it wants to look at.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TamselScript.UI;
using static Game.Tests.TamselScript.UI.UINodes;

namespace Game.Tests.TamselScript.UI.Components;

/// <summary>The recycling list, the rolling feed and the drag detector on a scroll view of the engine.</summary>
public sealed class UIScrollerTests
{
    /// <summary>A scroll view of the given length with a cell template; the list is made but not yet started.</summary>
    private sealed class ListFixture : IDisposable
    {
        public readonly ContentForms C = new();
        public readonly UIScroller List;
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly UIScrollDetector Detector;
        /// <summary>
        /// Calls in the order they came, not distinct cells: a recycled cell that takes a new index
        /// is logged again with the same object.
        /// </summary>
        public readonly List<(int Index, SceneObject Cell)> Given = new();

        public ListFixture(float viewport, float cell, float padding = 0, bool horizontal = false, bool rolling = false, float contentLength = 0)
        {
            var size = horizontal ? new Vector2(viewport, 200) : new Vector2(400, viewport);
            // Stays inactive until the scroll rect, template and detector are all in place, so the
            // view first becomes active fully configured.
            var view = Node("List", C.Root.Transform, size, active: false);
            Add<Image>(view);
            Add<RectMask>(view);
            Scroll = Add<ScrollRect>(view);
            Scroll.Horizontal = horizontal;
            Scroll.Vertical = !horizontal;
            Scroll.MovementType = ScrollMovementType.Unrestricted;
            Scroll.Inertia = false;
            // Anchors and pivot sit on the leading edge, left or top, so the content's length
            // grows away from the start and cell offsets count from there.
            Content = horizontal
                ? Node("Content", view, new Vector2(contentLength, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f))
                : Node("Content", view, new Vector2(0, contentLength), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            Scroll.Content = Content;
            var template = horizontal
                ? Node("Cell", Content, new Vector2(cell, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), active: false)
                : Node("Cell", Content, new Vector2(0, cell), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), active: false);
            Add<Image>(template);
            List = rolling ? Add<UIRollingScroller>(view) : Add<UIScroller>(view);
            List._movement = horizontal ? UIScroller.MovementType.Horizontal : UIScroller.MovementType.Vertical;
            List.cellPadiding = padding;
            List.itemTemplate = template;
            List.ScrollRect = Scroll;
            Detector = Add<UIScrollDetector>(view);
            view.SceneObject.SetActive(true);
            List.OnItemCreate = (i, o) => Given.Add((i, o));
        }

        /// <summary>
        /// Sorted, because recycling need not leave Items in index order.
        /// </summary>
        public int[] Live => List.Items.Select(c => c.Index).Order().ToArray();
        /// <summary>
        /// The inactive template is a child of the content too, hence the one less.
        /// </summary>
        public int CellObjects => Content.ChildCount - 1;

        public void ScrollTo(float position)
        {
            // Scrolling forward raises Y in a vertical list but lowers X in a horizontal one; the
            // sign is handled here so that callers pass a positive distance from the start either
            // way.
            Content.AnchoredPosition = List._movement == UIScroller.MovementType.Vertical ? new Vector2(0, position) : new Vector2(-position, 0);
            C.Step();
        }

        public void Dispose() => C.Dispose();
    }

    /// <summary>
    /// Viewport over cell length, times 1.2, rounded up: 720 / 200 = 3.6, times 1.2 is 4.32, which
    /// gives 5. A whole result such as 10 * 1.2 = 12 gains no extra cell.
    /// </summary>
    [Theory]
    [InlineData(900, 100, false, 11)]
    [InlineData(600, 100, false, 8)]
    [InlineData(1000, 100, false, 12)]
    [InlineData(720, 200, true, 5)]
    public void The_window_is_the_viewport_in_cells_plus_a_fifth(float viewport, float cell, bool horizontal, int expected)
    {
        using var f = new ListFixture(viewport, cell, horizontal: horizontal);
        Assert.Equal(expected, f.List.ViewCount);
    }

    [Fact]
    public void A_900_unit_list_of_100_unit_cells_keeps_11_alive_and_scrolling_one_cell_recycles_exactly_one()
    {
        using var f = new ListFixture(900, 100);
        f.List.SetCount(40);
        f.C.Step(2);
        Assert.Equal(Enumerable.Range(0, 11), f.Live);
        Assert.Equal(Enumerable.Range(0, 11), f.Given.Select(g => g.Index));
        Assert.Equal(11, f.CellObjects);
        var first = f.Given[0].Cell;

        f.Given.Clear();
        f.ScrollTo(100);
        // Comparing the object as well as the index proves the reuse: the cell that showed index 0
        // now shows 11, and so stands at -11 * 100.
        Assert.Equal([(11, first)], f.Given);
        Assert.Equal(Enumerable.Range(1, 11), f.Live);
        Assert.Equal(new Vector3(0, -1100, 0), first.Transform.LocalPosition);
        Assert.Equal(11, f.CellObjects);
        Assert.Equal(0, f.List.PooledCount);

        // Half a cell further keeps the same first index: nothing moves.
        f.Given.Clear();
        f.ScrollTo(150);
        Assert.Empty(f.Given);

        // Three cells at once: three recycled, none made.
        f.ScrollTo(400);
        // At 400 the window is 4 to 14. Cells 4 to 11 are still alive from the window before, so
        // only the last three indices are handed out.
        Assert.Equal([12, 13, 14], f.Given.Select(g => g.Index));
        Assert.Equal(11, f.CellObjects);
        Assert.Equal(Enumerable.Range(4, 11), f.Live);
    }

    [Fact]
    public void A_short_list_makes_only_its_own_cells_and_the_end_stays_within_the_count()
    {
        using var f = new ListFixture(1000, 100);
        Assert.Equal(12, f.List.ViewCount);
        f.List.SetCount(5);
        f.C.Step(2);
        Assert.Equal([0, 1, 2, 3, 4], f.Live);
        Assert.Equal(5, f.CellObjects);
    }

    /// <summary>
    /// Gaps lie only between cells: three cells give 3 * 100 + 2 * 10 = 320, one cell has no gap,
    /// and an empty list is 0 long rather than minus one gap.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 10, 0)]
    [InlineData(false, 1, 10, 100)]
    [InlineData(false, 3, 10, 320)]
    [InlineData(true, 3, 10, 320)]
    [InlineData(true, 0, 10, 0)]
    public void The_content_holds_the_cells_and_the_gaps_between_them(bool horizontal, int count, float padding, float expected)
    {
        using var f = new ListFixture(900, 100, padding, horizontal);
        f.List.SetCount(count);
        Assert.Equal(expected, horizontal ? f.Content.Width : f.Content.Height);
    }

    [Fact]
    public void A_horizontal_list_places_its_cells_left_to_right_and_scrolls_with_the_content_moving_left()
    {
        using var f = new ListFixture(720, 200, padding: 20, horizontal: true);
        f.List.SetCount(20);
        f.C.Step(2);
        Assert.Equal(Enumerable.Range(0, 5), f.Live);
        // One stride is the cell plus its padding, 200 + 20, so index 2 stands at 440.
        Assert.Equal(new Vector3(2 * 220, 0, 0), f.Given[2].Cell.Transform.LocalPosition);

        f.Given.Clear();
        f.ScrollTo(220);
        // One stride of scrolling turns the window 0 to 4 into 1 to 5, so index 5 is the only new
        // one.
        Assert.Equal([5], f.Given.Select(g => g.Index));
        Assert.Equal(new Vector3(5 * 220, 0, 0), f.Given[0].Cell.Transform.LocalPosition);
    }

    [Fact]
    public void Clearing_destroys_every_cell_and_starts_again_at_the_top()
    {
        using var f = new ListFixture(900, 100);
        f.List.SetCount(40);
        f.C.Step(2);
        f.ScrollTo(1000);
        var old = f.List.Items.ToArray();

        f.Given.Clear();
        // The count of 40 survives the clearing, and the cells are handed out again within this
        // call: there is neither a new SetCount nor a frame before the checks below.
        f.List.Clear();
        Assert.All(old, c => Assert.False(EngineObject.IsAlive(c)));
        // The content rests at Y 1 rather than 0, still inside the first cell, so the window
        // begins at index 0.
        Assert.Equal(new Vector2(0, 1), f.Content.AnchoredPosition);
        Assert.Equal(Enumerable.Range(0, 11), f.Given.Select(g => g.Index));
        Assert.Equal(11, f.CellObjects);
    }

    [Fact]
    public void A_destroyed_list_forgets_its_cells_and_a_late_refresh_does_nothing()
    {
        using var f = new ListFixture(900, 100);
        f.List.SetCount(40);
        f.C.Step(2);
        // Destroys the list component while the fixture keeps its reference, which is how a late
        // caller would still reach Refresh.
        SceneObject.DestroyImmediate(f.List);
        f.List.Refresh();
        Assert.Empty(f.List.Items);
        Assert.Null(f.List.OnItemCreate);
    }

    private sealed class Feed : IDisposable
    {
        /// <summary>
        /// The content starts as long as the viewport, and the feed is expected to report that 600
        /// as its InitialContentHeight.
        /// </summary>
        public readonly ListFixture F = new(600, 100, rolling: true, contentLength: 600);
        public readonly List<Vector3> NewMessages = new();
        public int Moves;

        public Feed()
        {
            Rolling.OnHaveNewMsg = p => NewMessages.Add(p);
            Rolling.OnNewPos = () => Moves++;
        }

        public UIRollingScroller Rolling => (UIRollingScroller)F.List;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_new_entry_near_the_end_moves_the_feed_to_it_and_one_far_back_only_tells()
    {
        using var feed = new Feed();
        var f = feed.F;
        Assert.Equal(600, feed.Rolling.InitialContentHeight);
        f.List.SetCount(20);
        f.C.Step(2);

        // 1400 to go is more than 0.9 of a viewport: the feed stays.
        feed.Rolling.SetCount(20, false);
        Assert.Equal([new Vector3(0, 1400, 0)], feed.NewMessages);
        Assert.Equal(0, feed.Moves);

        // The end lies at 20 * 100 - 600 = 1400. From 1000 that is 400 away, under 0.9 * 600 =
        // 540, so this time the feed follows.
        f.ScrollTo(1000);
        feed.Rolling.SetCount(20, false);
        Assert.Equal(1, feed.Moves);
        // The unforced move runs over several frames, so the test steps well past it and allows
        // half a unit of difference.
        f.C.Step(40);
        Assert.Equal(1400, f.Content.AnchoredPosition.Y, 0.5f);
        Assert.Single(feed.NewMessages);
    }

    [Fact]
    public void While_the_player_drags_a_new_entry_only_tells_unless_forced_and_the_detector_follows_the_drag()
    {
        using var feed = new Feed();
        var f = feed.F;
        f.List.SetCount(20);
        f.C.Step(2);
        Assert.False(f.Detector.IsScrolling.Value);

        // The pointer stays pressed until Release below, so everything in between happens during
        // one drag.
        DragHeld(f.C, (RectTransform)f.Scroll.Transform, new Vector2(0, 60));
        Assert.True(feed.Rolling.Dragging);
        Assert.True(f.Detector.IsScrolling.Value);
        // From here an undragged feed would follow, being only 400 from its end; the drag alone is
        // what holds it back.
        f.Content.AnchoredPosition = new Vector2(0, 1000);
        feed.Rolling.SetCount(20, false);
        Assert.Equal([new Vector3(0, 1400, 0)], feed.NewMessages);
        Assert.Equal(0, feed.Moves);

        feed.Rolling.SetCount(20, true);
        Assert.Equal(1, feed.Moves);
        // Exact and checked without stepping a frame: a forced move jumps to the end at once, even
        // in the middle of a drag.
        Assert.Equal(1400, f.Content.AnchoredPosition.Y);

        Release(f.C);
        Assert.False(feed.Rolling.Dragging);
        Assert.False(f.Detector.IsScrolling.Value);
    }

    /// <summary>
    /// Both counts are below the window of 8 cells. Five cells are 500 long and fit the viewport of
    /// 600, so nothing is reported; seven are 700 long and leave 100 to go.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(7, 1)]
    public void A_feed_shorter_than_its_window_starts_again_and_follows_only_once_it_outgrows_the_viewport(int count, int moves)
    {
        using var feed = new Feed();
        var f = feed.F;
        f.List.SetCount(count);
        f.C.Step(2);
        feed.Rolling.SetCount(count, false);
        Assert.Equal(Enumerable.Range(0, count), f.Live);
        // The sum covers both callbacks, so a zero shows that the feed neither moved nor announced
        // anything.
        Assert.Equal(moves, feed.Moves + feed.NewMessages.Count);
    }
}
