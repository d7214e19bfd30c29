using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

public class DrawGroupingTests
{
    private const long A = 1, B = 2, C = 3, X = DrawGrouping.Barrier;

    // Each command a key and a box in a row of 10-px cells: "a0" is key A at cell 0, "b0+" key B over cells 0 and 1.
    private static (long[] Keys, (float, float, float, float)[] Boxes) Parse(string commands)
    {
        var parts = commands.Split(' ');
        var keys = parts.Select(p => p[0] switch { 'a' => A, 'b' => B, 'c' => C, _ => X }).ToArray();
        var boxes = parts.Select(p =>
        {
            var cell = int.Parse(p[1..].TrimEnd('+'), System.Globalization.CultureInfo.InvariantCulture);
            var wide = p.EndsWith('+') ? 2 : 1;
            return (cell * 10f, 0f, (cell + wide) * 10f - 1f, 9f);
        }).ToArray();
        return (keys, boxes);
    }

    [Theory]
    // buttons side by side (a panel, an icon over it, a label over both): panels, then icons, then labels
    [InlineData("a0 b0 c0 a1 b1 c1 a2 b2 c2", "0 3 6 1 4 7 2 5 8")]
    // the first label reaches over the second panel: the second button keeps its place, and so its icon and label
    [InlineData("a0 b0 c0+ a1 b1 c1", "0 1 2 3 4 5")]
    // see-through panels over each other keep their order; the one apart moves back to its like
    [InlineData("a0 b0+ a1 a3", "0 1 2 3")]
    [InlineData("a0 b1 a2 b3", "0 2 1 3")]
    // nothing moves past a barrier (a clip, a shader), nor does the barrier itself
    [InlineData("a0 b1 x9 a2 b3", "0 1 2 3 4")]
    [InlineData("a0 x9 b1 a2", "0 1 2 3")]
    // the same key already last: no move
    [InlineData("a0 a1 a2", "0 1 2")]
    public void Draws_move_back_to_their_like_only_past_draws_they_do_not_touch(string commands, string expected)
    {
        var (keys, boxes) = Parse(commands);
        var order = new int[keys.Length];
        new DrawGrouping().Order(keys, boxes, order);
        Assert.Equal(expected, string.Join(' ', order));
    }

    // A like farther back than the look-back is not searched for: the order stays a frame's own past it.
    [Fact]
    public void A_like_beyond_the_look_back_is_left_alone()
    {
        var n = DrawGrouping.LookBack + 2;
        var keys = Enumerable.Range(0, n).Select(i => i == 0 || i == n - 1 ? A : 100L + i).ToArray();
        var boxes = Enumerable.Range(0, n).Select(i => (i * 10f, 0f, i * 10f + 9f, 9f)).ToArray();
        var order = new int[n];
        new DrawGrouping().Order(keys, boxes, order);
        Assert.Equal(Enumerable.Range(0, n), order);
    }
}

