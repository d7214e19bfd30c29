using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class SmallTextureCopiesWindowTests(WindowFixture window)
{
    // Icons with hard and soft edges, opaque to their borders or see-through, each a texture of its own.
    private static byte[] Icon(int w, int h, int seed)
    {
        var t = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                (t[i], t[i + 1], t[i + 2]) = ((byte)(seed * 40 + x * 9), (byte)(y * 13 + seed * 7), (byte)((x ^ y) * 17));
                t[i + 3] = seed % 2 == 0 ? (byte)255 : (byte)Math.Clamp(255 - Math.Abs(x - w / 2) * 20, 0, 255);
            }
        return t;
    }

    private static RenderCommand Quad(ITexture t, RectF source, RectF dest, bool flipX = false, byte alpha = 255) =>
        new() { Kind = RenderCommandKind.Texture, Texture = t, Source = source, Dest = dest, FlipX = flipX, Color = new Color(255, 255, 255, alpha) };

    private (Pixels Pixels, int Calls) Draw(IReadOnlyList<ITexture> textures, bool copies)
    {
        RaylibGraphicsDevice.DrawsCopies = copies;
        try
        {
            var commands = new List<RenderCommand> { new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(0, 0, WindowFixture.Width, WindowFixture.Height), Color = new Color(40, 70, 50) } };
            // A bar of buttons, each its own icon: whole, scaled up and down, between pixels, flipped, a part of one
            // (a slice of a panel), and see-through over the next.
            for (var b = 0; b < 10; b++)
            {
                var t = textures[b % textures.Count];
                var whole = new RectF(0, 0, t.Width, t.Height);
                var x = 6.25f + b * 31.5f;
                commands.Add(Quad(t, whole, new RectF(x, 10.5f, 28, 28)));
                commands.Add(Quad(t, whole, new RectF(x, 50, t.Width * 1.7f, t.Height * 1.3f), flipX: b % 3 == 0));
                commands.Add(Quad(t, new RectF(t.Width / 4f, 2, t.Width / 2f, t.Height / 3f), new RectF(x + 3.3f, 140.75f, 22, 40), alpha: 200));
            }
            var scene = 1;
            window.Device.SetScreenPostEffects(Engine.Effects.PostEffectSettings.None, scene);
            window.Device.Render(new Color(10, 20, 30), commands.ToArray());
            return (new Pixels(window.Device.CaptureFramePixels(out var fw, out var fh)!, fw, fh), window.Device.LastDrawBreaks);
        }
        finally
        {
            RaylibGraphicsDevice.DrawsCopies = true;
        }
    }

    // Small textures drawn from their copies on a shared page show what they show drawn from themselves (smooth
    // sampling may round a channel a step the other way), and a bar of icons takes fewer draw calls.
    [SkippableFact]
    public void Icons_from_a_shared_page_look_as_from_their_own_textures_in_fewer_calls()
    {
        window.SkipWithoutDisplay();
        var textures = new List<ITexture>();
        foreach (var (w, h) in new[] { (48, 48), (64, 64), (32, 32), (17, 9), (100, 60), (250, 20) }) textures.Add(window.Device.CreateTexture(w, h, Icon(w, h, textures.Count)));
        var own = Draw(textures, copies: false);
        var copied = Draw(textures, copies: true);
        foreach (var t in textures) t.Dispose();
        var (off, most) = (0, 0);
        for (var y = 0; y < own.Pixels.Height; y++)
            for (var x = 0; x < own.Pixels.Width; x++)
            {
                var (a, b) = (own.Pixels.At(x, y), copied.Pixels.At(x, y));
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 0) off++;
                most = Math.Max(most, d);
            }
        Assert.True(most <= 2, $"a pixel differs by {most} in a channel ({off} differ)");
        Assert.True(off < 200, $"{off} pixels differ");
        Assert.True(copied.Calls < own.Calls, $"from copies {copied.Calls} draw calls, from their own textures {own.Calls}");
    }

    // A texture read past its edges (a scrolling strip) or point by point keeps drawing from itself.
    [SkippableFact]
    public void Reads_past_the_edges_and_point_sampling_draw_from_the_texture_itself()
    {
        window.SkipWithoutDisplay();
        using var strip = window.Device.CreateTexture(16, 16, Icon(16, 16, 2));
        using var pixel = window.Device.CreateTexture(16, 16, Icon(16, 16, 4));
        pixel.Smooth = false;
        var raylibStrip = Assert.IsType<RaylibTexture>(strip);
        Assert.True(raylibStrip.HasCopy);
        Assert.False(Assert.IsType<RaylibTexture>(pixel).HasCopy);
        Pixels Shot(bool copies)
        {
            RaylibGraphicsDevice.DrawsCopies = copies;
            try
            {
                window.Device.SetScreenPostEffects(Engine.Effects.PostEffectSettings.None, 0);
                window.Device.Render(new Color(10, 20, 30), [Quad(strip, new RectF(-8, 0, 48, 16), new RectF(10, 10, 144, 48)), Quad(pixel, new RectF(0, 0, 16, 16), new RectF(170.5f, 10, 40, 40))]);
                return new Pixels(window.Device.CaptureFramePixels(out var w, out var h)!, w, h);
            }
            finally
            {
                RaylibGraphicsDevice.DrawsCopies = true;
            }
        }
        Assert.Equal(0, WindowScene.Differ(Shot(copies: false), Shot(copies: true)));
    }
}
