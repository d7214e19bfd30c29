/*
 * Checks that quads the device writes itself come out as the same pixels as those sent through
 * raylib's own call. Scene draws one fixed mix of sprites, boxes, a clip and text, with
 * RaylibGraphicsDevice.WritesQuads set as asked, and returns the captured screen. The test runs it
 * twice over the same textures and allows no differing pixel, then counts the pixels off the
 * ground colour so that two empty frames cannot pass.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class QuadBatchWindowTests(WindowFixture window)
{
    private static byte[] Picture(int w, int h, int seed)
    {
        var t = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The colour sums may pass 255 and wrap in the cast to byte: the last column of
                // the 40 wide picture with seed 1 has red 50 + 39 * 11 = 479, kept as 223. The
                // pattern has no mirror symmetry, so a wrong flip shows.
                var i = (y * w + x) * 4;
                (t[i], t[i + 1], t[i + 2]) = ((byte)(seed * 50 + x * 11), (byte)(y * 7 + seed * 13), (byte)((x ^ y) * 19));
                // Alpha is full up to 5 steps from the middle and falls by 9 a step after that:
                // the 24 x 24 picture's first corner, 24 steps away, has 84. From 34 steps on it
                // is 0, so the 300 x 200 picture is see-through but for its middle.
                t[i + 3] = (byte)Math.Clamp(300 - (Math.Abs(x - w / 2) + Math.Abs(y - h / 2)) * 9, 0, 255);
            }
        return t;
    }

    private static RenderCommand Quad(ITexture t, RectF source, RectF dest, Vector2 origin = default, float rotation = 0f, Color? tint = null, bool flipX = false, bool flipY = false) =>
        new() { Kind = RenderCommandKind.Texture, Texture = t, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Color = tint ?? Color.White, FlipX = flipX, FlipY = flipY };

    private static RenderCommand Box(float x, float y, float w, float h, Color c) => new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = c };

    // Sprites of every way a quad is drawn (turned about a pivot, flipped either way, tinted and see-through, scaled
    // between pixels, a part of a texture, a small texture's page copy, a picture on a shared page drawn into its block,
    // a render texture), between boxes, a clip and text, which must keep their places among them.
    private Pixels Scene(ITexture[] pictures, ITexture target, ITexture block, bool writes)
    {
        RaylibGraphicsDevice.WritesQuads = writes;
        try
        {
            var device = window.Device;
            // Both textures are cleared and drawn again under the current switch, then shown on
            // the screen further down. Only the screen is captured, so this is how a difference in
            // drawing to a texture is found.
            device.RenderToTexture(target, new Color(30, 60, 90, 255), [Quad(pictures[0], new RectF(0, 0, 24, 24), new RectF(20, 12, 40, 30), new Vector2(20, 15), 33f), Box(5, 5, 10, 50, new Color(200, 40, 40))], PostEffectSettings.None);
            device.RenderToTexture(block, Color.Clear, [Quad(pictures[1], new RectF(0, 0, 40, 16), new RectF(3.5f, 2.25f, 50, 20), rotation: 0f, tint: new Color(255, 200, 120, 220)), Quad(pictures[2], new RectF(2, 2, 8, 8), new RectF(30, 8, 16, 16), new Vector2(8, 8), -71f)], PostEffectSettings.None);
            var commands = new List<RenderCommand> { Box(0, 0, WindowFixture.Width, WindowFixture.Height, new Color(40, 70, 50)) };
            for (var i = 0; i < 24; i++)
            {
                var t = pictures[i % pictures.Length];
                var (x, y) = (10.3f + i % 6 * 50.5f, 14.7f + i / 6 * 46.25f);
                var whole = new RectF(0, 0, t.Width, t.Height);
                // Six columns by four rows, with angles from -180 to 487 degrees, so some pass a
                // full turn. Quads 9 and 21 are flipped both ways, and at quad 23 the tint's alpha
                // is down to 117, so the byte casts here never wrap.
                commands.Add(Quad(t, whole, new RectF(x + 18, y + 18, 30 + i, 24 + i % 5), new Vector2(15 + i / 2f, 12), i * 29f - 180f, new Color((byte)(120 + i * 5), 255, (byte)(250 - i * 7), (byte)(255 - i * 6)), flipX: i % 3 == 0, flipY: i % 4 == 1));
                if (i % 5 == 2) commands.Add(Box(x, y + 30, 20, 6, new Color(250, 250, 120, 180)));
                // Quads 3, 10 and 17 get a part of their texture on top: for quad 3 that is the
                // 150 x 100 texels from (75, 1) squeezed into 12 x 9 pixels.
                if (i % 7 == 3) commands.Add(Quad(t, new RectF(t.Width / 4f, 1, t.Width / 2f, t.Height / 2f), new RectF(x + 2.5f, y + 4.5f, 12, 9)));
            }
            commands.Add(new RenderCommand { Kind = RenderCommandKind.ScissorBegin, Dest = new RectF(20, 250, 120, 60) });
            // This quad spans 10 to 170 by 240 to 330 and the clip 20 to 140 by 250 to 310, so it
            // is cut on all four sides. A quad put out before the clip begins or after it ends
            // would show beyond them.
            commands.Add(Quad(pictures[3], new RectF(0, 0, pictures[3].Width, pictures[3].Height), new RectF(10, 240, 160, 90), tint: new Color(255, 255, 255, 200)));
            commands.Add(new RenderCommand { Kind = RenderCommandKind.ScissorEnd });
            commands.Add(Quad(target, new RectF(0, 0, target.Width, target.Height), new RectF(180, 250, 96, 72), new Vector2(10, 10), 12f));
            commands.Add(Quad(block, new RectF(0, 0, block.Width, block.Height), new RectF(20, 340, 120, 60)));
            commands.Add(new RenderCommand { Kind = RenderCommandKind.Text, Dest = new RectF(160, 350, 0, 0), Text = "Quads", FontSize = 24, Spacing = 1, Color = Color.White, Font = device.DefaultFont });
            commands.Add(Quad(pictures[0], new RectF(0, 0, 24, 24), new RectF(200, 360, 48, 48), new Vector2(24, 24), 45f, new Color(255, 255, 255, 160)));
            device.SetScreenPostEffects(PostEffectSettings.None, commands.Count);
            device.Render(new Color(10, 20, 30), commands.ToArray());
            return new Pixels(device.CaptureFramePixels(out var w, out var h)!, w, h);
        }
        finally
        {
            RaylibGraphicsDevice.WritesQuads = true;
        }
    }

    [SkippableFact]
    public void Quads_written_by_the_device_draw_the_pixels_raylibs_own_call_draws()
    {
        window.SkipWithoutDisplay();
        var device = window.Device;
        // The order matters: Scene picks these by index with source boxes written for their sizes,
        // such as 24 x 24 for the first and 40 x 16 for the second.
        var pictures = new ITexture[] { device.CreateTexture(24, 24, Picture(24, 24, 0)), device.CreateTexture(40, 16, Picture(40, 16, 1)), device.CreateTexture(12, 12, Picture(12, 12, 2)), device.CreateTexture(300, 200, Picture(300, 200, 3)) };
        using var target = device.CreateRenderTexture(80, 60);
        // Never drawn: it is made first and held to take up room on the page, so that the next
        // picture gets a block with an offset.
        using var before = device.CreatePictureTexture(60, 30);
        using var block = device.CreatePictureTexture(60, 30);
        Assert.True(block is RaylibTexture { OnPage: true } b && b.OffsetX + b.OffsetY > 0, "the picture should sit in a block of a shared page away from its corner, drawn shifted there");
        try
        {
            var through = Scene(pictures, target, block, writes: false);
            var written = Scene(pictures, target, block, writes: true);
            // The ground must be the colour of the window-wide box that Scene draws first. If only
            // one of the two were changed, the whole window would count as drawn and the check
            // below would pass on a frame without sprites.
            Assert.Equal(0, WindowScene.Differ(through, written));
            // Not a blank frame matching a blank frame: the sprites are there.
            var ground = new Color(40, 70, 50);
            var drawn = 0;
            for (var y = 0; y < through.Height; y++)
                for (var x = 0; x < through.Width; x++)
                    if (through.At(x, y) != ground) drawn++;
            Assert.True(drawn > 8000, $"{drawn} pixels drawn over the ground");
        }
        finally
        {
            foreach (var p in pictures) p.Dispose();
        }
    }
}
