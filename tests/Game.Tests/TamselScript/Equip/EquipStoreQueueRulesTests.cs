using R3;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// The smithing queue as its screen follows it: every change of the queue announced, a made order made once, the
/// finished mark and dot while a piece waits and after it is collected, the step reached by an order, and no second remake.
/// </summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipStoreQueueRulesTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static readonly long Start = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    private const long Making = 600 * TimeSpan.TicksPerSecond;
    private long _now = Start;

    private static EquipStore Store => EquipStore.Instance;

    private void Open(int gold)
    {
        Run();
        Store.ServerTicks = () => _now;
        RoleEquipService.Instance.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        Items.AddItem(Gold, gold - Items.GetItemCount(Gold), ItemChangeReason.Drops);
        Steps(2);
        Settle();
    }

    [Fact]
    public void Each_start_making_remake_and_collection_tells_the_queue_has_changed()
    {
        Open(gold: 100);
        Items.AddItem(Diamond, 10, ItemChangeReason.Drops);
        var changes = 0;
        using var watch = Store.OrdersChanged.Subscribe(_ => changes++);

        Assert.Equal(OperationResult.Success, Store.StartProduct(Product, 2, 1));
        Assert.Equal(1, changes);
        var pid = Store.Orders.Single().Pid;
        _now = Start + Making;
        Store.CheckFinishedProducts();
        Assert.Equal(2, changes);
        Assert.Equal(OperationResult.Success, Store.RemakeProduct(pid, out _));
        Assert.Equal(3, changes);
        // A remade piece has no remake of its own.
        Assert.False(Store.CanRemake(pid));
        Assert.True(Store.CollectProduct(pid));
        Assert.Equal(4, changes);
        Steps(2);
        Settle();
    }

    [Fact]
    public void A_made_order_is_made_once_and_keeps_the_dot_lit_until_its_piece_is_collected()
    {
        // The order takes all the gold: nothing else is affordable, only the waiting piece lights the dot.
        Open(gold: 100);
        Store.StartProduct(Product, 2, 1);
        var order = Store.Orders.Single();
        Steps(2);
        Settle();
        Assert.False(Store.RedDot.Value);

        _now = Start + Making;
        Store.CheckFinishedProducts();
        var made = order.Record!;
        Settle();
        Seen();
        _now += Making;
        Store.CheckFinishedProducts();
        Assert.Same(made, order.Record);
        Assert.True(Store.AnyFinished.Value);
        Store.RefreshRedDot();
        Assert.True(Store.RedDot.Value);
        Settle();
        Assert.DoesNotContain(Seen(), c => c.Command == RoleEquipService.CreateCommand);

        Assert.True(Store.CollectProduct(order.Pid));
        Steps(2);
        Settle();
        Assert.False(Store.AnyFinished.Value);
        Assert.False(Store.RedDot.Value);
    }

    [Fact]
    public void The_order_that_completes_a_steps_pieces_opens_the_next_step_at_once()
    {
        Open(gold: 100);
        Store.MakeCounts[0] = 4;
        Store.RefreshStep();
        Assert.Equal(0, Store.Step.Value);

        Assert.Equal(OperationResult.Success, Store.StartProduct(Product, 2, 1));
        Assert.Equal(1, Store.Step.Value);
        Assert.Equal([RemadeProduct], Store.Preview.Select(p => p.ConfigId));
        Steps(2);
        Settle();
    }
}
