using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests.Fonts;

public class GlyphSnapTests
{
    // A bold label draws its text twice, one pixel apart; snapped, the copies must stay one pixel apart
    // wherever the text sits, or the glyph shows as two outlines.
    [Theory]
    [InlineData(424.5f)]
    [InlineData(425.5f)]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(270f)]
    [InlineData(10.49f)]
    public void Two_draws_a_pixel_apart_stay_a_pixel_apart(float x) =>
        Assert.Equal(1f, RaylibFont.SnapToPixel(x + 1f) - RaylibFont.SnapToPixel(x));
}
