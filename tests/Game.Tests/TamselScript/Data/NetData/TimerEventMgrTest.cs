/*
 * Timer marks and timer listeners are covered separately. Marks are written at the fixture's
 * server time, settled and read back by a new run, or handed directly to Recover in the shapes a
 * save can take. Listeners are driven by calling Tick on the hub with chosen times, so no test
 * waits for a real clock.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

public class TimerEventMgrTest
{
    [Fact]
    public async Task Timer_marks_are_saved_and_come_back_after_a_restart()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var timers = world.NewRun().TimerEventMgr;
        // A timer that was never marked answers -1.
        Assert.Equal(-1, timers.GetTime(TimerEventMgr.TradeGoldBox));

        world.ServerTicks = 638_500_000_000_000_000;
        Assert.True(timers.MarkTime(TimerEventMgr.TradeGoldBox));
        // Moving the clock one minute between two marks of the same name shows that the later mark
        // replaces the earlier.
        world.ServerTicks += TimeSpan.TicksPerMinute;
        timers.MarkTime(TimerEventMgr.TradeGoldBox);
        timers.MarkTime("NetTimer_Other");
        Assert.Equal(638_500_000_000_000_000 + TimeSpan.TicksPerMinute, timers.GetTime(TimerEventMgr.TradeGoldBox));
        world.Settle();

        var again = world.NewRun().TimerEventMgr;

        Assert.Equal(638_500_000_000_000_000 + TimeSpan.TicksPerMinute, again.GetTime(TimerEventMgr.TradeGoldBox));
        Assert.Equal(638_500_000_000_000_000 + TimeSpan.TicksPerMinute, again.GetTime("NetTimer_Other"));
    }

    /// <summary>
    /// One value that is no number, as in the list under "a", leaves no marks at all, while a
    /// number given as text is accepted. The null case leaves the member out of the login data.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("\"\"", 0)]
    [InlineData("\"not json\"", 0)]
    [InlineData("\"{\\\"a\\\":[1]}\"", 0)]
    [InlineData("{\"a\":5,\"b\":\"6\"}", 2)]
    [InlineData("\"{\\\"a\\\":5}\"", 1)]
    public void Marks_read_from_an_object_or_its_text_and_a_broken_save_starts_afresh(string? member, int count)
    {
        using var host = new TestHost();
        var timers = new TimerEventMgr(new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"), () => 0);
        var data = new JsonObject();
        if (member is not null) data[TimerEventMgr.LoginMember] = JsonNode.Parse(member);
        timers.Recover(ref data);
        Assert.Equal(count, timers.Times.Count);
    }

    [Fact]
    public void Listeners_fire_on_the_first_tick_then_at_most_every_half_second()
    {
        using var host = new TestHost();
        var hub = new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1");
        var timers = new TimerEventMgr(hub, () => 0);
        timers.Register();
        var calls = new List<string>();
        TimerEventMgr.TimerEventDelegate a = () => calls.Add("a");
        TimerEventMgr.TimerEventDelegate b = () =>
        {
            calls.Add("b");
            timers.Unsubscribe(a); // takes effect from the next tick
        };
        timers.Subscribe(a);
        // A listener added twice is called twice per round, and each Unsubscribe takes away one of
        // the two entries.
        timers.Subscribe(a);
        timers.Subscribe(b);

        hub.Tick(1.0f);
        // Tick takes the current time, not a step: 1.4 is only 0.4 after the round at 1.0 and
        // stays silent, while 1.5 completes the half second.
        hub.Tick(1.4f);
        Assert.Equal(["a", "a", "b"], calls);
        hub.Tick(1.5f);
        Assert.Equal(["a", "a", "b", "a", "b"], calls);

        timers.Unsubscribe(b);
        // Removing a listener that is already gone does nothing, and a later Subscribe still
        // works.
        timers.Unsubscribe(b);
        timers.Subscribe(b);
        hub.Tick(2.0f);
        Assert.Equal(["a", "a", "b", "a", "b", "b"], calls);
    }
}
