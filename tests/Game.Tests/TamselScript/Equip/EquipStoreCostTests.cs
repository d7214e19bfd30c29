using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>What smithing asks of the bag: exactly the price is enough, one short is refused and changes nothing.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipStoreCostTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static EquipStore Store => EquipStore.Instance;

    private void Open(int gold, int diamonds = 0)
    {
        Run();
        Store.ServerTicks = () => 0;
        RoleEquipService.Instance.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        if (gold > 0) Items.AddItem(Gold, gold, ItemChangeReason.Drops);
        if (diamonds > 0) Items.AddItem(Diamond, diamonds, ItemChangeReason.Drops);
        Steps(2);
        Settle();
        Seen();
    }

    [Theory]
    // gold held -> the answer to an order of the product that costs 100, and the gold left
    [InlineData(100, OperationResult.Success, 0)]
    [InlineData(99, OperationResult.LackRes, 99)]
    public void An_order_is_paid_with_exactly_its_price_and_refused_one_short(int gold, OperationResult answer, int left)
    {
        Open(gold);
        Assert.Equal(gold >= 100, Store.CanAffordMake(Product));
        Assert.Equal(answer, Store.StartProduct(Product, 1, 1));
        Assert.Equal(OperationResult.DataInvalid, Store.StartProduct(999, 1, 1));
        Settle();
        Assert.Equal(left, Items.GetItemCount(Gold));
        Assert.Equal(answer == OperationResult.Success ? 1 : 0, Store.Orders.Count);
        Assert.Equal(answer == OperationResult.Success ? 1 : 0, Of(Seen(), EquipStore.CreateCommand).Count);
        Assert.False(Store.CanAffordMake(999));
    }

    [Theory]
    // gold held after paying the order, the price asked to finish now -> the answer and the gold left
    [InlineData(50, 50, OperationResult.Success, 0)]
    [InlineData(49, 50, OperationResult.LackRes, 49)]
    [InlineData(0, 0, OperationResult.Success, 0)]
    public void Finishing_an_order_at_once_costs_exactly_what_is_asked(int spare, int price, OperationResult answer, int left)
    {
        Open(100 + spare);
        Store.StartProduct(Product, 1, 1);
        var order = Store.Orders.Single();

        Assert.Equal(answer, Store.FinishNow(order.Pid, price > 0 ? [(Gold, price)] : []));
        Assert.Equal(answer == OperationResult.Success, order.IsDone);
        Assert.Equal(OperationResult.Unkown, Store.FinishNow(order.Pid + 1, null));
        Settle();
        Assert.Equal(left, Items.GetItemCount(Gold));
    }

    [Theory]
    // diamonds held for a remake that costs 10 -> the answer, whether the first piece stays, the diamonds left
    [InlineData(10, OperationResult.Success, false, 0)]
    [InlineData(9, OperationResult.LackRes, true, 9)]
    public void A_remake_is_paid_with_exactly_its_price_and_one_short_keeps_the_piece_made(int diamonds, OperationResult answer, bool kept, int left)
    {
        Open(100, diamonds);
        Store.StartProduct(Product, 1, 1);
        var order = Store.Orders.Single();
        Store.FinishNow(order.Pid, null);
        Settle();
        var first = order.Record!;

        Assert.True(Store.CanRemake(order.Pid));
        Assert.Equal(answer, Store.RemakeProduct(order.Pid, out var remade));
        Assert.Equal(kept, ReferenceEquals(first, order.Record));
        Assert.Equal(kept, RoleEquipService.Instance.GetEquip(first.Uid) is not null);
        Assert.Equal(kept ? Product : RemadeProduct, order.ConfigId);
        Assert.Equal(kept, remade is null);
        Settle();
        Assert.Equal(left, Items.GetItemCount(Diamond));

        // The remade product has no remake of its own.
        if (!kept)
        {
            Assert.False(Store.CanRemake(order.Pid));
            Assert.Equal(OperationResult.DataInvalid, Store.RemakeProduct(order.Pid, out _));
        }
    }

    [Theory]
    // gold held, remake -> gold after the guide's top-up
    [InlineData(30, false, 130)]
    [InlineData(100, false, 100)]
    [InlineData(0, true, 0)]
    public void Before_the_guide_has_the_player_order_a_cost_held_short_is_granted_in_full(int gold, bool remake, int after)
    {
        Open(gold);
        Store.EnsureGuideMaterials(Product, remake);
        Store.EnsureGuideMaterials(RemadeProduct, remake: true);
        Store.EnsureGuideMaterials(999, remake: false);
        Assert.Equal(after, Items.GetItemCount(Gold));
        Assert.Equal(remake ? 10 : 0, Items.GetItemCount(Diamond));
        Settle();
    }
}
