using Engine.Effects;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Effects;

/// <summary>Materials, render textures, capture and post effects drawn in the real window (skipped without a display).</summary>
public class EffectsWindowTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private static readonly Color Black = new(0, 0, 0);

    private static ITexture Solid(RaylibGraphicsDevice d, Color c, int size = 8)
    {
        var px = new byte[size * size * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return d.CreateTexture(size, size, px);
    }

    private static RenderCommand Quad(ITexture t, float x, float y, float size, Material? m = null, MaterialPropertyBlock? b = null) => new()
    {
        Kind = RenderCommandKind.Texture, Texture = t, Source = new RectF(0, 0, t.Width, t.Height),
        Dest = new RectF(x, y, size, size), Color = Color.White, Material = m, Properties = b,
    };

    public static TheoryData<string, int, float, float, float, byte, byte, byte> ColourCases => new()
    {
        // name, colour type, grey scale, value, hue, expected r, g, b (of a white / orange sprite)
        { "neutral", ColorTypes.None, 1f, 0f, 0f, 240, 120, 0 },
        { "red flash", ColorTypes.Flash, 1f, 0f, 0f, 255, 0, 0 },
        { "red tint", ColorTypes.Multiply, 1f, 0f, 0f, 240, 0, 0 },
        { "grey", ColorTypes.None, 0f, 0f, 0f, 142, 142, 142 },
        { "darker", ColorTypes.None, 1f, -0.5f, 0f, 112, 56, 0 },
        { "hue turned to green", ColorTypes.None, 1f, 0f, 90f, 0, 240, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(ColourCases))]
    public void The_colour_shader_applies_the_block_over_the_shared_material(string name, int type, float grey, float value, float hue, byte r, byte g, byte b)
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        using var orange = Solid(d, new Color(240, 120, 0));
        var shared = new Material(Shaders.ColorGradation);
        var block = new MaterialPropertyBlock();
        new ColorLook(new Color(255, 0, 0), type, grey, value, 0f).ApplyTo(block);
        block.SetFloat(Shaders.Hue, hue);
        // A second sprite with the plain shared material after it must not pick up the first one's values.
        var px = window.Draw(Black, Quad(orange, 10, 10, 40, shared, block), Quad(orange, 60, 10, 40, shared));
        var got = px.At(30, 30);
        Assert.True(Math.Abs(got.R - r) <= 6 && Math.Abs(got.G - g) <= 6 && Math.Abs(got.B - b) <= 6, $"{name}: got {got}");
        Assert.Equal(new Color(240, 120, 0), px.At(80, 30));
    }

    [SkippableFact]
    public void The_outline_rings_the_opaque_pixels_of_the_sprite()
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        // 8x8 with a clear border: the outline lands on the border texels.
        var rgba = new byte[8 * 8 * 4];
        for (var y = 2; y < 6; y++)
            for (var x = 2; x < 6; x++) { var i = (y * 8 + x) * 4; rgba[i] = 255; rgba[i + 1] = 255; rgba[i + 2] = 255; rgba[i + 3] = 255; }
        using var tex = d.CreateTexture(8, 8, rgba);
        var block = new MaterialPropertyBlock();
        block.SetFloat(Shaders.EnabledOutline, 1f);
        block.SetColor(Shaders.OutlineColor, new Color(0, 255, 0));
        var px = window.Draw(Black, Quad(tex, 0, 0, 80, new Material(Shaders.ColorGradation), block));
        Assert.Equal(new Color(0, 255, 0), px.At(15, 40));   // texel 1: next to the opaque block
        Assert.Equal(new Color(255, 255, 255), px.At(40, 40));
        Assert.Equal(Black, px.At(5, 40));                    // texel 0: two away
    }
}
