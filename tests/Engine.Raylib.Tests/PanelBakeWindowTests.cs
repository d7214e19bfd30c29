using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// The UI's nine-piece panels baked at their drawn size: the picture shows the pixels the pieces do, a panel that
/// changes size bakes again once it stands, and one whose size keeps moving draws in pieces without baking.
/// </summary>
[Collection(WindowCollection.Name)]
public class PanelBakeWindowTests(WindowFixture window)
{
    // A frame with soft, see-through corners and a striped middle, so a piece put a pixel off or blended twice shows.
    private static byte[] FrameTexels(int side)
    {
        var t = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var i = (y * side + x) * 4;
                var edge = Math.Min(Math.Min(x, y), Math.Min(side - 1 - x, side - 1 - y));
                (t[i], t[i + 1], t[i + 2]) = ((byte)(60 + x * 11), (byte)(200 - y * 9), (byte)((x * 7) ^ (y * 13)));
                t[i + 3] = (byte)Math.Clamp(70 + edge * 45, 0, 255);
            }
        return t;
    }

    private sealed class Ui : IDisposable
    {
        public readonly Canvas Root;
        public readonly List<Image> Panels = new();
        private readonly ITexture _texture;

        public Ui(WindowFixture window, float scale, int large = 0)
        {
            Root = Canvas.CreateScreenRoot("PanelRoot");
            var scaler = Root.SceneObject.GetComponent<CanvasScaler>()!;
            scaler.UIScaleMode = CanvasScaleMode.ConstantPixelSize;
            scaler.ScaleFactor = scale;
            // A backdrop of two colours under the panels, so a wrong blend shows over either.
            for (var i = 0; i < 2; i++)
            {
                var back = Node("Back", new Vector2(0, i * 240 / scale), new Vector2(WindowFixture.Width / scale, 240 / scale));
                back.AddComponent<Image>().Color = i == 0 ? new Color(30, 60, 120) : new Color(220, 200, 150);
            }
            _texture = window.Device.CreateTexture(24, 24, FrameTexels(24));
            var sprite = new Sprite(_texture) { Border = new Vector4(8, 7, 9, 6) };
            // Sizes and places between pixels, a tint, a see-through one, a grey one, one without its middle, one
            // squeezed under its borders, and two alike that share one picture.
            (Vector2 At, Vector2 Size, Color Tint, bool Grey, bool Centre)[] panels =
            [
                (new(10.3f, 12.7f), new(130.4f, 60.2f), Color.White, false, true),
                (new(150.55f, 20.1f), new(90.25f, 170.6f), new Color(255, 180, 120), false, true),
                (new(20.8f, 90.35f), new(110.1f, 44.9f), new Color(255, 255, 255, 150), false, true),
                (new(15.2f, 150.6f), new(120.7f, 70.3f), Color.White, true, true),
                (new(30.45f, 240.9f), new(200.2f, 80.15f), Color.White, false, false),
                (new(250.1f, 250.4f), new(9.3f, 11.6f), Color.White, false, true),
                (new(40.5f, 350.25f), new(70.5f, 50.5f), Color.White, false, true),
                (new(160.5f, 350.25f), new(70.5f, 50.5f), Color.White, false, true),
            ];
            // Screen-filling panels, each its own size: more than the pictures' budget holds.
            for (var i = 0; i < large; i++) panels = [.. panels, (new(2f + i, 3f + i), new(300f - i * 2.5f, 440f - i * 3.5f), Color.White, false, true)];
            foreach (var (at, size, tint, grey, centre) in panels)
            {
                var image = Node("Panel", at / scale, size / scale).AddComponent<Image>();
                (image.Sprite, image.Type, image.Color, image.FillCenter) = (sprite, ImageType.Sliced, tint, centre);
                if (grey) image.Material = UIMaterial.Grey;
                Panels.Add(image);
            }
        }

        // A node whose box has its top-left corner at `at` (canvas units from the window's top-left).
        private SceneObject Node(string name, Vector2 at, Vector2 size)
        {
            var node = new SceneObject(name, typeof(RectTransform));
            var rt = (RectTransform)node.Transform;
            rt.SetParent((RectTransform)Root.Transform, false);
            (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
            rt.AnchoredPosition = new Vector2(at.X, -at.Y);
            rt.SizeDelta = size;
            return node;
        }

        public void Dispose()
        {
            SceneObject.DestroyImmediate(Root.SceneObject);
            _texture.Dispose();
            PanelBakes.Clear();
        }
    }

    private Pixels Frame(bool baked)
    {
        PanelBakes.Enabled = baked;
        try { return WindowScene.Frame(window); }
        finally { PanelBakes.Enabled = true; }
    }

    // The panels drawn long enough to stand baked.
    private Ui Standing()
    {
        PanelBakes.Clear();
        var ui = new Ui(window, 1f);
        for (var i = 0; i < 4; i++) Frame(baked: true);
        return ui;
    }

    // The UI's quads of the frame drawn last (the backdrops are plain boxes).
    private int Quads()
    {
        var n = 0;
        foreach (var c in window.Host!.Runtime.Rendering.LastFrame.Commands)
            if (c.Kind == RenderCommandKind.Texture) n++;
        return n;
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5625f)]   // the hub's canvas at 1280 x 720
    [InlineData(0.8437f)]
    public void A_baked_panel_shows_the_pixels_its_pieces_do(float scale)
    {
        window.SkipWithoutDisplay();
        PanelBakes.Clear();
        using var ui = new Ui(window, scale);
        var pieces = Frame(baked: false);
        Assert.True(Quads() > 8 * 6, $"{Quads()} quads in pieces");
        Frame(baked: true);
        // Standing as the frame before: baked now (at most a few a frame), drawn from the pictures after.
        for (var i = 0; i < 3; i++) Frame(baked: true);
        var baked = Frame(baked: true);
        // The two alike share a picture where their places fall alike between pixels.
        if (scale == 1f) Assert.Equal(7, PanelBakes.Count);
        else Assert.InRange(PanelBakes.Count, 7, 8);
        Assert.Equal(8, Quads());
        Alike(pieces, baked);
    }

    // The picture's corner stands elsewhere on its page than the panel's on the screen, so where a pixel's texel
    // coordinate in a stretched piece falls within a rounding of a step of the smooth sampling's weights (a column
    // or a row of it, now and then), a channel may come out one level apart; nothing else may differ.
    private static void Alike(Pixels pieces, Pixels baked)
    {
        var (differ, most) = WindowScene.Apart(pieces, baked);
        Assert.True(most <= 1, $"a channel {most} levels apart ({differ} px differ)");
        Assert.True(differ <= 2 * WindowFixture.Height, $"{differ} px differ");
    }

    // Past the budget the pictures stop at it and the panels beyond it draw in pieces, looking the same.
    [SkippableFact]
    public void The_pictures_stay_within_their_budget_and_the_panels_past_it_draw_in_pieces()
    {
        window.SkipWithoutDisplay();
        PanelBakes.Clear();
        using var ui = new Ui(window, 1f, large: 24);
        var pieces = Frame(baked: false);
        for (var i = 0; i < 12; i++) Frame(baked: true);
        var baked = Frame(baked: true);
        Assert.True(PanelBakes.Bytes <= PanelBakes.MostBytes, $"{PanelBakes.Bytes} bytes held");
        Assert.InRange(PanelBakes.Count, 10, 7 + 24 - 1);
        Assert.True(window.Device.PanelPageCount <= PanelPages.MaxPages, $"{window.Device.PanelPageCount} pages");
        Assert.True(Quads() > 32, $"{Quads()} quads: every panel baked");
        Alike(pieces, baked);
    }

    [SkippableFact]
    public void A_size_change_bakes_again_once_it_stands_and_looks_as_its_pieces()
    {
        window.SkipWithoutDisplay();
        using var ui = Standing();
        var bakes = PanelBakes.Bakes;
        var rt = ui.Panels[0].RectTransform!;
        rt.SizeDelta += new Vector2(17.3f, 9.6f);
        Frame(baked: true);
        Assert.Equal(bakes, PanelBakes.Bakes);
        var grown = Frame(baked: true);
        Assert.Equal(bakes + 1, PanelBakes.Bakes);
        Alike(Frame(baked: false), grown);
        // Standing at its new size it draws from the new picture.
        Frame(baked: true);
        Assert.Equal(8, Quads());
        Assert.Equal(bakes + 1, PanelBakes.Bakes);
    }

    [SkippableFact]
    public void A_panel_whose_size_keeps_moving_bakes_nothing_and_draws_in_pieces()
    {
        window.SkipWithoutDisplay();
        using var ui = Standing();
        var (bakes, standing) = (PanelBakes.Bakes, Quads());
        var rt = ui.Panels[1].RectTransform!;
        var size = rt.SizeDelta;
        // A popup's opening bounce: larger, smaller, settling, a new size every frame.
        for (var f = 1; f <= 24; f++)
        {
            rt.SizeDelta = size * (1f + 0.3f * MathF.Sin(f * 0.7f) / (1 + f * 0.2f));
            Frame(baked: true);
            Assert.Equal(standing + 8, Quads());
        }
        Assert.Equal(bakes, PanelBakes.Bakes);
    }
}
