/*
 * Treasure boxes and the daily drop counts are followed from the calls that record them to the run
 * that restores them. The first test goes through the stored world and then moves the server's
 * clock to end the day. The second hands prepared login data to Recover and LoadBoxes, without a
 * server, to cover damaged entries and missing members.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.Data.NetData;

public class TreasureBoxNetDataTest
{
    [Fact]
    public async Task Boxes_and_the_days_drop_counts_come_back_after_a_restart_and_the_counts_end_with_the_day()
    {
        await using var world = await WorldStateFixture.StartAsync();
        var boxes = world.NewRun().TreasureBoxNetData;
        Assert.False(boxes.UnclaimedBoxes().Any);

        boxes.AddUnclaimed(1003, WorldTables.FirstMap, new Vector2(1, 2));
        // A box is recognised by kind, map and nearby position: 1.005 is close enough to 1 to
        // claim the first box, while 1.02 on the next line makes a new one. The claim of 1001
        // after it records a box that was never added, so four calls leave three boxes.
        boxes.MarkClaimed(1003, WorldTables.FirstMap, new Vector2(1.005f, 2));
        boxes.AddUnclaimed(1003, WorldTables.FirstMap, new Vector2(1.02f, 2));
        boxes.MarkClaimed(1001, WorldTables.HomeMap, new Vector2(-3.456f, 0.5f));
        Assert.Equal(3, boxes.Boxes.Count);
        // The second save of the first box waits for its first.
        Assert.Equal(3, world.Net.InFlightCount);
        // A box without a kind is kept here but never sent.
        boxes.AddUnclaimed(0, WorldTables.FirstMap, new Vector2(9, 9));
        Assert.Equal(3, world.Net.InFlightCount);
        boxes.AddDailyDropCount(1, 1);
        boxes.AddDailyDropCount(1, 1);
        world.Settle();
        Assert.Equal("{\"1\":2}", world.Query<string>("SELECT value FROM misc_daily WHERE name = 'box_drop_limit_daily'"));

        var again = world.NewRun().TreasureBoxNetData;

        // The three saves were in flight together, so the server may have stored them in any order.
        Assert.Equal(
            new[] { "1001 101 (-3.46, 0.50) True", "1003 331 (1.00, 2.00) True", "1003 331 (1.02, 2.00) False" },
            again.Boxes.Select(b => $"{b.Tid} {b.MapId} {b.WorldPosText} {b.HasClaimed}").OrderBy(x => x, StringComparer.Ordinal));
        // The height of 7 plays no part in the match, and 1.004 still finds the box stored at
        // 1.00.
        Assert.True(again.IsClaimed(1003, WorldTables.FirstMap, new Vector3(1.004f, 2, 7)));
        Assert.False(again.IsClaimed(1003, WorldTables.FirstMap, new Vector3(1.02f, 2, 0)));
        var (any, tids, positions) = again.UnclaimedBoxes();
        Assert.True(any);
        Assert.Equal([1003], tids);
        Assert.Equal([new Vector2(1.02f, 2)], positions);
        Assert.Equal(2, again.DailyDropCount(1));

        // The counts belong to the server's day, so a run made one day later starts again at 0.
        world.ServerClock.Now = world.ServerClock.Now.AddDays(1);
        Assert.Equal(0, world.NewRun().TreasureBoxNetData.DailyDropCount(1));
    }

    [Fact]
    public void All_boxes_opened_answers_true_with_empty_lists_and_counts_stay_without_their_daily_value()
    {
        using var host = new TestHost();
        var boxes = new TreasureBoxNetData(new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"));
        // Holds damaged parts beside good ones: a count under the key "x", an empty box, and a box
        // whose position cannot be read. None of them may stop the rest from loading.
        var data = JsonNode.Parse("""
            {"daily_redis_string":{"box_drop_limit_daily":"{\"1\":3,\"x\":1}"},
             "treasure_box":"[{\"tid\":1001,\"has_claimed\":true,\"worldpos\":\"(1.00, 2.00)\",\"mapid\":331},{},{\"tid\":1001,\"worldpos\":\"broken\"}]"}
            """)!.AsObject();
        boxes.Recover(ref data);
        boxes.LoadBoxes(data);

        Assert.Equal(3, boxes.DailyDropCount(1));
        var (any, tids, positions) = boxes.UnclaimedBoxes();
        // True says that boxes are on record, not that one is still closed. With no box recorded,
        // the test above gets false.
        Assert.True(any);
        Assert.Empty(tids!);
        Assert.Empty(positions!);

        var other = new JsonObject { ["daily_redis_string"] = new JsonObject() };
        boxes.Recover(ref other);
        // Login data without the counts member leaves the earlier count of 3 in place instead of
        // clearing it.
        Assert.Equal(3, boxes.DailyDropCount(1));
    }
}
