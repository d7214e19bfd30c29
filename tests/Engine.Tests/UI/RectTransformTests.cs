/*
 * Checks how anchors, pivot, size and offsets become world rectangles, and how the canvas scaler
 * fits a reference size of 720 x 1280 to the window. World rectangles are in window pixels with y
 * up, so X and Y are the left and bottom edges, while a node's own Width, Height and SizeDelta are
 * in canvas units. Changes to a node are read back at once, but changes to the scaler or the
 * window need a Step first. Most expected rectangles go through AssertRect, which fixes their
 * order as left, bottom, width, height.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is added to the span between the anchors, and the position moves the pivot away
    /// from the anchor point. For the top-left case the anchor is (0, 1280), the pivot lands on
    /// (20, 1250), and a height of 100 below it gives yMin 1150. With stretched anchors a size of
    /// -40 means 40 less than the parent: 720 - 40 = 680.
    /// </summary>
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        // name, { anchorMin.x, anchorMin.y, anchorMax.x, anchorMax.y, pivot.x, pivot.y, size.x, size.y, pos.x, pos.y }, expected world { xMin, yMin, width, height }
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 10, 20], [320, 635, 100, 50] },
        { "stretched over the parent", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 720, 1280] },
        { "stretched with insets", [0, 0, 1, 1, 0.5f, 0.5f, -40, -60, 0, 0], [20, 30, 680, 1220] },
        { "top-left corner, pivot top-left", [0, 1, 0, 1, 0, 1, 200, 100, 20, -30], [20, 1150, 200, 100] },
        { "bottom-right corner, pivot centre", [1, 0, 1, 0, 0.5f, 0.5f, 100, 100, -50, 50], [620, 0, 100, 100] },
        { "top bar stretched across", [0, 1, 1, 1, 0.5f, 1, 0, 120, 0, 0], [0, 1160, 720, 120] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(string name, float[] input, float[] expected)
    {
        using var ui = new UITestScene();
        var rt = ui.Node(name);
        rt.AnchorMin = new Vector2(input[0], input[1]);
        rt.AnchorMax = new Vector2(input[2], input[3]);
        rt.Pivot = new Vector2(input[4], input[5]);
        rt.SizeDelta = new Vector2(input[6], input[7]);
        rt.AnchoredPosition = new Vector2(input[8], input[9]);
        // No Step comes before this, so WorldBounds has to reflect the new values immediately.
        AssertRect(expected, rt.WorldBounds);
    }

    [Theory]
    // width, height, match by aspect, expected scale, expected canvas width and height
    [InlineData(720, 1280, false, 1f, 720f, 1280f)]
    [InlineData(1080, 1920, false, 1.5f, 720f, 1280f)]
    [InlineData(540, 960, false, 0.75f, 720f, 1280f)]
    [InlineData(1080, 2400, true, 1.5f, 720f, 1600f)]   // phone shape (2.22): matches the width
    [InlineData(1536, 2048, true, 1.6f, 960f, 1280f)]   // tablet shape (1.33): matches the height
    public void The_scaler_fits_the_reference_resolution_to_the_window(int w, int h, bool byAspect, float scale, float canvasW, float canvasH)
    {
        using var ui = new UITestScene(w, h);
        ui.Scaler.MatchByAspect = byAspect;
        ui.Step();
        // The scale is the window size over the reference size along the matched axis. For the
        // phone it is 1080 / 720 = 1.5, giving a canvas 2400 / 1.5 = 1600 high; for the tablet it
        // is 2048 / 1280 = 1.6, giving a canvas 1536 / 1.6 = 960 wide.
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, ui.Root.Width, 1);
        Assert.Equal(canvasH, ui.Root.Height, 1);
        // Whatever the scale, the root has to cover the whole window in pixels.
        AssertRect([0, 0, w, h], ui.Root.WorldBounds);
    }

    [Theory]
    // width, height, expected box { xMin, yMin, width, height } in pixels, expected canvas width
    [InlineData(1280, 720, new float[] { 370, 0, 540, 720 }, 960f)]   // landscape: pillarboxed at 3:4, height matched
    [InlineData(768, 1024, new float[] { 0, 0, 768, 1024 }, 960f)]    // as wide as allowed: the whole window
    [InlineData(540, 960, new float[] { 0, 0, 540, 960 }, 720f)]
    public void A_window_wider_than_the_widest_canvas_shows_it_boxed_in_the_middle(int w, int h, float[] box, float canvasW)
    {
        using var ui = new UITestScene(w, h);
        // MaxAspect is width over height. A 1280 x 720 window is wider than 0.75, so the canvas
        // gets 720 x 0.75 = 540 pixels, starting at (1280 - 540) / 2 = 370. Its scale is 720 /
        // 1280 = 0.5625, and 540 / 0.5625 = 960 units.
        ui.Scaler.MaxAspect = 0.75f;
        ui.Scaler.MatchWidthOrHeight = 1f;
        var corner = ui.Node("CloseButton", size: new Vector2(80, 80));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        ui.Step();

        AssertRect(box, ui.Root.WorldBounds);
        Assert.Equal(canvasW, ui.Root.Width, 1);
        // A top-right control stays inside the window, where a hit test finds it.
        var b = corner.WorldBounds;
        // The small allowance covers float rounding when the control touches the window's edge
        // exactly.
        Assert.True(b.X + b.Width <= w + 0.01f && b.Y + b.Height <= h + 0.01f);
    }

    [Fact]
    public void Resizing_the_window_re_adapts_anchored_and_stretched_nodes()
    {
        using var ui = new UITestScene();
        ui.Scaler.MatchByAspect = true;
        var bar = ui.Node("TopBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 100);
        var corner = ui.Node("Corner", size: new Vector2(50, 50));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        // Lays the nodes out at the first window size, so that the assertions below test a change
        // and not a first layout.
        ui.Step();

        ui.Resize(1536, 2048);
        ui.Step();

        // With MatchByAspect on, the scaler itself sets this value; 1 means that the height is
        // matched.
        Assert.Equal(1f, ui.Scaler.MatchWidthOrHeight);
        // The new scale is 2048 / 1280 = 1.6, so 100 units become 160 pixels and the corner's 50
        // become 80.
        AssertRect([0, 2048 - 160, 1536, 160], bar.WorldBounds);
        AssertRect([1536 - 80, 2048 - 80, 80, 80], corner.WorldBounds);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        using var ui = new UITestScene();
        var parent = ui.Node("Parent", size: new Vector2(400, 400));
        var rt = ui.Node("Child", parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.LocalPosition = new Vector3(10, 20, 0);
        // The child's anchor, the parent's top-left corner, is at (-200, 200) from the parent's
        // pivot. Local (10, 20) is therefore (210, -180) from the anchor. The second half of the
        // test runs the same conversion the other way.
        Assert.Equal(new Vector2(210, -180), rt.AnchoredPosition);
        rt.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(-200, 200, 0), rt.LocalPosition);
    }

    [Fact]
    public void Re_parenting_keeps_local_layout_or_the_world_place_on_request()
    {
        using var ui = new UITestScene();
        var a = ui.Node("A", size: new Vector2(200, 200), position: new Vector2(-200, 0));
        var b = ui.Node("B", size: new Vector2(300, 300), position: new Vector2(200, 0));
        var keepLocal = ui.Node("KeepLocal", a, new Vector2(40, 40), new Vector2(10, 10));
        var keepWorld = ui.Node("KeepWorld", a, new Vector2(40, 40), new Vector2(10, 10));
        // Has to be read before the move, since it is the place the node must keep.
        var worldBefore = keepWorld.WorldBounds;

        keepLocal.SetParent(b, false);
        keepWorld.SetParent(b, true);

        Assert.Equal(new Vector2(10, 10), keepLocal.AnchoredPosition);
        // B's centre is at x = 360 + 200, and the node keeps its offset of 10 from it; 20 is half
        // its size.
        AssertRect([360 + 200 - 20 + 10, 640 - 20 + 10, 40, 40], keepLocal.WorldBounds);
        Assert.Equal(worldBefore, keepWorld.WorldBounds);
        // The node's centre stays at x = 170 while its new anchor is B's centre at 560, so its
        // anchored x becomes 170 - 560 = -390.
        Assert.Equal(new Vector2(-390, 10), keepWorld.AnchoredPosition);
    }

    [Fact]
    public void A_parent_resize_moves_and_resizes_children_at_once()
    {
        using var ui = new UITestScene();
        var panel = ui.Node("Panel", size: new Vector2(200, 200));
        var child = ui.Fill("Child", panel);
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        panel.SizeDelta = new Vector2(400, 300);
        // The child is inset by 10 on each side, so it stays 20 smaller than its parent in both
        // directions: 400 x 300 gives 380 x 280. There is no Step, so the resize must reach the
        // child at once.
        Assert.Equal(new Vector2(380, 280), child.Size);
        AssertRect([360 - 190, 640 - 140, 380, 280], child.WorldBounds);
    }

    [Fact]
    public void A_template_document_builds_rectangles_that_instantiate_with_their_layout()
    {
        using var ui = new UITestScene();
        var template = Template.FromJson("""
        {
          "name": "Panel",
          "components": [
            { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [-100, -200] } },
            { "type": "Image", "fields": { "m_Color": "#336699ff" } }
          ],
          "children": [
            { "name": "Title", "components": [
              { "type": "RectTransform", "fields": { "m_AnchorMin": [0, 1], "m_AnchorMax": [1, 1], "m_Pivot": [0.5, 1], "m_SizeDelta": [0, 80], "m_AnchoredPosition": [0, -10] } },
              { "type": "Label", "fields": { "m_Text": "Hello", "m_FontSize": 40 } } ] }
          ]
        }
        """);

        var panel = SceneObject.Instantiate(template, ui.Root);
        var title = (RectTransform)panel.Transform.Find("Title")!;

        // The document lists RectTransform as a component, but it has to become the object's
        // transform and not sit beside a plain one.
        Assert.IsType<RectTransform>(panel.Transform);
        AssertRect([50, 100, 620, 1080], ((RectTransform)panel.Transform).WorldBounds);
        // The panel's top edge is at 100 + 1080 = 1180. The title's pivot is its own top edge,
        // placed 10 below that, and it is 80 high.
        AssertRect([50, 1180 - 10 - 80, 620, 80], title.WorldBounds);
        Assert.Equal("Hello", title.SceneObject.GetComponent<Label>()!.Text);

        // Instantiating from a live object must carry over the children's layout too. The copy has
        // the same parent, so its title must cover the same rectangle.
        var copy = SceneObject.Instantiate(panel, ui.Root);
        Assert.Equal(title.WorldBounds, ((RectTransform)copy.Transform.Find("Title")!).WorldBounds);
    }

    /// <summary>
    /// Compares to two decimals, since scaled rectangles are rarely exact in floats.
    /// </summary>
    internal static void AssertRect(float[] expected, Engine.Rendering.RectF actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
