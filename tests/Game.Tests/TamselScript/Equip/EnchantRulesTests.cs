/*
 * Covers what an enchantment does once it is owned: the skill its level gives, the group and slot
 * it sits in, and whether it suits the worn weapon. Most of the tests open a session with Run or
 * RunWearing, grant items, unlock a slot and only then equip, because equipping fails without a
 * free slot. Results are read from the EnchantService singleton, from the enchantments the
 * recording world holds on the leader, and from the data a second Run returns.
 */
using System.Text.Json.Nodes;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// The enchantment rules a fight depends on: the skill of each level, the two groups and their slots, swapping an
/// equipped enchantment, rented and run-long enchantments, and the mark of an enchantment that suits no worn weapon.
/// </summary>
[Collection(EquipServerCollection.Name)]
public sealed class EnchantRulesTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static EnchantService Enchants => EnchantService.Instance;

    /// <summary>A run whose leader has started and wears a new weapon of the template.</summary>
    private void RunWearing(int weapon)
    {
        Run();
        var equip = RoleEquipService.Instance;
        // The leader's creature is registered before the weapon goes on, so that the enchantments
        // have a carrier to be put on.
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        equip.WearEquip(Gain(weapon).Uid, true);
    }

    /// <summary>
    /// Levels count from 1 into the skill list: level 1 gives the first entry, 101, and level 10
    /// gives 110. Levels 0 and 11 fall outside it and give 0, as does level 4 of the shorter
    /// passive list. The id 69999 gives 0 for both kinds instead of throwing.
    /// </summary>
    [Theory]
    // enchantment, level -> its active skill and its passive skill at that level
    [InlineData(ActiveEnchant, 1, 101, 0)]
    [InlineData(ActiveEnchant, 10, 110, 0)]
    [InlineData(ActiveEnchant, 0, 0, 0)]
    [InlineData(ActiveEnchant, 11, 0, 0)]
    [InlineData(PassiveEnchant, 1, 0, 201)]
    [InlineData(PassiveEnchant, 3, 0, 203)]
    [InlineData(PassiveEnchant, 4, 0, 0)]
    [InlineData(69999, 1, 0, 0)]
    public void Each_level_gives_the_skill_of_its_place_in_the_list(int id, int level, int skill, int passive)
    {
        var e = new EnchantData(id, id);
        e.Level.Value = level;
        Assert.Equal((skill, passive), (e.SkillIdAtLevel, e.PassiveSkillIdAtLevel));
    }

    [Theory]
    [InlineData(ActiveEnchant, SwordOnlyEnchant, true)]
    [InlineData(PassiveEnchant, PassiveSwordOnlyEnchant, true)]
    [InlineData(ActiveEnchant, PassiveEnchant, false)]
    [InlineData(PassiveEnchant, ActiveEnchant, false)]
    public void Only_enchantments_of_one_group_replace_each_other(int a, int b, bool same) =>
        Assert.Equal(same, EnchantService.SameGroup(a, b));

    [Fact]
    public void An_equipped_enchantment_is_swapped_for_an_unequipped_one_of_its_group_in_its_slot()
    {
        // This weapon suits SwordOnlyEnchant, so after the swap its skills can show on the leader.
        RunWearing(Sword2Template);
        GrantItems(Gold, 200);
        GrantItems(ActiveEnchant, 1);
        GrantItems(SwordOnlyEnchant, 1);
        Assert.Equal(OperationResult.Success, Enchants.CheckUnlockSlot(1));
        Enchants.UnlockSlot(1);
        Assert.True(Enchants.EquipEnchant(ActiveEnchant));
        // One active slot, taken: no room for a second.
        Assert.False(Enchants.HasFreeSlot(SwordOnlyEnchant));
        Assert.False(Enchants.EquipEnchant(SwordOnlyEnchant));
        Settle();
        Seen();

        // The first argument must be equipped and SwordOnlyEnchant is not. The next call fails
        // too, as PassiveEnchant belongs to the other group and is not owned here.
        Assert.False(Enchants.ReplaceEnchant(SwordOnlyEnchant, ActiveEnchant));
        Assert.False(Enchants.ReplaceEnchant(ActiveEnchant, PassiveEnchant));
        Assert.True(Enchants.ReplaceEnchant(ActiveEnchant, SwordOnlyEnchant));
        Assert.Equal([SwordOnlyEnchant], Enchants.ActiveEnchants.Keys);
        Assert.Equal([ActiveEnchant], Enchants.UnequippedEnchants.Keys);
        Assert.Equal([SwordOnlyEnchant], World.EnchantsOn(RecordingWorld.Leader));
        Steps(2);
        Settle();
        // Several saves may carry this key, and the last one holds the final state.
        Assert.Equal($"[{SwordOnlyEnchant}]", Of(Seen(), NetDataConst.CmdUpdateString).Last(c => c.Body!["key"]!.GetValue<string>() == EnchantService.EquipingKey).Body!["value"]!.GetValue<string>());

        var data = Run();
        // The slot count travels as JSON text, hence the quotes inside the expected string.
        Assert.Equal("\"1\"", data["active_slot_count"]!.ToJsonString());
        Assert.Equal([SwordOnlyEnchant], Enchants.ActiveEnchants.Keys);
    }

    [Fact]
    public void The_unfit_mark_follows_both_groups_and_goes_when_the_enchantment_is_taken_off()
    {
        RunWearing(SwordTemplate);
        GrantItems(Diamond, 5);
        GrantItems(PassiveSwordOnlyEnchant, 1);
        Enchants.UnlockSlot(5);

        Assert.True(Enchants.EquipEnchant(PassiveSwordOnlyEnchant));
        Assert.True(Enchants.UnfitFlag.Value);
        Assert.True(Enchants.UnequipEnchant(PassiveSwordOnlyEnchant));
        Assert.False(Enchants.UnfitFlag.Value);
        Assert.False(Enchants.UnequipEnchant(PassiveSwordOnlyEnchant));
        Steps(2);
        Settle();
        Assert.Equal("[]", Run()["enchant_equiping"]!.GetValue<string>());
    }

    [Fact]
    public void A_rented_enchantment_leaves_with_its_rental_and_an_owned_one_is_never_rented()
    {
        Run();
        GrantItems(PassiveEnchant, 1);
        Assert.Null(Enchants.AddRentedEnchant(PassiveEnchant));
        var rented = Enchants.AddRentedEnchant(ActiveEnchant)!;
        // Fragments of -1 mark an enchantment the player does not own, in contrast to 0, which is
        // an owned one without spare copies.
        Assert.Equal(-1, rented.Fragments);
        // A rented enchantment counts as equipped although no slot was unlocked in this test.
        Assert.True(Enchants.IsEnchantEquipped(ActiveEnchant));

        Enchants.RemoveRentedEnchant(ActiveEnchant);
        Assert.Empty(Enchants.RentedEnchants);
        Assert.False(Enchants.IsEnchantEquipped(ActiveEnchant));
        Assert.NotNull(Enchants.AddRentedEnchant(ActiveEnchant));
    }

    [Fact]
    public void A_run_long_enchantment_is_raised_to_the_level_asked_and_never_lowered()
    {
        Run();
        var made = Enchants.EnsureLevel(ActiveEnchant, 3)!;
        // Nothing was owned, so EnsureLevel creates the enchantment directly at level 3, outside
        // both the equipped and the unequipped ones.
        Assert.Equal((3, -1), (made.Level.Value, made.Fragments));
        Assert.False(Enchants.IsEnchantEquipped(ActiveEnchant));
        Assert.Empty(Enchants.UnequippedEnchants);

        // Null means nothing changed: the level asked is already reached or passed.
        Assert.Null(Enchants.EnsureLevel(ActiveEnchant, 3));
        Assert.Null(Enchants.EnsureLevel(ActiveEnchant, 2));
        var holder = made.Level;
        Assert.Same(made, Enchants.EnsureLevel(ActiveEnchant, 4));
        // Raising the level puts a new holder into Level instead of writing to the old one, which
        // still reads 3. Code that keeps the old holder will not see the raise.
        Assert.Equal((4, 3), (made.Level.Value, holder.Value));
    }

    [Fact]
    public void Applied_data_replaces_every_enchantment_and_group_and_becomes_the_local_copy()
    {
        Run();
        GrantItems(Diamond, 5);
        GrantItems(PassiveEnchant, 1);
        GrantItems(IrregularEnchant, 1);
        Enchants.UnlockSlot(5);
        Assert.True(Enchants.EquipEnchant(PassiveEnchant));

        // The equipped list is a string that itself contains a JSON array. Only a passive slot was
        // opened above, yet the applied list still fills the active group.
        Enchants.ApplyServerData(new JsonObject
        {
            ["enchant_list"] = new JsonArray(new JsonObject { ["enchant_id"] = ActiveEnchant, ["config_id"] = ActiveEnchant, ["level"] = 2, ["fragments"] = 0 }),
            ["enchant_equiping"] = $"[{ActiveEnchant}]",
        });
        Assert.Equal([ActiveEnchant], Enchants.Bag.Enchants.Select(e => e.Uid));
        Assert.Equal([ActiveEnchant], Enchants.ActiveEnchants.Keys);
        Assert.Empty(Enchants.PassiveEnchants);
        Assert.Empty(Enchants.UnequippedEnchants);
        var saved = JsonNode.Parse(Engine.Storage.Prefs.GetString(EnchantService.ListKey))!.AsArray();
        Assert.Equal([2], saved.Select(e => e!["level"]!.GetValue<int>()));
        Settle();
    }
}
