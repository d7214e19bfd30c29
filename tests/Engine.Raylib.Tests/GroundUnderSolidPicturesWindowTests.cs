using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class GroundUnderSolidPicturesWindowTests(WindowFixture window)
{
    private static RenderCommand Box(float x, float y, float w, float h, Color color) =>
        new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = color };

    private static RenderCommand Quad(ITexture texture, RectF source, RectF dest, byte alpha = 255) =>
        new() { Kind = RenderCommandKind.Texture, Texture = texture, Source = source, Dest = dest, Color = new Color(255, 255, 255, alpha) };

    // A ground of stripes one texel wide in both directions, so a piece read one texel off shows; and a picture as a
    // baked tree is: a clear square with an opaque box and a disc in it, and a bright spot that glows.
    private (ITexture Ground, ITexture Tree) Pictures()
    {
        var device = window.Device;
        var ground = device.CreatePictureTexture(256, 256);
        var stripes = new List<RenderCommand> { Box(0, 0, 256, 256, new Color(60, 120, 50)) };
        for (var i = 0; i < 256; i += 2)
        {
            stripes.Add(Box(i, 0, 1, 256, new Color(90, 160, 70)));
            stripes.Add(Box(0, i, 256, 1, new Color(40, 100, 140, 120)));
        }
        device.RenderToTexture(ground, Color.Clear, [.. stripes], PostEffectSettings.None);
        var tree = device.CreatePictureTexture(96, 96);
        device.RenderToTexture(tree, Color.Clear,
        [
            Box(30, 50, 36, 44, new Color(110, 70, 40)),
            new RenderCommand { Kind = RenderCommandKind.Circle, Dest = new RectF(48, 36, 0, 0), Thickness = 34, Color = new Color(50, 150, 60) },
            Box(40, 20, 8, 8, Color.White),
        ], PostEffectSettings.None);
        return (ground, tree);
    }

    private Pixels Draw(RenderCommand[] scene, bool cuts, bool glow, out long cut)
    {
        RaylibGraphicsDevice.CutsUnderSolid = cuts;
        try
        {
            window.Device.SetScreenPostEffects(glow ? WindowScene.GameGlow : PostEffectSettings.None, scene.Length);
            window.Device.Render(new Color(10, 20, 30), scene);
            cut = window.Device.LastCutPixels;
            return new Pixels(window.Device.CaptureFramePixels(out var w, out var h)!, w, h);
        }
        finally
        {
            RaylibGraphicsDevice.CutsUnderSolid = true;
        }
    }

    // The ground's quad at a fraction of a pixel, a see-through shadow between it and the tree, and the tree drawn
    // whole, in two bands as a baked picture draws its pieces, scaled, see-through, under the ground, or unmarked.
    // The screen is the same to the bit whether the ground under the tree's opaque boxes is drawn or left out.
    [SkippableTheory]
    [InlineData("whole", false, 2800)]
    [InlineData("whole", true, 2800)]
    [InlineData("in bands", false, 2800)]
    [InlineData("in bands", true, 2800)]
    [InlineData("scaled", false, 4000)]
    [InlineData("see-through", false, 0)]
    [InlineData("under the ground", false, 0)]
    [InlineData("unmarked", false, 0)]
    public void Ground_under_an_opaque_picture_is_left_out_and_the_screen_stays_the_same(string tree, bool glow, int leastCut)
    {
        window.SkipWithoutDisplay();
        var (ground, picture) = Pictures();
        using (ground)
        using (picture)
        {
            // The trunk's box and the square inside the disc, as the picture's maker reports them.
            if (tree != "unmarked") window.Device.MarkSolid(picture, [new RectF(30, 50, 36, 44), new RectF(25, 13, 46, 46)]);
            var groundQuad = Quad(ground, new RectF(0, 0, 256, 256), new RectF(-20.37f, 30.81f, 256, 256));
            var shadow = Box(70.5f, 100.25f, 60, 90, new Color(0, 0, 0, 70));
            var (x, y) = (60f, 90f);
            RenderCommand[] trees = tree switch
            {
                "in bands" => [Quad(picture, new RectF(0, 0, 96, 48), new RectF(x, y, 96, 48)), Quad(picture, new RectF(0, 48, 96, 48), new RectF(x, y + 48, 96, 48))],
                "scaled" => [Quad(picture, new RectF(0, 0, 96, 96), new RectF(x + 0.3f, y + 0.6f, 144, 144))],
                "see-through" => [Quad(picture, new RectF(0, 0, 96, 96), new RectF(x, y, 96, 96), alpha: 254)],
                _ => [Quad(picture, new RectF(0, 0, 96, 96), new RectF(x, y, 96, 96))],
            };
            RenderCommand[] scene = tree == "under the ground" ? [.. trees, shadow, groundQuad] : [groundQuad, shadow, .. trees];

            var whole = Draw(scene, cuts: false, glow, out var none);
            Assert.Equal(0, none);
            var left = Draw(scene, cuts: true, glow, out var cut);
            var differ = WindowScene.Differ(whole, left);
            Assert.True(differ == 0, $"{tree} (glow {glow}): {differ} pixels differ when the ground under the tree is left out ({cut} px left out)");
            Assert.True(leastCut == 0 ? cut == 0 : cut >= leastCut, $"{tree} (glow {glow}): {cut} px of the ground left out, {(leastCut == 0 ? "none" : $"at least {leastCut}")} expected");
        }
    }

    // Drawn into again, a picture's boxes are forgotten until its maker marks the new picture.
    [SkippableFact]
    public void A_picture_drawn_into_again_hides_nothing_until_marked_again()
    {
        window.SkipWithoutDisplay();
        var (ground, picture) = Pictures();
        using (ground)
        using (picture)
        {
            window.Device.MarkSolid(picture, [new RectF(30, 50, 36, 44)]);
            window.Device.RenderToTexture(picture, Color.Clear, [Box(0, 0, 10, 10, Color.White)], PostEffectSettings.None);
            RenderCommand[] scene = [Quad(ground, new RectF(0, 0, 256, 256), new RectF(0, 0, 256, 256)), Quad(picture, new RectF(0, 0, 96, 96), new RectF(60, 90, 96, 96))];
            Draw(scene, cuts: true, glow: false, out var cut);
            Assert.Equal(0, cut);
        }
    }
}
