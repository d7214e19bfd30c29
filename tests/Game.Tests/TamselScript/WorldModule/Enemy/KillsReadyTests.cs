using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule.Enemy;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// What the first kill of each of a map's kinds would make is made as the real first map loads: the death event's
/// boxed id and a place in the bag for each resource the kind drops, the bag itself unchanged until the drop comes.
/// </summary>
public class KillsReadyTests
{
    [Fact]
    public async Task The_first_maps_load_boxes_its_kinds_ids_and_makes_room_for_what_they_drop_making_nothing_at_their_first_kills()
    {
        var (game, _, enemies, _) = await MonsterCreatureReuseTests.Start();
        await using var _ = game;
        var bag = GameEntry.Item!.Bag;
        var roles = DataTableManager.Instance!.Proto_Role!;
        var kinds = enemies.Spawners.Select(s => s.ConfigId).Distinct().ToArray();
        Assert.NotEmpty(kinds);
        // The resources the kinds drop that the bag holds none of: the load added no entry for them.
        var drops = kinds.Select(k => roles.Get(k, log: false)).OfType<Proto_RoleEntity>()
            .SelectMany(r => (r.DropList ?? []).Concat(r.FirstDropList ?? []))
            .Where(d => d.DropType == DropHelper.TypeItem && bag.ResourceIds.Contains(d.DropItemId))
            .Select(d => d.DropItemId).Distinct().Where(id => !bag.Items!.ContainsKey(id)).ToArray();
        Assert.True(drops.Length >= 2, $"the kinds drop {drops.Length} resources the bag holds none of");
        // One kind's drop first (the code's own first run): the batch's flush is then under way, as in play.
        bag.ChangeResource(drops[0], 1, ItemChangeReason.Drops);

        var boxes = kinds.Select(kind => Bytes(() => global::Main.ValueBoxes.Of(kind))).ToArray();
        var firstDrops = drops[1..].Select(id => Bytes(() => bag.ChangeResource(id, 1, ItemChangeReason.Drops))).ToArray();

        Assert.True(boxes.All(b => b == 0) && firstDrops.All(b => b == 0), $"boxes {string.Join(", ", boxes)}; first drops {string.Join(", ", firstDrops)}");
        Assert.All(drops, id => Assert.Equal(1, bag.Items![id].Count));
    }

    private static long Bytes(Action act) => ThreadBytes.Of(act);
}
