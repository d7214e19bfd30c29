/*
 * Drives the item facade, the bag and the static drop grant through an ItemWorld and checks what
 * they leave behind: a level or stage, a bag count, a capacity or recorded calls. The experience
 * tests run RefreshDerivedState before adding anything, so a gain is measured against a level
 * already worked out. Worlds share static services, so one must be disposed before the next is
 * built.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Main;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>Exactly the needed experience is enough, for the player and the weapon statue; granted slot items and dropped equipment are kept.</summary>
public class ItemThresholdTests
{
    private static string Bag(params (int Id, int Num)[] entries) =>
        new JsonArray(entries.Select(e => (JsonNode)new JsonObject { ["item_id"] = e.Id, ["item_uid"] = e.Id, ["num"] = e.Num }).ToArray()).ToJsonString();

    [Theory]
    // Levels need 0, 100, 250 and 450 Experience.
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(249, 2)]
    [InlineData(250, 3)]
    [InlineData(450, 4)]
    public void The_player_reaches_a_level_at_exactly_its_experience_whether_gained_or_loaded(int exp, int level)
    {
        // The block disposes this world before the loaded one is built; Dispose resets the static
        // services, which would pull them from under a second live world.
        using (var gained = new ItemWorld())
        {
            gained.Items.RefreshDerivedState();
            gained.Items.AddItem(Exp, exp, ItemChangeReason.Drops);
            Assert.Equal(level, gained.Items.PlayerLevel);
            // One event is expected for each level crossed, not for each gain: 250 Experience
            // gives level 3 and Range(2, 2), so events 2 and 3, while 99 gives an empty range.
            Assert.Equal(Enumerable.Range(2, level - 1), gained.Of(CommonEventDefine.LvUp).Cast<int>());
        }
        using var loaded = new ItemWorld(Bag((Exp, exp)));
        loaded.Items.RefreshDerivedState();
        Assert.Equal(level, loaded.Items.PlayerLevel);
        Assert.Empty(loaded.Of(CommonEventDefine.LvUp));
    }

    [Theory]
    // Stages need 100 and 300.
    [InlineData(99, 0, 1)]
    [InlineData(100, 1, 2)]
    [InlineData(299, 1, 2)]
    [InlineData(300, 2, 2)]
    public void The_weapon_statue_reaches_a_stage_at_exactly_its_experience(int exp, int stage, int next)
    {
        using var w = new ItemWorld();
        w.Items.RefreshDerivedState();
        w.Items.AddItem(StatueExp, exp, ItemChangeReason.Drops);
        Assert.Equal(new WeaponStatueState(stage, exp, next), w.Items.WeaponStatueStage);
        Assert.Equal(stage > 0 ? 1 : 0, w.Of(CommonEventDefine.WeaponStatueAddExp).Count);
        // A new stage refreshes the heroes' statue pool; no stage, no refresh.
        Assert.Equal(stage > 0, w.Heroes.Calls.Contains("statue pool"));
    }

    [Fact]
    public void A_granted_slot_item_is_kept_in_the_bag_beside_the_capacity_it_adds()
    {
        using var w = new ItemWorld(Bag((WoodSlot, 2)));
        w.Items.AddItem(WoodSlot, 3, ItemChangeReason.StorePurchase);
        Assert.Equal(5, w.Bag.CountOfItem(WoodSlot));
        // Wood's table capacity of 100 grows by 25 for the five slots held, two loaded and three
        // bought.
        Assert.Equal(125, w.Bag.Capacity(Wood));
    }

    [Theory]
    [InlineData(false, "add 1001|auto wear 1001")]
    [InlineData(true, "")]
    public void Dropped_equipment_goes_to_the_equipment_store_and_is_worn_when_better_unless_granted_already(bool granted, string calls)
    {
        using var w = new ItemWorld();
        var sword = w.Equip.CreateFromTemplate(7)!;
        ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Gold] = 5 }, [sword], Vector2.Zero, granted, null);
        // The sword's uid is 1001, the first that FakeEquip hands out; the gold beside it leaves
        // no trace in these calls.
        Assert.Equal(calls, string.Join("|", w.Equip.Calls));
    }
}
