using TamselScript.Equip;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The smithing store's star progress, expedite cost and countdown texts.</summary>
public sealed class FormEquipStoreVMTests
{
    public static TheoryData<int, (int, int)[], float> Pages => new()
    {
        { 7, [(0, 0), (5, 5), (2, 10)], 1.2f },
        { 5, [(0, 0), (5, 5), (0, 10)], 1.0f },
        // Every star complete with 5 left over: 2 + 5 / 5, capped at the last star.
        { 20, [(0, 0), (5, 5), (10, 10)], 2f },
        { 0, [(0, 0), (0, 5), (0, 10)], 0f },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_star_slider_counts_whole_stars_and_the_share_of_the_one_in_progress(int makes, (int, int)[] records, float value)
    {
        var shown = new List<StarProgress>();
        Assert.Equal(value, FormEquipStoreVM.RebuildStarProgress([0, 5, 10], makes, shown), 4);
        Assert.Equal(records.Select(r => new StarProgress(r.Item1, r.Item2)), shown);
    }

    [Theory]
    [InlineData(45.0, 2)]
    [InlineData(60.0, 2)]
    [InlineData(61.0, 3)]
    [InlineData(0.5, 1)]
    // Past its time an order costs nothing, never a negative count.
    [InlineData(0.0, 0)]
    [InlineData(-95.0, 0)]
    public void Expediting_costs_a_unit_per_started_half_minute_and_never_below_zero(double secondsLeft, int cost)
    {
        var now = new DateTime(2026, 12, 30, 12, 0, 0).Ticks;
        Assert.Equal(cost, FormEquipStoreVM.ExpediteCost(now + (long)(secondsLeft * TimeSpan.TicksPerSecond), now));
    }

    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(3_725, "01:02:05")]
    // A day and more keeps its whole hours.
    [InlineData(90_061, "25:01:01")]
    public void The_countdown_shows_the_whole_hours_left(int seconds, string text) =>
        Assert.Equal(text, EquipStoreProductMakingSlot.CountdownText(TimeSpan.FromSeconds(seconds)));

    [Theory]
    [InlineData(60, 60.0, 0f)]
    [InlineData(60, 15.0, 0.75f)]
    [InlineData(60, -3.0, 1f)]
    [InlineData(0, 10.0, 1f)]
    public void The_bar_fills_with_the_time_done(int makeSeconds, double left, float progress) =>
        Assert.Equal(progress, EquipStoreProductMakingSlot.ProgressOf(makeSeconds, left), 4);
}
