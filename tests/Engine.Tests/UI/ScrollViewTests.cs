/*
 * Checks scrolling and rectangular clipping by driving a simulated UI scene, then reading back the
 * draw commands of its last frame or the content's anchored position. The scroll tests build a
 * Fixture, which puts 1000 units of content in a 600-high view and steps once, so a frame exists
 * before any input. Pointer positions given to the scene have y growing upwards, while draw
 * rectangles have it growing downwards. The drag expectations rest on the scroll range, 1000 - 600
 * = 400.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 x 600 viewport at the centre with a tall content of 10 rows of 100.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UITestScene UI = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly List<Image> Rows = new();

        public Fixture(ScrollMovementType movement = ScrollMovementType.Elastic)
        {
            var view = UI.Node("View", size: new Vector2(400, 600));
            UI.Add<Image>(view).Color = new Color(20, 20, 20);
            UI.Add<RectMask>(view);
            Scroll = UI.Add<ScrollRect>(view);
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            Content = UI.Node("Content", view);
            // With anchors and pivot on the top edge, the content's top starts at the view's top
            // and AnchoredPosition.Y equals the distance scrolled: 0 at the start, 400 at the end.
            // The zero SizeDelta.X set below keeps it as wide as the view.
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeDelta = new Vector2(0, 1000);
            Scroll.Content = Content;
            for (var i = 0; i < 10; i++)
            {
                var row = UI.Node("Row" + i, Content, new Vector2(0, 100));
                row.AnchorMin = new Vector2(0, 1);
                row.AnchorMax = new Vector2(1, 1);
                row.Pivot = new Vector2(0.5f, 1);
                // Rows stack downwards without gaps: row 5 spans 500 to 600 below the top and is
                // the last in view, while row 6 starts exactly on the bottom edge.
                row.AnchoredPosition = new Vector2(0, -100 * i);
                var img = UI.Add<Image>(row);
                // Green is 100 on the rows and 20 on the view's background, so a test can pick out
                // row quads by green alone. Red stays within a byte, at most 9 * 20 = 180.
                img.Color = new Color((byte)(i * 20), 100, 100);
                Rows.Add(img);
            }
            UI.Step();
        }

        public List<RenderCommand> RowQuads() => UI.Frame.Where(c => c.Kind == RenderCommandKind.Rectangle && c.Color.G == 100).ToList();
        public void Dispose() => UI.Dispose();
    }

    [Fact]
    public void The_viewport_clips_its_content_with_scissor_commands()
    {
        using var f = new Fixture();
        var frame = f.UI.Frame;
        var begin = frame.Select((c, i) => (c, i)).First(x => x.c.Kind == RenderCommandKind.ScissorBegin);
        var end = frame.Select((c, i) => (c, i)).First(x => x.c.Kind == RenderCommandKind.ScissorEnd);
        // The viewport: x 160..560, y (screen, down) 340..940.
        Assert.Equal(new RectF(160, 340, 400, 600), begin.c.Dest);
        var rows = frame.Select((c, i) => (c, i)).Where(x => x.c.Kind == RenderCommandKind.Rectangle && x.c.Color.G == 100).ToList();
        // A clip applies to the commands issued between its begin and end, so a row's place in the
        // list is what shows that it is clipped.
        Assert.All(rows, r => Assert.InRange(r.i, begin.i, end.i));
        // Rows 0..5 touch the viewport; rows wholly below it are not drawn at all.
        Assert.Equal(6, rows.Count);
    }

    [Fact]
    public void A_mask_inside_a_mask_ends_its_own_clip_so_later_siblings_keep_the_outer_clip_only()
    {
        using var ui = new UITestScene();
        var outer = ui.Node("Outer", size: new Vector2(400, 600));
        ui.Add<RectMask>(outer);
        var inner = ui.Node("Inner", outer, new Vector2(100, 100));
        ui.Add<RectMask>(inner);
        ui.Add<Image>(ui.Node("InInner", inner, new Vector2(50, 50))).Color = new Color(1, 100, 1);
        ui.Add<Image>(ui.Node("After", outer, new Vector2(300, 300))).Color = new Color(2, 100, 2);
        ui.Step();
        var depth = 0;
        // Stays -1 if the "After" image is never drawn, so a missing quad fails the test instead
        // of passing as some depth.
        var depthAtAfter = -1;
        foreach (var c in ui.Frame)
        {
            if (c.Kind == RenderCommandKind.ScissorBegin) depth++;
            else if (c.Kind == RenderCommandKind.ScissorEnd) depth--;
            else if (c.Kind == RenderCommandKind.Rectangle && c.Color.R == 2) depthAtAfter = depth;
        }
        // Depth goes 1 at the outer begin, 2 at the inner begin, and back to 1 at the inner end
        // before "After" is drawn. The final 0 shows that begins and ends pair up.
        Assert.Equal(1, depthAtAfter);
        Assert.Equal(0, depth);
    }

    [Fact]
    public void Dragging_moves_the_content_and_reports_the_position()
    {
        using var f = new Fixture(ScrollMovementType.Clamped);
        f.Scroll.Inertia = false;
        var reported = new List<Vector2>();
        f.Scroll.OnValueChanged.AddListener(reported.Add);
        // The pointer travels 200 upwards and the content follows one to one. Normalized position
        // is 1 at the top, so 200 of the 400 range gives 1 - 0.5 = 0.5.
        f.UI.Drag(new Vector2(360, 500), new Vector2(360, 700), steps: 4);
        Assert.Equal(200f, f.Content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(reported);
        Assert.Equal(1f - 200f / 400f, reported[^1].Y, 3);
        Assert.Equal(0.5f, f.Scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped, 400f)]
    [InlineData(ScrollMovementType.Elastic, 400f)]   // springs back to the end
    public void Dragging_past_the_end_stops_or_springs_back(ScrollMovementType movement, float expected)
    {
        using var f = new Fixture(movement);
        f.Scroll.Inertia = false;
        // The pointer travels 500, which is 100 more than the range. The 120 steps after it give
        // the elastic case time to return to 400; the clamped case should already be there.
        f.UI.Drag(new Vector2(360, 400), new Vector2(360, 900), steps: 5);
        f.UI.Step(120);
        Assert.Equal(expected, f.Content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var f = new Fixture(ScrollMovementType.Clamped);
        // The wheel acts on what lies under the pointer, so the pointer must be over the view
        // first. A negative wheel amount moves the content up, hence the positive offset expected
        // below.
        f.UI.MoveTo(new Vector2(360, 640));
        f.UI.Host.SimulatedInput.Scroll(-2);
        f.UI.Step();
        Assert.Equal(2 * f.Scroll.ScrollSensitivity, f.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void After_a_flick_the_content_coasts_and_slows_down()
    {
        using var f = new Fixture(ScrollMovementType.Clamped);
        // Inertia is left on here, unlike in the drag tests. A 100-unit drag leaves 300 of the
        // range, so there is room to coast after the release.
        f.UI.Drag(new Vector2(360, 400), new Vector2(360, 500), steps: 2);
        var atRelease = f.Content.AnchoredPosition.Y;
        f.UI.Step(5);
        var later = f.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease, "keeps moving after the release");
        f.UI.Step(600);
        // The comparison is with exact zero: a velocity that only kept shrinking without reaching
        // it would fail.
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
    }
}
