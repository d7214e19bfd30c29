/*
 * Plays the smithing queue against the running test server and checks both the store's own state
 * and the calls the server answered. Open logs in, gives the store a clock the test moves by hand,
 * starts the leader and grants gold; After then brackets one step and returns just the calls that
 * step caused. Time passes when a test assigns _now and asks the store to look again. Some tests
 * end with a second Run, which logs in anew and shows what the server kept.
 */
using System.Text.Json.Nodes;
using Server.Api;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>The smithing queue, its making time in server ticks, collecting and remaking, as the server receives them.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipStoreTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static readonly long Start = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    /// <summary>
    /// 600 seconds is 6,000,000,000 ticks. It has to match the making time of Product in the tests'
    /// tables, since one test checks the tick before it and the tick itself.
    /// </summary>
    private const long Making = 600 * TimeSpan.TicksPerSecond;
    private long _now = Start;

    private static EquipStore Store => EquipStore.Instance;

    /// <summary>A logged-in run whose leader has started (so the store has loaded) with gold to pay for orders.</summary>
    private JsonObject Open(int gold = 1000)
    {
        var data = Run();
        // The lambda reads the field at each call, so a later assignment to _now moves the store's
        // clock with no real waiting.
        Store.ServerTicks = () => _now;
        RoleEquipService.Instance.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        if (gold > 0) Items.AddItem(Gold, gold, ItemChangeReason.Drops);
        Steps(2);
        Settle();
        // Drops the calls of the login and the gold grant, so that they don't count in a test's
        // first look.
        Seen();
        return data;
    }

    private List<ServerCall> After(Action step)
    {
        // Moves the mark past calls already answered. One still in flight would be counted with
        // the step, so settle before calling this.
        Seen();
        step();
        Steps(3);
        Settle();
        return Seen();
    }

    private static string Smithing(ServerCall c) => c.Command + " " + c.Body?.ToJsonString();

    [Fact]
    public void A_fourth_order_is_refused_without_paying_and_the_three_orders_reach_the_server_with_the_make_count()
    {
        Open();
        var calls = After(() =>
        {
            for (var i = 0; i < 3; i++) Assert.Equal(OperationResult.Success, Store.StartProduct(Product, 2, 1));
        });
        // No call at all, not even a bag update, shows that the refusal comes before payment and
        // before the server is asked.
        Assert.Empty(After(() => Assert.Equal(OperationResult.UplineLimit, Store.StartProduct(Product, 2, 1))));

        // Three orders at 100 each: 1000 - 300 = 700, with nothing taken for the fourth.
        Assert.Equal(700, Items.GetItemCount(Gold));
        Assert.Equal([1, 2, 3], Of(calls, EquipStore.CreateCommand).Select(c => c.Body!["pid"]!.GetValue<int>()).Order());
        Assert.All(Of(calls, EquipStore.CreateCommand), c => Assert.Equal(Start, c.Body!["create_time"]!.GetValue<long>()));
        // The counts travel as JSON text inside a string value, hence the second parse; key "0"
        // matches MakeCounts[0].
        var counts = Of(calls, NetDataConst.CmdUpdateString).Select(c => JsonNode.Parse(c.Body!["value"]!.GetValue<string>())!["0"]!.GetValue<int>());
        Assert.Contains(3, counts);
    }

    [Fact]
    public void An_order_is_made_exactly_at_its_start_plus_its_making_time_and_then_collected_into_the_bag()
    {
        Open();
        After(() => Store.StartProduct(Product, 2, 1));
        var order = Store.Orders.Single();

        // One tick short of the making time: the check sends nothing and the piece can't be
        // collected.
        _now = Start + Making - 1;
        Assert.Empty(After(Store.CheckFinishedProducts));
        Assert.False(order.IsDone);
        Assert.False(Store.CollectProduct(order.Pid));

        _now = Start + Making;
        var made = After(Store.CheckFinishedProducts);
        Assert.True(order.IsDone && Store.AnyFinished.Value && Store.RedDot.Value);
        var eid = order.Record!.Uid;
        // Both sides are in ordinal order, so the test doesn't depend on which call arrives first.
        // The create call is cut down to its eid.
        Assert.Equal([$"{RoleEquipService.CreateCommand} {eid}", $"{EquipStore.UpdateCommand} {{\"pid\":1,\"eid\":{eid}}}"],
            made.Select(c => c.Command == RoleEquipService.CreateCommand ? $"{c.Command} {c.Body!["eid"]}" : Smithing(c)).Order(StringComparer.Ordinal));
        Assert.Equal(OperationResult.Unkown, Store.FinishNow(order.Pid, null));

        var collected = After(() => Assert.True(Store.CollectProduct(order.Pid)));
        Assert.Equal([BagMgr.CmdAdd, RoleEquipService.CreateCommand, EquipStore.DeleteCommand], collected.Select(c => c.Command).Order(StringComparer.Ordinal));
        Assert.Empty(Store.Orders);
        Assert.True(Bag.Items!.ContainsKey(eid));
        Assert.Contains($"tip {SwordItem}", World.Calls);

        // A new login reads the server's copy: the order is gone and the piece remains.
        var data = Run();
        Assert.Empty(data["equip_store"]!.AsArray());
        Assert.Contains(data["equip_list"]!.AsArray(), e => e!["eid"]!.GetValue<int>() == eid);
    }

    [Fact]
    public void Collecting_the_second_of_three_orders_frees_its_pid_for_the_next_order()
    {
        Open();
        for (var i = 0; i < 3; i++) Store.StartProduct(Product, 2, 1);
        Assert.Equal(OperationResult.Success, Store.FinishNow(2, [(Gold, 50)]));
        Assert.True(Store.CollectProduct(2));
        Assert.Equal(OperationResult.Success, Store.StartProduct(RemadeProduct, 2, 1));
        // The new order takes the freed pid 2, not 4, but joins the end of the queue, so the pids
        // read 1, 3, 2.
        Assert.Equal([1, 3, 2], Store.Orders.Select(o => o.Pid));
        Assert.Equal(1000 - 300 - 50 - 50, Items.GetItemCount(Gold));
    }

    [Fact]
    public void A_remade_order_is_saved_with_its_new_product_and_piece_so_it_comes_back_after_a_restart()
    {
        Open();
        Items.AddItem(Diamond, 10, ItemChangeReason.Drops);
        Store.StartProduct(Product, 3, 1);
        var order = Store.Orders.Single();
        Assert.False(Store.CanRemake(order.Pid));
        Assert.Equal(OperationResult.Unkown, Store.RemakeProduct(order.Pid, out _));

        Store.FinishNow(order.Pid, null);
        // Without this wait the update sent by finishing could land among the remake's calls and
        // break the Single check below.
        Settle();
        var old = order.Record!;
        RoleEquipData? remade = null;
        var calls = After(() => Assert.Equal(OperationResult.Success, Store.RemakeProduct(order.Pid, out remade)));

        Assert.Equal(0, Items.GetItemCount(Diamond));
        Assert.Equal(RemadeProduct, order.ConfigId);
        // The 3 given to StartProduct carries over to the remade piece.
        Assert.Equal(3, remade!.OwnStar);
        Assert.Contains(calls, c => c.Command == RoleEquipService.DeleteCommand && c.Body!["eid"]!.GetValue<int>() == old.Uid);
        Assert.Contains(calls, c => c.Command == RoleEquipService.CreateCommand && c.Body!["eid"]!.GetValue<int>() == remade.Uid);
        Assert.Equal($"{{\"pid\":1,\"config_id\":{RemadeProduct},\"eid\":{remade.Uid}}}", Of(calls, EquipStore.UpdateCommand).Single().Body!.ToJsonString());

        Run();
        RoleEquipService.Instance.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        Settle();
        var back = Store.Orders.Single();
        Assert.Equal(RemadeProduct, back.ConfigId);
        Assert.Equal(remade.Uid, back.Record?.Uid);
        Assert.NotNull(RoleEquipService.Instance.GetEquip(remade.Uid));
        Assert.Null(RoleEquipService.Instance.GetEquip(old.Uid));
    }

    // The level's steps pass at 0, 5 and 10 pieces more.
    [Theory]
    [InlineData(0, 0, Product, RemadeProduct)]
    [InlineData(4, 0, Product, RemadeProduct)]
    [InlineData(5, 1, RemadeProduct)]
    [InlineData(7, 1, RemadeProduct)]
    [InlineData(14, 1, RemadeProduct)]
    [InlineData(15, 2, Product)]
    [InlineData(100, 2, Product)]
    public void The_step_of_a_level_follows_the_pieces_made_there(int made, int step, params int[] preview)
    {
        // The thresholds add up: step 1 begins at 5 pieces and step 2 at 5 + 10 = 15, so 14 is
        // still step 1 and 100 stays on the last.
        Open(gold: 0);
        Store.MakeCounts[0] = made;
        Store.RefreshStep();
        Assert.Equal(step, Store.Step.Value);
        Assert.Equal(preview, Store.Preview.Select(p => p.ConfigId));
    }

    [Fact]
    public void The_red_dot_stays_off_until_the_first_smithing_guide_is_done()
    {
        World.GuideFinished = false;
        Open();
        // The 1000 gold covers an order, so the unfinished guide is what keeps the dot off here.
        Store.RefreshRedDot();
        Assert.False(Store.RedDot.Value);

        World.GuideFinished = true;
        Store.RefreshRedDot();
        Assert.True(Store.RedDot.Value);
    }
}
