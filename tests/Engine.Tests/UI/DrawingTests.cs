/*
 * Checks the render commands that images, canvases and groups produce for a frame. A test builds a
 * small scene, steps it, and reads the result through Quads, which filters the scene's Frame;
 * after a change the scene must be stepped again before the new commands can be seen. Destinations
 * are in screen pixels with y growing downward, the reverse of the pointer positions, so a centred
 * 200 x 100 node has its top-left corner at (260, 590). Panel and MakeSprite supply the canvases
 * and textures.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// The pixel array holds four bytes per texel and is left at zero, since the tests look at
    /// rectangles and texture identity, not at pixels. Border defaults to zero on all sides.
    /// </summary>
    private static Sprite MakeSprite(UITestScene ui, int w = 64, int h = 32, Vector4 border = default)
    {
        var tex = ui.Device.CreateTexture(w, h, new byte[w * h * 4]);
        return new Sprite(tex) { Border = border };
    }

    /// <summary>
    /// Keeps the filled and textured quads in draw order and drops other kinds of command, so the
    /// counts in the tests cover these three kinds alone.
    /// </summary>
    private static List<RenderCommand> Quads(UITestScene ui) =>
        ui.Frame.Where(c => c.Kind is RenderCommandKind.Texture or RenderCommandKind.Rectangle or RenderCommandKind.TextureRadial).ToList();

    [Fact]
    public void Canvases_draw_in_sort_order_and_their_nodes_in_hierarchy_order()
    {
        using var ui = new UITestScene();
        Panel(ui, "High", 30, new Color(3, 0, 0));
        Panel(ui, "Low", 10, new Color(1, 0, 0));
        Panel(ui, "Mid", 20, new Color(2, 0, 0));
        ui.Step();
        // Red serves as a tag: a panel draws its own number and its child that number plus 10. The
        // canvases are created as 3, 1, 2, so the expected order can come only from sorting, with
        // a child following its parent inside the same canvas.
        var order = Quads(ui).Where(c => c.Color.G == 0).Select(c => c.Color.R).ToArray();
        Assert.Equal(new byte[] { 1, 11, 2, 12, 3, 13 }, order);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_the_subtree_and_zero_hides_it()
    {
        using var ui = new UITestScene();
        var panel = ui.Node("Panel");
        var group = ui.Add<CanvasGroup>(panel);
        ui.Add<Image>(panel).Color = new Color(255, 255, 255, 200);
        var child = ui.Node("Child", panel);
        ui.Add<Image>(child);
        group.Alpha = 0.5f;
        ui.Step();
        // The group's 0.5 multiplies the alpha of each image: 200 becomes 100, and the child's
        // default 255 becomes 127.5, rounded to 128.
        Assert.Equal(new byte[] { 100, 128 }, Quads(ui).Select(c => c.Color.A).ToArray());
        group.Alpha = 0f;
        ui.Step();
        // At zero alpha no command is issued at all, rather than an invisible one.
        Assert.Empty(Quads(ui));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        using var ui = new UITestScene();
        var node = ui.Node("Frame", size: new Vector2(200, 100));
        var image = ui.Add<Image>(node);
        image.Sprite = MakeSprite(ui, 30, 30, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        ui.Step();
        var quads = Quads(ui);
        Assert.Equal(9, quads.Count);
        // Top-left corner: 10 x 10 at the node's top-left (260, 590), from texels (0, 0).
        var corner = quads.Single(q => q.Dest.X == 260 && q.Dest.Y == 590);
        Assert.Equal(new RectF(260, 590, 10, 10), corner.Dest);
        Assert.Equal(new RectF(0, 0, 10, 10), corner.Source);
        // Borders of 10 leave 200 - 20 = 180 by 100 - 20 = 80 on screen for the middle, drawn from
        // the 30 - 20 = 10 texels left in the sprite.
        var centre = quads.Single(q => q.Dest.Width == 180 && q.Dest.Height == 80);
        Assert.Equal(new RectF(10, 10, 10, 10), centre.Source);
        image.FillCenter = false;
        ui.Step();
        // Without the centre the eight border pieces remain.
        Assert.Equal(8, Quads(ui).Count);
    }

    /// <summary>
    /// Destination and source are cut by the same share, so the sprite is cropped, not squeezed:
    /// 0.25 of 200 is 50 pixels and 0.25 of 64 is 16 texels. Origin 0 fills from the left or the
    /// bottom, origin 1 from the right or the top. The right-hand quarter therefore starts at 260 +
    /// 150 = 410 and at texel 48.
    /// </summary>
    [Theory]
    // method, origin, amount, expected dest (screen) and source
    [InlineData(FillMethod.Horizontal, 0, 0.25f, "260,590,50,100", "0,0,16,32")]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, "410,590,50,100", "48,0,16,32")]
    [InlineData(FillMethod.Vertical, 0, 0.5f, "260,640,200,50", "0,16,64,16")]
    [InlineData(FillMethod.Vertical, 1, 0.5f, "260,590,200,50", "0,0,64,16")]
    public void A_filled_image_shows_part_of_its_sprite(FillMethod method, int origin, float amount, string dest, string source)
    {
        using var ui = new UITestScene();
        var node = ui.Node("Bar", size: new Vector2(200, 100));
        var image = ui.Add<Image>(node);
        image.Sprite = MakeSprite(ui);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        ui.Step();
        var q = Quads(ui).Single();
        // Rounding to whole numbers keeps small float errors out of the text comparison.
        Assert.Equal(dest, $"{q.Dest.X:0},{q.Dest.Y:0},{q.Dest.Width:0},{q.Dest.Height:0}");
        Assert.Equal(source, $"{q.Source.X:0},{q.Source.Y:0},{q.Source.Width:0},{q.Source.Height:0}");
    }

    [Fact]
    public void A_radial_fill_is_a_pie_command_and_an_empty_fill_draws_nothing()
    {
        using var ui = new UITestScene();
        var image = ui.Add<Image>(ui.Node("CoolDown"));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        image.FillAmount = 0.3f;
        ui.Step();
        var pie = Quads(ui).Single();
        Assert.Equal(RenderCommandKind.TextureRadial, pie.Kind);
        // A radial command carries the filled share in Thickness and its start direction in
        // Point2.
        Assert.Equal(0.3f, pie.Thickness, 3);
        Assert.Equal(new Vector2(0, 1), pie.Point2);   // from the top, clockwise
        image.FillAmount = 0f;
        ui.Step();
        Assert.Empty(Quads(ui));
    }

    [Fact]
    public void The_grey_material_and_the_override_sprite_change_what_is_drawn()
    {
        using var ui = new UITestScene();
        var image = ui.Add<Image>(ui.Node("Icon"));
        var normal = MakeSprite(ui);
        var other = MakeSprite(ui, 16, 16);
        image.Sprite = normal;
        image.Material = UIMaterial.Grey;
        image.OverrideSprite = other;
        ui.Step();
        var q = Quads(ui).Single();
        Assert.True(q.Grayscale);
        Assert.Same(other.Texture, q.Texture);
        // Clearing the override brings back the image's own sprite, which was kept underneath, and
        // clearing the material ends the grey drawing.
        image.OverrideSprite = null;
        image.Material = null;
        ui.Step();
        q = Quads(ui).Single();
        Assert.False(q.Grayscale);
        Assert.Same(normal.Texture, q.Texture);
    }

    [Fact]
    public void A_rotated_node_draws_about_its_pivot()
    {
        using var ui = new UITestScene();
        var spinner = ui.Node("Spinner", size: new Vector2(100, 100));
        ui.Add<Image>(spinner);
        for (var i = 0; i < 3; i++)
        {
            // The angle is read back from the node before 5 degrees are taken off, so three frames
            // must add up to -15 without drift.
            spinner.LocalEulerAngles = spinner.LocalEulerAngles + new Vector3(0, 0, -5);
            ui.Step();
        }
        var q = Quads(ui).Single();
        Assert.Equal(15f, q.Rotation, 2);              // clockwise on screen
        // For a rotated quad the destination position is the pivot on screen, not the top-left
        // corner, and Origin is the pivot inside the 100 x 100 quad.
        Assert.Equal(new Vector2(360, 640), q.Dest.Position);
        Assert.Equal(new Vector2(50, 50), q.Origin);
    }

    [Fact]
    public void A_disabled_button_shows_its_disabled_tint_also_through_a_group()
    {
        using var ui = new UITestScene();
        var button = ui.Button("Button");
        ui.Step();
        Assert.Equal(Color.White, Quads(ui).Single().Color);
        button.Interactable = false;
        ui.Step();
        Assert.Equal(new Color(200, 200, 200, 128), Quads(ui).Single().Color);
        button.Interactable = true;
        // The button itself is interactable again, so the tint now comes from the group on the
        // root above it.
        ui.Add<CanvasGroup>(ui.Root).Interactable = false;
        ui.Step();
        Assert.Equal(new Color(200, 200, 200, 128), Quads(ui).Single().Color);
    }

    [Fact]
    public void A_disabled_canvas_hides_its_subtree_from_drawing_and_the_pointer()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        Panel(ui, "Form", 10, new Color(1, 0, 0));
        var form = ui.Root.Find("Form")!;
        ui.Button("Inside", (RectTransform)form, log: log);
        var canvas = form.SceneObject.GetComponent<Canvas>()!;
        canvas.Enabled = false;
        // Click advances frames itself, so the commands read next already reflect the disabled
        // canvas.
        ui.Click(new Vector2(360, 640));
        Assert.Empty(Quads(ui));
        Assert.Empty(log);
        canvas.Enabled = true;
        ui.Click(new Vector2(360, 640));
        // Three quads are the panel, its child and the button. Seeing them and the click return
        // shows that the empty results before came from the canvas switch.
        Assert.Equal(3, Quads(ui).Count);
        Assert.Equal(["Inside"], log);
    }

    /// <summary>
    /// Makes a form with its own sorted canvas and one child image. The child's red is the panel's
    /// plus 10 and is cast to a byte, so the panel's red must stay at 245 or less.
    /// </summary>
    private static void Panel(UITestScene ui, string name, int order, Color color)
    {
        var form = ui.Fill(name);
        var canvas = ui.Add<Canvas>(form);
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        ui.Add<Image>(form).Color = color;
        var child = ui.Node(name + "Child", form);
        ui.Add<Image>(child).Color = new Color((byte)(color.R + 10), 0, 0);
    }
}
