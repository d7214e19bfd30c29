namespace Engine.Raylib.Tests;

public class FramePacingTests
{
    [Theory]
    [InlineData(60, 0.0, 1000 / 60)]        // the frame rate alone
    [InlineData(60, 1.0 / 30, 1000 / 30)]   // a loading stretch: no more frames than it draws
    [InlineData(30, 1.0 / 60, 1000 / 30)]   // a shorter interval than the rate's own period changes nothing
    [InlineData(120, 0.25, 250)]
    public void A_paced_frame_waits_the_frame_rates_period_or_the_longer_shortest_interval(int fps, double interval, long ticks) =>
        Assert.Equal(ticks, RaylibHost.PeriodTicks(fps, interval, 1000));
}