[Collection(WindowCollection.Name)]
public class DrawGroupingWindowTests(WindowFixture window)
{
    private static RenderCommand Box(float x, float y, float w, float h, Color color, float rotation = 0f, Vector2 origin = default) =>
        new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = color, Rotation = rotation, Origin = origin };

    private static RenderCommand Picture(ITexture t, float x, float y, float w, float h, byte alpha = 255) =>
        new() { Kind = RenderCommandKind.Texture, Texture = t, Source = new RectF(0, 0, t.Width, t.Height), Dest = new RectF(x, y, w, h), Color = new Color(255, 255, 255, alpha) };

    private RenderCommand Label(string text, float x, float y, float size) =>
        new() { Kind = RenderCommandKind.Text, Font = window.Device.DefaultFont, Text = text, FontSize = size, Dest = new RectF(x, y, 0, size), Color = new Color(250, 240, 200) };

    private (Pixels Pixels, int Breaks) Draw(RenderCommand[] commands, int scene, bool groups)
    {
        RaylibGraphicsDevice.GroupsDraws = groups;
        try
        {
            window.Device.SetScreenPostEffects(Engine.Effects.PostEffectSettings.None, scene);
            window.Device.Render(new Color(10, 20, 30), commands);
            return (new Pixels(window.Device.CaptureFramePixels(out var w, out var h)!, w, h), window.Device.LastDrawBreaks);
        }
        finally
        {
            RaylibGraphicsDevice.GroupsDraws = true;
        }
    }

    // A bar of buttons as the hub's HUD draws them (a panel, an icon, a label each), in rows that stand apart, touch,
    // lie over each other see-through, or carry a clip, a turned box, lines and circles between them: the screen is
    // the same pixel for pixel in the list's own order and grouped, and apart buttons take fewer draw calls.
    [SkippableTheory]
    [InlineData("apart", true)]
    [InlineData("touching", false)]
    [InlineData("over each other", false)]
    [InlineData("clipped", true)]
    [InlineData("mixed", true)]
    [InlineData("close", true)]
    public void Grouped_draws_show_the_screen_the_list_order_shows(string row, bool fewer)
    {
        window.SkipWithoutDisplay();
        byte[] Texels(byte r, byte g, byte b)
        {
            var t = new byte[16 * 16 * 4];
            for (var i = 0; i < t.Length; i += 4) (t[i], t[i + 1], t[i + 2], t[i + 3]) = ((byte)(r + i % 40), g, b, (byte)(i % 64 < 8 ? 120 : 255));
            return t;
        }
        using var panel = window.Device.CreateTexture(16, 16, Texels(30, 60, 120));
        using var icon = window.Device.CreateTexture(16, 16, Texels(200, 170, 40));
        var (step, alpha) = row switch { "touching" => (70f, (byte)255), "over each other" => (40f, (byte)160), "close" => (73f, (byte)255), _ => (76f, (byte)255) };
        var scene = new List<RenderCommand> { Box(0, 0, WindowFixture.Width, WindowFixture.Height, new Color(90, 150, 70)), Box(60.5f, 300.25f, 50, 40, new Color(200, 60, 60)) };
        var ui = new List<RenderCommand>();
        for (var b = 0; b < 4; b++)
        {
            var x = 8.5f + b * step;
            if (row == "clipped" && b == 2) ui.Add(new RenderCommand { Kind = RenderCommandKind.ScissorBegin, Dest = new RectF(0, 0, 200, 120) });
            ui.Add(Picture(panel, x, 20.25f, 72, 60, alpha));
            ui.Add(Picture(icon, x + 6, 26, 24, 24));
            var name = b % 2 == 0 ? "Bag" : "Dungeon";
            // Close buttons carry their labels to the right, as counts stand, a few pixels inside the panel's edge.
            var at = row == "close" ? x + 72 - 5 - window.Device.DefaultFont.Measure(name, 14).X : x + 4;
            ui.Add(Label(name, at, 56, 14));
            if (row == "clipped" && b == 2) ui.Add(new RenderCommand { Kind = RenderCommandKind.ScissorEnd });
            if (row == "mixed")
            {
                ui.Add(Box(x + 40, 100, 20, 10, new Color(250, 220, 90), rotation: 30f, origin: new Vector2(10, 5)));
                ui.Add(new RenderCommand { Kind = RenderCommandKind.Circle, Dest = new RectF(x + 20, 140, 0, 0), Thickness = 12, Color = new Color(240, 240, 250, 200) });
                ui.Add(new RenderCommand { Kind = RenderCommandKind.Line, Dest = new RectF(x, 170, 0, 0), Point2 = new Vector2(x + 60, 190), Thickness = 3, Color = Color.White });
            }
        }
        var commands = scene.Concat(ui).ToArray();
        var (listed, listedBreaks) = Draw(commands, scene.Count, groups: false);
        var (grouped, groupedBreaks) = Draw(commands, scene.Count, groups: true);
        var differ = WindowScene.Differ(listed, grouped);
        Assert.True(differ == 0, $"{differ} pixels differ between the list's order and the grouped one ({row})");
        // Buttons 1 px apart, each label inside its panel: the scene, the panels and icons (small textures, drawn
        // from one shared page) and the labels draw a call each.
        if (row == "close") Assert.True(groupedBreaks == 3, $"grouped: {groupedBreaks} draw calls, not the scene's, the panels' and icons' and the labels' ({row})");
        if (fewer) Assert.True(groupedBreaks < listedBreaks, $"grouped: {groupedBreaks} draw calls, in the list's order {listedBreaks} ({row})");
        else Assert.True(groupedBreaks <= listedBreaks, $"grouped: {groupedBreaks} draw calls, in the list's order {listedBreaks} ({row})");
    }
}
