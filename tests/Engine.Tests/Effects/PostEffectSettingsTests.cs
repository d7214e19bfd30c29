using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public class PostEffectSettingsTests
{
    [Theory]
    // amount, colour alpha, how far the picture mixes toward the colour
    [InlineData(1f, 255, 1f)]
    [InlineData(1f, 110, 110f / 255f)]   // a translucent flash at its start tints, it does not cover
    [InlineData(0.5f, 255, 0.5f)]
    [InlineData(2f, 255, 1f)]
    [InlineData(-1f, 255, 0f)]
    [InlineData(1f, 0, 0f)]
    public void The_flash_mixes_by_its_amount_times_its_colours_alpha(float amount, int alpha, float expected)
    {
        var s = PostEffectSettings.None;
        s.FlashColor = new Color(220, 30, 30, (byte)alpha);
        s.FlashAmount = amount;
        Assert.Equal(expected, s.FlashStrength, 4);
    }
}
