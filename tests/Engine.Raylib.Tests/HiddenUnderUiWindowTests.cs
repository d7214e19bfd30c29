using System.Numerics;
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class HiddenUnderUiWindowTests(WindowFixture window)
{
    private const float Bar = 140;

    private static readonly PostEffectSettings Glow = WindowScene.GameGlow;

    private static RenderCommand Box(float x, float y, float w, float h, Color color, float rotation = 0f, Vector2 origin = default) =>
        new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = color, Rotation = rotation, Origin = origin };

    private static (int Pixels, int Most) Apart(Pixels a, Pixels b)
    {
        var (n, most) = (0, 0);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > 0) n++;
                most = Math.Max(most, d);
            }
        return (n, most);
    }

    private Pixels Draw(RenderCommand[] commands, int scene, bool skips, bool glow)
    {
        RaylibGraphicsDevice.SkipsHidden = skips;
        try
        {
            window.Device.SetScreenPostEffects(glow ? Glow : PostEffectSettings.None, scene);
            window.Device.Render(new Color(10, 20, 30), commands);
            return new Pixels(window.Device.CaptureFramePixels(out var w, out var h)!, w, h);
        }
        finally
        {
            RaylibGraphicsDevice.SkipsHidden = true;
        }
    }

    // A ground, a box across the top bar's edge, and under the bars wholly: a picture, a circle, a line, a turned box
    // and a white box close to the top bar's inner edge, whose glow reaches past it. The bars as a cut-scene's
    // letterbox draws them, or changed so they no longer hide all that is under them.
    [SkippableTheory]
    [InlineData("opaque", false, 5, 200)]
    [InlineData("opaque", true, 4, 312)]
    [InlineData("see-through", false, 0, 480)]
    [InlineData("turned", false, 0, 480)]
    [InlineData("clipped", false, 0, 480)]
    public void Scene_wholly_under_an_opaque_ui_box_is_left_out_and_the_screen_stays_the_same(string bars, bool glow, int hidden, int rows)
    {
        window.SkipWithoutDisplay();
        var texel = new byte[8 * 8 * 4];
        for (var i = 0; i < texel.Length; i += 4) (texel[i], texel[i + 1], texel[i + 2], texel[i + 3]) = ((byte)(i % 250), 200, 90, 255);
        using var picture = window.Device.CreateTexture(8, 8, texel);
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        var scene = new List<RenderCommand>
        {
            Box(0, 0, w, h, new Color(90, 150, 70)),
            Box(40.5f, Bar - 15.75f, 60, 30, new Color(200, 60, 60)),
            new() { Kind = RenderCommandKind.Texture, Texture = picture, Source = new RectF(0, 0, 8, 8), Dest = new RectF(130.5f, 10.5f, 40, 30), Color = Color.White },
            new() { Kind = RenderCommandKind.Circle, Dest = new RectF(200, h - 30, 0, 0), Thickness = 20, Color = new Color(240, 240, 250) },
            new() { Kind = RenderCommandKind.Line, Dest = new RectF(10, 20, 0, 0), Point2 = new Vector2(110, 35), Thickness = 3, Color = Color.White },
            Box(260, 30, 20, 10, new Color(250, 220, 90), rotation: 30f, origin: new Vector2(10, 5)),
            Box(150, Bar - 14, 40, 10, Color.White),
        };
        var alpha = bars == "see-through" ? (byte)254 : (byte)255;
        var turn = bars == "turned" ? 0.5f : 0f;
        var ui = new List<RenderCommand> { Box(0, 0, w, Bar, new Color(0, 0, 0, alpha), turn), Box(0, h - Bar, w, Bar, new Color(20, 20, 20, alpha), turn) };
        if (bars == "clipped")
        {
            // Cut to the left half: the right half of the scene under the bars shows.
            ui.Insert(0, new RenderCommand { Kind = RenderCommandKind.ScissorBegin, Dest = new RectF(0, 0, w / 2, h) });
            ui.Add(new RenderCommand { Kind = RenderCommandKind.ScissorEnd });
        }
        var commands = scene.Concat(ui).ToArray();

        var everything = Draw(commands, scene.Count, skips: false, glow);
        Assert.True(window.Device.LastHiddenCommands == 0, $"with nothing left out {window.Device.LastHiddenCommands} commands were");
        var skipped = Draw(commands, scene.Count, skips: true, glow);
        var (left, drawnRows) = (window.Device.LastHiddenCommands, window.Device.LastSceneRows);
        // Without the glow the screen is the same to the bit. With it, one texture's draw call fewer before the post
        // pass moves the glow's rounding a few steps here and there (taking out a see-through picture does the
        // same), so a channel may be 3 off; a glow that went missing is far more.
        var (differ, most) = Apart(everything, skipped);
        Assert.True(glow ? most <= 3 : differ == 0, $"{bars} bars (glow {glow}): {differ} pixels differ (by up to {most}) when what they hide is left out");
        Assert.True(left == hidden, $"{bars} bars (glow {glow}): {left} scene commands left out, {hidden} expected");
        // Bars across the width clip the scene to the rows between them (with the glow, to its reach past their edges).
        Assert.True(drawnRows == rows, $"{bars} bars (glow {glow}): the scene drawn in {drawnRows} rows, {rows} expected");
        // The same commands all counted as UI: nothing of the UI is ever left out.
        Draw(commands, 0, skips: true, glow);
        Assert.True(window.Device.LastHiddenCommands == 0, $"UI commands left out: {window.Device.LastHiddenCommands}");
    }

    // Bright boxes along the top and left edges glow into the screen, never in from the bottom and right edges: the
    // blur reads past an edge as the edge, so the corner far from both stays as it was.
    [SkippableFact]
    public void A_glow_at_one_edge_does_not_show_at_the_other()
    {
        window.SkipWithoutDisplay();
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        var ground = Box(0, 0, w, h, new Color(90, 150, 70));
        var bare = Draw([ground], 1, skips: true, glow: true);
        var lit = Draw([ground, Box(0, 0, 24, h, Color.White), Box(0, 0, w, 16, Color.White)], 3, skips: true, glow: true);
        var (far, near) = (0, 0);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (bare.At(x, y) == lit.At(x, y)) continue;
                if (y > h - 100 && x > w - 100) far++;
                else near++;
            }
        Assert.True(near > 0, "the boxes at the top and left edges cast no glow at all");
        Assert.True(far == 0, $"{far} pixels by the bottom and right edges lit by a glow from the top and left ({near} near the boxes)");
    }
}
