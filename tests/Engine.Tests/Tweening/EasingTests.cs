/*
 * Pins the easing curves to known values. One table gives each curve at 0, 0.5 and 1, and a second
 * test reads that table back by reflection to make sure no member of the enum lacks a row. The
 * last test checks the overload that maps a curve onto a span between two numbers.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Back and elastic leave the 0..1 range on the way, as InBack does at the middle: 0.25 *
    /// (2.70158 * 0.5 - 1.70158) = -0.0877. Immediate is at 1 from the start, and Unset gives the
    /// OutQuad values.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0, 0.5, 1)]
    [InlineData(Ease.InSine, 0, 0.292893, 1)]
    [InlineData(Ease.OutSine, 0, 0.707107, 1)]
    [InlineData(Ease.InOutSine, 0, 0.5, 1)]
    [InlineData(Ease.InQuad, 0, 0.25, 1)]
    [InlineData(Ease.OutQuad, 0, 0.75, 1)]
    [InlineData(Ease.InOutQuad, 0, 0.5, 1)]
    [InlineData(Ease.InCubic, 0, 0.125, 1)]
    [InlineData(Ease.OutCubic, 0, 0.875, 1)]
    [InlineData(Ease.InOutCubic, 0, 0.5, 1)]
    [InlineData(Ease.InQuart, 0, 0.0625, 1)]
    [InlineData(Ease.OutQuart, 0, 0.9375, 1)]
    [InlineData(Ease.InOutQuart, 0, 0.5, 1)]
    [InlineData(Ease.InQuint, 0, 0.03125, 1)]
    [InlineData(Ease.OutQuint, 0, 0.96875, 1)]
    [InlineData(Ease.InOutQuint, 0, 0.5, 1)]
    // expo keeps the published form at the ends: 2^-10 off
    [InlineData(Ease.InExpo, 0.000977, 0.03125, 1)]
    [InlineData(Ease.OutExpo, 0, 0.96875, 0.999023)]
    [InlineData(Ease.InOutExpo, 0.000488, 0.5, 0.999512)]
    [InlineData(Ease.InCirc, 0, 0.133975, 1)]
    [InlineData(Ease.OutCirc, 0, 0.866025, 1)]
    [InlineData(Ease.InOutCirc, 0, 0.5, 1)]
    [InlineData(Ease.InElastic, 0, -0.015625, 1)]
    [InlineData(Ease.OutElastic, 0, 1.015625, 1)]
    [InlineData(Ease.InOutElastic, 0, 0.5, 1)]
    [InlineData(Ease.InBack, 0, -0.087698, 1)]
    [InlineData(Ease.OutBack, 0, 1.087698, 1)]
    [InlineData(Ease.InOutBack, 0, 0.5, 1)]
    [InlineData(Ease.InBounce, 0, 0.234375, 1)]
    [InlineData(Ease.OutBounce, 0, 0.765625, 1)]
    [InlineData(Ease.InOutBounce, 0, 0.5, 1)]
    [InlineData(Ease.Spring, 0, 1.051005, 1)]
    [InlineData(Ease.Immediate, 1, 1, 1)]
    [InlineData(Ease.Unset, 0, 0.75, 1)]
    public void Curves_at_the_start_middle_and_end(Ease ease, double at0, double atHalf, double at1)
    {
        // The tolerance is smaller than the smallest expo offset, 0.000488, so a curve that
        // started at a plain 0 would fail those rows.
        Assert.Equal(at0, Easing.Evaluate(ease, 0f), 1e-4);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-4);
        Assert.Equal(at1, Easing.Evaluate(ease, 1f), 1e-4);
    }

    [Fact]
    public void Every_curve_is_covered_by_the_table()
    {
        // Takes the first argument of every InlineData row above. A new enum member therefore
        // fails here until it has a row.
        var tested = typeof(EasingTests).GetMethod(nameof(Curves_at_the_start_middle_and_end))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (Ease)a.GetData(null!).First()[0]);
        // Both sides are sorted and compared as sequences, so a repeated row fails as well as a
        // missing one.
        Assert.Equal(Enum.GetValues<Ease>().OrderBy(e => e), tested.OrderBy(e => e));
        Assert.Equal(33, Enum.GetValues<Ease>().Length - 1); // Unset is not a curve of its own
    }

    [Theory]
    [InlineData(Ease.Linear, 0f, 10f, 0.25f, 2.5f)]
    [InlineData(Ease.Linear, 0f, 10f, 1.5f, 10f)]     // linear holds t in 0..1
    [InlineData(Ease.InQuad, 10f, 0f, 0.5f, 7.5f)]
    [InlineData(Ease.OutBack, 5f, 5f, 0.3f, 5f)]       // no span, no movement
    public void Curves_map_onto_a_span(Ease ease, float from, float to, float t, float expected)
    {
        // The result is from + (to - from) * curve: InQuad from 10 to 0 at 0.5 gives 10 - 10 *
        // 0.25 = 7.5. With equal ends even an overshooting curve has nothing to scale.
        Assert.Equal(expected, Easing.Evaluate(ease, from, to, t), 4);
    }
}
