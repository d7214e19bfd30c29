/*
 * Runs the broadcast ticker's periods by hand against the shipped red-dot table. The constructor
 * replaces the manager's After hook with one that stores each delay and callback in _scheduled, so
 * no time passes and a test runs a period by calling its stored Run. StartBroadcast puts two
 * periods there, at indexes 0 and 1, and a period that has run appends its successor. Tests queue
 * red-dot counts, let Settle apply them, then read the queued pairs. The red-dot tree is one
 * shared instance, so it is reset both before and after each test.
 */
using Game.Tests.TamselScript.UI;
using Game.Tests.TamselScript.UI.Guide;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselFramework.Managers.Event;

/// <summary>The ticker's periods on the shipped red-dot table: kinds 101 (heroes) and 105 (daily tasks) go to the ticker.</summary>
public sealed class BroadcastManagerTests : IDisposable
{
    private readonly ContentForms _ui = new();
    private readonly EventManager _events = new();
    private readonly List<(float Seconds, Action Run)> _scheduled = new();

    public BroadcastManagerTests()
    {
        // Counts other tests left on the tree would light kinds this test expects dark.
        RedDotSystem.ResetInstance();
        _events.Broadcast.After = (seconds, run) =>
        {
            _scheduled.Add((seconds, run));
            return default;
        };
    }

    public void Dispose()
    {
        _events.Broadcast.Dispose();
        RedDotSystem.ResetInstance();
        _ui.Dispose();
    }

    /// <summary>
    /// Queued counts reach the tree over several UI steps, so a period run before this could still
    /// read the old ones. Ten steps is the limit, which keeps a stuck apply from hanging the test.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 10 && RedDotSystem.Instance.IsApplying; i++) _ui.Step();
    }

    [Fact]
    public void A_waiting_period_queues_each_ticker_kind_with_a_count_in_table_order_and_schedules_the_next()
    {
        using var open = HubFeatures.Unlock(FeatureSwitch.EnableDailyTask);
        _events.Broadcast.StartBroadcast();
        // Both periods wait at least a minute, even without constants.
        Assert.Equal(2, _scheduled.Count);
        Assert.All(_scheduled, s => Assert.True(s.Seconds >= 60f));

        // With no counts lit the period queues nothing, yet it still appends its successor at
        // index 2, which is run below.
        _scheduled[0].Run();
        Assert.Equal(0, _events.Broadcast.BroadcastCount);
        Assert.Equal(3, _scheduled.Count);

        RedDotSystem.Instance.QueueCount("DailyTask", 3);
        RedDotSystem.Instance.QueueCount("Hero.5", 1);
        Settle();
        _scheduled[2].Run();
        // Daily tasks were queued first but heroes come out first, so the order is the table's and
        // not that of arrival.
        Assert.Equal((2004, 1301), _events.Broadcast.DequeueBroadcast());
        Assert.Equal((4001, 1302), _events.Broadcast.DequeueBroadcast());
        Assert.False(_events.Broadcast.HasBroadcast);
        Assert.Equal(4, _scheduled.Count);
    }

    [Theory]
    [InlineData(new FeatureSwitch[0], new[] { 1301 })]
    [InlineData(new[] { FeatureSwitch.EnableDailyTask }, new[] { 1301, 1302 })]
    public void The_tasks_rewards_are_told_on_the_ticker_only_once_the_tasks_entry_is_unlocked(FeatureSwitch[] unlocked, int[] told)
    {
        using var only = HubFeatures.Only(unlocked);
        _events.Broadcast.StartBroadcast();
        RedDotSystem.Instance.QueueCount("DailyTask", 3);
        RedDotSystem.Instance.QueueCount("Hero.5", 1);
        Settle();
        _scheduled[0].Run();
        var texts = new List<int>();
        while (_events.Broadcast.HasBroadcast) texts.Add(_events.Broadcast.DequeueBroadcast().Y);
        Assert.Equal(told, texts);
    }

    [Fact]
    public void Without_an_entered_map_the_upgrade_period_shows_nothing_and_still_comes_again()
    {
        _events.Broadcast.StartBroadcast();
        // Index 1 is the upgrade period; the entry count going from 2 to 3 shows that it scheduled
        // itself again.
        _scheduled[1].Run();
        Assert.Equal(3, _scheduled.Count);
        Assert.Equal(0, _events.Broadcast.BroadcastCount);
    }
}
