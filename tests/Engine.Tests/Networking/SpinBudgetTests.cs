using Engine.Networking;

namespace Engine.Tests.Networking;

public class SpinBudgetTests
{
    // 'h' a watch that sees its bytes, 'm' one that sees nothing; the string is which waits watched ('w') or slept at once ('s').
    [Theory]
    [InlineData("hhhh", "wwww")]
    [InlineData("mhhh", "wshh")]
    [InlineData("mmmmm", "wswsswsssswssssssss")]
    [InlineData("mmmh", "wswsswssssw")]
    public void Waits_after_misses_sleep_at_once_twice_as_many_each_time_and_a_hit_ends_it(string outcomes, string expected)
    {
        var budget = new SpinBudget();
        var seen = new System.Text.StringBuilder();
        var next = 0;
        while (seen.Length < expected.Length)
        {
            if (!budget.ShouldWatch())
            {
                seen.Append('s');
                continue;
            }
            seen.Append(next < outcomes.Length && outcomes[next] == 'h' ? 'h' : 'w');
            if (next < outcomes.Length && outcomes[next++] == 'm') budget.Miss();
            else budget.Hit();
        }
        Assert.Equal(expected.Replace('h', 'w'), seen.ToString().Replace('h', 'w'));
    }

    [Fact]
    public void Skipped_waits_stop_growing_at_the_most()
    {
        var budget = new SpinBudget();
        for (var i = 0; i < 20; i++)
        {
            while (!budget.ShouldWatch()) { }
            budget.Miss();
        }
        var skipped = 0;
        while (!budget.ShouldWatch()) skipped++;
        Assert.Equal(SpinBudget.MostSkipped, skipped);
    }

    [Fact]
    public void Watch_reports_what_it_saw_and_a_skipped_wait_still_looks_once()
    {
        var budget = new SpinBudget();
        Assert.True(budget.Watch(static _ => true, 0, ticks: 0));
        Assert.False(budget.Watch(static _ => false, 0, ticks: 0));
        // Slept at once after the miss, yet bytes already there are seen.
        var looked = 0;
        Assert.True(budget.Watch(_ => ++looked > 0, 0, ticks: 0));
        Assert.Equal(1, looked);
        // One wait slept after the first miss; the next watches again.
        Assert.True(budget.ShouldWatch());
    }
}
