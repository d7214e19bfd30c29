/*
 * Drives the enchantment service through cases where its tables, saves or applied data are
 * incomplete. The tests start a session with Run, grant the items they need and call the
 * EnchantService singleton, then compare its answer with its flags and groups, the item counts or
 * the saved JSON. Where a second Run reads data back, Steps and Settle come first, so that the
 * change has reached the server by then.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// The edges of the enchantment rules: a jump whose last level has no row, a take-off saved on its own, the unfit mark
/// after a swap, applied data that empties the active group, and the used copies kept through the local copy.
/// </summary>
[Collection(EquipServerCollection.Name)]
public sealed class EnchantEdgeRulesTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static EnchantService Enchants => EnchantService.Instance;

    [Fact]
    public void A_fresh_account_shows_no_enchantment_marks_and_the_service_is_loaded_only_by_the_login()
    {
        // A new instance beside the singleton shows that constructing the service does not load
        // it.
        Assert.False(new EnchantService().IsLoaded.Value);
        Run();
        Assert.True(Enchants.IsLoaded.Value);
        Assert.False(Enchants.UpgradeFlag.Value);
        Assert.False(Enchants.UnfitFlag.Value);
    }

    [Fact]
    public void A_jump_whose_last_level_has_no_row_is_refused_and_nothing_is_paid()
    {
        Run();
        GrantItems(Gold, 1000);
        GrantItems(PassiveEnchant, 10);
        var table = DataTableManager.Instance!.Enchant_Upgrade!;
        // The row's Id is the level reached, so without row 4 a jump from level 1 by 3 ends on a
        // level with no price.
        table.LoadFromBytes(RowSchema.Of<Enchant_UpgradeEntity>().WriteTable(table.GetList().Where(r => r.Id != 4).ToArray()));
        var e = Enchants.GetEnchant(PassiveEnchant)!;
        var gold = Items.GetItemCount(Gold);
        Seen();

        Assert.Equal(OperationResult.LackRes, Enchants.Upgrade(e, 3));
        // Ten copies were granted: the first made the enchantment, which leaves 9 spare.
        Assert.Equal((1, 9, gold), (e.Level.Value, e.Fragments, Items.GetItemCount(Gold)));
        // The levels that have rows still go.
        Assert.Equal(OperationResult.Success, Enchants.Upgrade(e, 2));
        // Two levels at 2 copies and 20 gold each: 9 - 4 = 5 copies left and 40 gold paid.
        Assert.Equal((3, 5, gold - 40), (e.Level.Value, e.Fragments, Items.GetItemCount(Gold)));
        Settle();
    }

    [Fact]
    public void Taking_an_enchantment_off_later_saves_the_emptied_group()
    {
        Run();
        GrantItems(Diamond, 5);
        GrantItems(PassiveEnchant, 1);
        Enchants.UnlockSlot(5);
        Assert.True(Enchants.EquipEnchant(PassiveEnchant));
        // The equip is saved before the take-off starts, so the take-off has to cause a save of
        // its own.
        Steps(2);
        Settle();
        Assert.True(Enchants.UnequipEnchant(PassiveEnchant));
        Steps(2);
        Settle();

        // The emptied group is stored as the text of an empty list, which overwrites the earlier
        // entry.
        Assert.Equal("[]", Run()["enchant_equiping"]!.GetValue<string>());
        Assert.Empty(Enchants.PassiveEnchants);
    }

    [Fact]
    public void Swapping_an_enchantment_for_another_weapon_for_one_that_suits_clears_the_unfit_mark()
    {
        Run();
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        equip.WearEquip(Gain(SwordTemplate).Uid, true);
        GrantItems(Gold, 100);
        GrantItems(SwordOnlyEnchant, 1);
        GrantItems(ActiveEnchant, 1);
        Enchants.UnlockSlot(1);
        Assert.True(Enchants.EquipEnchant(SwordOnlyEnchant));
        Assert.True(Enchants.UnfitFlag.Value);

        Assert.True(Enchants.ReplaceEnchant(SwordOnlyEnchant, ActiveEnchant));
        Assert.False(Enchants.UnfitFlag.Value);
        Assert.True(Enchants.ReplaceEnchant(ActiveEnchant, SwordOnlyEnchant));
        Assert.True(Enchants.UnfitFlag.Value);
        Steps(2);
        Settle();
    }

    [Fact]
    public void Applied_data_without_an_equipped_list_empties_the_active_group_and_keeps_the_used_copies()
    {
        Run();
        GrantItems(Gold, 100);
        GrantItems(ActiveEnchant, 1);
        Enchants.UnlockSlot(1);
        Assert.True(Enchants.EquipEnchant(ActiveEnchant));
        Steps(2);
        Settle();

        // There is no enchant_equiping key here, and a missing list must clear the group rather
        // than leave the old one standing.
        Enchants.ApplyServerData(new JsonObject
        {
            ["enchant_list"] = new JsonArray(new JsonObject { ["enchant_id"] = ActiveEnchant, ["config_id"] = ActiveEnchant, ["level"] = 3, ["used_fragments"] = 4, ["fragments"] = 1 }),
        });
        Assert.Empty(Enchants.ActiveEnchants);
        Assert.Equal([ActiveEnchant], Enchants.UnequippedEnchants.Keys);
        var saved = JsonNode.Parse(Prefs.GetString(EnchantService.ListKey))!.AsArray().Single()!;
        Assert.Equal((3, 4, 1), (saved["level"]!.GetValue<int>(), saved["used_fragments"]!.GetValue<int>(), saved["fragments"]!.GetValue<int>()));
    }
}
