/*
 * Every test grants through the bag or ItemTools in a fresh ItemWorld and then reads what its
 * services recorded: got-item events, screen tips, gems made, guide notices and the run's
 * collection. The two tables feed theories, and the first string of each row is only a label that
 * the failure messages repeat.
 */
using System.Numerics;
using Main;
using TamselScript.Data;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>What a grant announces by the item's kind, the gem a grant answers, the guide's notice of drops, and a dungeon run's collection.</summary>
public class ItemGrantRulesTests
{
    /// <summary>
    /// An item id the test adds to the item table itself, with the Recharge kind, to stand for a
    /// grant that the bag does not keep.
    /// </summary>
    private const int Recharge = 9001;

    public static TheoryData<string, int, bool> Announced => new()
    {
        // what, the item granted (two of it), whether the grant raises the got-item event and shows its tip
        { "a resource", Gold, true },
        { "a select box", SelectBox, true },
        { "a slot item", WoodSlot, true },
        { "a hero card", HeroCard, true },
        { "an enchantment", Enchant, true },
        { "a gem: the gem service makes it", Gem, false },
        { "a kind the bag keeps none of", Recharge, false },
    };

    [Theory]
    [MemberData(nameof(Announced))]
    public void A_grant_is_announced_with_its_tip_only_when_the_bag_took_it(string what, int item, bool announced)
    {
        using var w = new ItemWorld(extraItems: [new Sys_ItemIdEntity { Id = Recharge, Kind = (int)ItemDefine.ItemType.Recharge }]);
        w.Items.AddItem(item, 2, ItemChangeReason.Drops);
        var got = w.Of(CommonEventDefine.GotItem).Cast<(int, int)>().ToList();
        // Compared through Assert.True so that the message can name the failing case. An
        // unannounced grant must give an empty list, not an event with a count of 0.
        Assert.True((announced ? [(item, 2)] : new List<(int, int)>()).SequenceEqual(got), $"{what}: {string.Join(",", got)}");
        Assert.True(announced == w.Screens.Calls.Contains($"tip {item} 2"), $"{what}: {string.Join("|", w.Screens.Calls)}");
    }

    [Fact]
    public void A_grant_of_several_gems_answers_the_first_gems_uid()
    {
        using var w = new ItemWorld();
        var created = w.Items.AddItemsSilently(new Dictionary<int, int> { [Gem] = 3, [Gold] = 5 });
        // Three gems are made but one uid is answered, the first, 3001. Gold creates nothing with
        // a uid, so it has no entry.
        Assert.Equal(new Dictionary<int, int> { [Gem] = 3001 }, created);
        Assert.Equal([Gem, Gem, Gem], w.Gems.Made);
    }

    [Fact]
    public void Shown_drops_tell_the_guide_what_came_items_and_equipment_alike()
    {
        using var w = new ItemWorld();
        var sword = w.Equip.CreateFromTemplate(7)!;
        ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Gold] = 5 }, [sword], Vector2.Zero, false, null);
        // Items and equipment reach the guide in one notice: gold as id x count, the sword by its
        // uid.
        Assert.Equal(["1x5,equip1001"], w.Equip.Guided);
    }

    public static TheoryData<string, bool, bool, string, int> RunCases => new()
    {
        // what, items, a piece of equipment, what the run holds after, the "drops shown" events
        { "items", true, false, "5x3", 1 },
        { "equipment", false, true, "30101 1001", 1 },
        { "both", true, true, "5x3 30101 1001", 1 },
        { "nothing", false, false, "", 0 },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_runs_drops_join_its_collection_and_say_so_only_when_something_came(string what, bool items, bool equip, string held, int shown)
    {
        using var w = new ItemWorld();
        var sword = w.Equip.CreateFromTemplate(7)!;
        ItemTools.CollectRunDrops(items ? new Dictionary<int, int> { [Wood] = 3 } : new Dictionary<int, int>(), equip ? [sword] : []);
        // A counted item has its id as uid and prints as id x count; equipment has a uid of its
        // own and prints as item id and uid.
        var list = w.Items.RunCollectedItemList().Select(e => e.ItemId == e.Uid ? $"{e.ItemId}x{e.Count}" : $"{e.ItemId} {e.Uid}");
        Assert.True(string.Join(" ", list) == held, $"{what}: {string.Join(" ", list)}");
        // Both kinds together still raise one event, and an empty drop raises none.
        Assert.Equal(shown, w.Of(CommonEventDefine.ShowDropsFinished).Count);
        // Nothing reaches the bag before the run ends.
        Assert.Equal(0, w.Count(Wood));
    }
}
