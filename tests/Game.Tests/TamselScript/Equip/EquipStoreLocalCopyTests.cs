using System.Text.Json.Nodes;
using Engine.Storage;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>The smithing queue's local copy: what the local road keeps of orders paid for, and a server copy taken in.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipStoreLocalCopyTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static EquipStore Store => EquipStore.Instance;

    private void Open()
    {
        Run();
        RoleEquipService.Instance.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        Items.AddItem(Gold, 100 - Items.GetItemCount(Gold), ItemChangeReason.Drops);
        Steps(2);
        Settle();
    }

    private static JsonObject Filled()
    {
        var data = new JsonObject();
        Store.FillLocalData(ref data);
        return data;
    }

    [Fact]
    public void The_local_copy_holds_each_order_paid_for_and_a_server_copy_adds_the_orders_the_queue_lacks()
    {
        Open();
        Assert.Equal(OperationResult.Success, Store.StartProduct(Product, 2, 1));
        Settle();
        var order = Store.Orders.Single();
        Store.SaveLocal();
        Assert.Equal($"[{order.ToJson().ToJsonString()}]", Filled()[EquipStore.LocalKey]!.ToJsonString());

        // A server copy with an order made elsewhere: taken in beside the one held, and the local copy written with both.
        var other = EquipProduct.FromJson(order.ToJson());
        other.Pid = order.Pid + 100;
        Store.ApplyServerData(new JsonObject { [EquipStore.LocalKey] = new JsonArray(other.ToJson(), order.ToJson()) });
        Assert.Equal([order.Pid, other.Pid], Store.Orders.Select(o => o.Pid));
        Assert.Equal(2, JsonNode.Parse(Prefs.GetString(EquipStore.LocalKey))!.AsArray().Count);
        Assert.Equal(2, Filled()[EquipStore.LocalKey]!.AsArray().Count);
        Settle();
    }

    [Fact]
    public void An_empty_local_copy_fills_nothing()
    {
        Open();
        Prefs.SetString(EquipStore.LocalKey, "");
        Assert.Null(Filled()[EquipStore.LocalKey]);
    }
}
