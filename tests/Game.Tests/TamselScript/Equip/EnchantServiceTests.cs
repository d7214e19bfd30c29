/*
 * Tests enchantments together with the server they are saved to: grants, upgrades, slot unlocks,
 * weapon fit and the local copy. A test opens a session with Run, grants items, acts through the
 * EnchantService singleton, and lets Settle finish the traffic where it looks at results from the
 * server. Seen hands over the calls recorded since it was last asked, so a bare Seen before an
 * action discards the calls of the setup. A second Run loads the account again and shows what was
 * really stored. RisingUpgradeRows and DataTableLess swap the rows of the upgrade table to reach
 * prices and gaps the normal rows lack.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>Enchantment grants, upgrades, slots and their fit to the worn weapon, as the server receives them.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EnchantServiceTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static EnchantService Enchants => EnchantService.Instance;

    /// <summary>
    /// Bodies are compared as raw JSON text, so the order of the properties and the difference
    /// between a number and a string count as well.
    /// </summary>
    private static string Body(global::Server.Api.ServerCall c) => c.Body!.ToJsonString();

    [Fact]
    public void Copies_of_a_new_enchantment_make_it_with_the_rest_as_spare_copies_and_later_copies_are_added()
    {
        Run();
        GrantItems(ActiveEnchant, 3);
        var e = Enchants.GetEnchant(ActiveEnchant)!;
        Assert.Equal((1, 2), (e.Level.Value, e.Fragments));
        // The spare copies go out inside the create command, and no separate update follows it.
        Assert.Equal("""{"enchant_id":60001,"config_id":60001,"level":1,"used_fragments":0,"fragments":2}""", Body(Of(Seen(), EnchantService.CreateCommand).Single()));

        GrantItems(ActiveEnchant, 2);
        // With a single column the name and value are sent bare, not as arrays. The value is the
        // new total, 2 + 2 = 4, not the number added.
        Assert.Equal("""{"enchant_id":60001,"columns":"fragments","new_values":4}""", Body(Of(Seen(), EnchantData.UpdateCommand).Single()));

        var data = Run();
        Assert.Equal(4, Enchants.GetEnchant(ActiveEnchant)!.Fragments);
        Assert.Equal([ActiveEnchant], Enchants.UnequippedEnchants.Keys);
        Assert.Single(data["enchant_list"]!.AsArray());
    }

    [Fact]
    public void Upgrades_pay_items_and_copies_up_to_level_10_and_the_server_refuses_levels_not_paid_for()
    {
        Run();
        GrantItems(Gold, 1000);
        // One copy makes the enchantment and 11 stay spare. Nine upgrades to level 10 cost 1 copy
        // and 10 gold each, which leaves 2 copies and 910 gold.
        GrantItems(ActiveEnchant, 12);
        var e = Enchants.GetEnchant(ActiveEnchant)!;
        Enchants.RefreshUpgradeFlag();
        Assert.True(Enchants.UpgradeFlag.Value);
        Seen();

        // Settling after each level lets every upgrade reach the server as its own update, so nine
        // are expected below.
        for (var level = 2; level <= 10; level++)
        {
            Assert.Equal(OperationResult.Success, Enchants.Upgrade(e, 1));
            Settle();
        }
        // The level cap decides here, although copies and gold for another upgrade are still
        // there.
        Assert.Equal(OperationResult.UplineLimit, e.CheckUpgrade());
        Assert.False(e.Upgrade(1));
        Assert.Equal((10, 2, 1000 - 9 * 10), (e.Level.Value, e.Fragments, Items.GetItemCount(Gold)));
        var updates = Of(Seen(), EnchantData.UpdateCommand);
        Assert.Equal(9, updates.Count);
        Assert.All(updates, u => Assert.Equal(2000, u.Result));
        // Several columns are sent as two arrays matched by position: level 10, fragments 2.
        Assert.Equal("""{"enchant_id":60001,"columns":["level","fragments"],"new_values":[10,2]}""", Body(updates[^1]));

        GrantItems(PassiveEnchant, 1);
        int? code = null;
        // This request goes past the client's own checks. The enchantment is at level 1 with no
        // spare copies, so a claim of level 5 has to be turned down by the server.
        Hub.Request(EnchantData.UpdateCommand, new JsonObject
        {
            ["enchant_id"] = PassiveEnchant, ["columns"] = new JsonArray("level", "fragments"), ["new_values"] = new JsonArray(5, 0),
        }, (_, _, _) => code = 2000, (_, _, a) => code = a!["errorCode"]!.GetValue<int>(), RetryPolicy.Ignore);
        // Either callback sets the code, so the pump ends on success as well as on refusal, and
        // the assertion tells them apart.
        Pump(() => code is not null);
        Assert.Equal(4021, code);

        // Loading again proves that the refused level was not stored, while the nine paid ones
        // were.
        Run();
        Assert.Equal((10, 2), (Enchants.GetEnchant(ActiveEnchant)!.Level.Value, Enchants.GetEnchant(ActiveEnchant)!.Fragments));
        Assert.Equal(1, Enchants.GetEnchant(PassiveEnchant)!.Level.Value);
    }

    [Fact]
    public void A_jump_of_several_levels_pays_every_level_it_gains_and_is_refused_whole_when_short()
    {
        Run();
        GrantItems(Gold, 100);
        // Seven copies leave 6 spare, exactly the price of three levels at 2 copies each.
        GrantItems(PassiveEnchant, 7);
        var e = Enchants.GetEnchant(PassiveEnchant)!;
        var gold = Items.GetItemCount(Gold);
        Seen();

        // Quality 2: each level costs 20 gold and 2 copies.
        Assert.Equal(OperationResult.Success, Enchants.Upgrade(e, 3));
        Settle();
        Assert.Equal((4, 0, gold - 60), (e.Level.Value, e.Fragments, Items.GetItemCount(Gold)));
        // The jump is sent as one update with the final values, not as one update per level.
        var update = Of(Seen(), EnchantData.UpdateCommand).Single();
        Assert.Equal(2000, update.Result);
        Assert.Equal("""{"enchant_id":60002,"columns":["level","fragments"],"new_values":[4,0]}""", Body(update));

        // Copies for one level but not for two: nothing is paid or sent.
        GrantItems(PassiveEnchant, 3);
        // The grant itself sends an update. It is dropped here so that the empty list below speaks
        // for the refused upgrade alone.
        Seen();
        Assert.Equal(OperationResult.LackRes, Enchants.Upgrade(e, 2));
        Assert.Equal((4, 3, gold - 60), (e.Level.Value, e.Fragments, Items.GetItemCount(Gold)));
        Assert.Empty(Of(Seen(), EnchantData.UpdateCommand));
        // Level 4 plus 7 would be 11, past the cap of 10, and that answers Unkown rather than
        // LackRes.
        Assert.Equal(OperationResult.Unkown, Enchants.Upgrade(e, 7));

        Run();
        Assert.Equal((4, 3), (Enchants.GetEnchant(PassiveEnchant)!.Level.Value, Enchants.GetEnchant(PassiveEnchant)!.Fragments));
    }

    /// <summary>Enchant_Upgrade with level L asking L copies and 10 × L gold of a quality-2 enchantment; <paramref name="missing"/> has no row.</summary>
    private static void RisingUpgradeRows(int missing = 0)
    {
        // Range(2, 9) yields the levels 2 to 10; level 1 needs no row, as nothing is paid to reach
        // it. Each quality reads its own pair of cost and count, and only the pair for quality 2
        // rises with the level. The default 0 for missing matches no level, so all nine rows stay.
        var rows = Enumerable.Range(2, 9).Where(l => l != missing).Select(l => new Enchant_UpgradeEntity
        {
            Id = l, CostItems1 = "(1,10)", NeedCount1 = 1, CostItems2 = $"(1,{10 * l})", NeedCount2 = l, CostItems3 = "(1,30)", NeedCount3 = 3, CostItems4 = "(1,40)", NeedCount4 = 4,
        }).ToArray();
        global::TamselFramework.DataTableManager.Instance!.Enchant_Upgrade!.LoadFromBytes(global::TamselFramework.RowSchema.Of<Enchant_UpgradeEntity>().WriteTable(rows));
    }

    /// <summary>
    /// Jumping two levels pays rows 2 and 3: 2 + 3 = 5 copies and 20 + 30 = 50 gold, so 4 copies
    /// are refused whole. Three levels add row 4, giving 9 copies and 90 gold. A gap decides by its
    /// place: without row 2, the very next level, the answer is Unkown, but without row 3, inside
    /// the jump, it is LackRes.
    /// </summary>
    [Theory]
    // from level 1 (quality 2; level L asks L copies and 10 × L gold): levels asked, spare copies held, a row missing
    // -> the answer, the level and copies after, the gold paid
    [InlineData(1, 2, 0, OperationResult.Success, 2, 0, 20)]
    [InlineData(1, 3, 0, OperationResult.Success, 2, 1, 20)]
    [InlineData(1, 1, 0, OperationResult.LackRes, 1, 1, 0)]
    [InlineData(2, 5, 0, OperationResult.Success, 3, 0, 50)]
    [InlineData(2, 4, 0, OperationResult.LackRes, 1, 4, 0)]
    [InlineData(3, 9, 0, OperationResult.Success, 4, 0, 90)]
    [InlineData(3, 9, 3, OperationResult.LackRes, 1, 9, 0)]
    [InlineData(2, 9, 2, OperationResult.Unkown, 1, 9, 0)]
    public void Each_level_gained_pays_its_own_rows_copies_and_items(int levels, int copies, int missing, OperationResult answer, int level, int left, int paid)
    {
        Run();
        GrantItems(Gold, 1000);
        // One copy more than the case names, because the first is used up in making the
        // enchantment.
        GrantItems(PassiveEnchant, copies + 1);
        RisingUpgradeRows(missing);
        var e = Enchants.GetEnchant(PassiveEnchant)!;
        var gold = Items.GetItemCount(Gold);
        Assert.Equal(answer, Enchants.Upgrade(e, levels));
        Assert.Equal((level, left, gold - paid), (e.Level.Value, e.Fragments, Items.GetItemCount(Gold)));
    }

    [Fact]
    public void A_jump_to_the_top_level_is_refused_when_its_levels_are_not_all_paid_for()
    {
        Run();
        GrantItems(Gold, 1000);
        // EnsureLevel gives a start at level 7 without paying for the levels below. It leaves
        // Fragments at -1, so the spare copies are set by hand before each try.
        var e = Enchants.EnsureLevel(PassiveEnchant, 7)!;
        Assert.Equal(-1, e.Fragments);
        RisingUpgradeRows();
        // Levels 8, 9 and 10 ask 27 copies; 20 pay for level 8 alone.
        e.Fragments = 20;
        Assert.Equal(OperationResult.LackRes, Enchants.Upgrade(e, 3));
        Assert.Equal((7, 20), (e.Level.Value, e.Fragments));
        // Exactly 8 + 9 + 10 copies are enough. Their gold, 80 + 90 + 100 = 270, is covered by the
        // 1000 granted.
        e.Fragments = 27;
        Assert.Equal(OperationResult.Success, Enchants.Upgrade(e, 3));
        Assert.Equal((10, 0), (e.Level.Value, e.Fragments));
    }

    /// <summary>
    /// The quality selects which count applies: quality 1 asks 1 copy and quality 4 asks 4.
    /// Qualities 0 and 5 have no such pair, so 9 copies do not help and the answer is Unkown.
    /// </summary>
    [Theory]
    // the enchantment's quality, its spare copies -> the check (the rows ask 1 to 4 copies by quality)
    [InlineData(1, 1, OperationResult.Success)]
    [InlineData(1, 0, OperationResult.LackRes)]
    [InlineData(4, 4, OperationResult.Success)]
    [InlineData(4, 3, OperationResult.LackRes)]
    [InlineData(0, 9, OperationResult.Unkown)]
    [InlineData(5, 9, OperationResult.Unkown)]
    public void Only_qualities_one_to_four_upgrade_and_exactly_the_copies_asked_are_enough(int quality, int copies, OperationResult answer)
    {
        Run();
        GrantItems(Gold, 1000);
        GrantItems(ActiveEnchant, copies + 1);
        var e = Enchants.GetEnchant(ActiveEnchant)!;
        // The quality is changed on the configuration row the check reads, which lets one
        // enchantment cover all the cases.
        e.Row!.Quality = quality;
        Assert.Equal(answer, e.CheckUpgrade());
        Enchants.RefreshUpgradeFlag();
        Assert.Equal(answer == OperationResult.Success, Enchants.UpgradeFlag.Value);
    }

    [Fact]
    public void The_upgrade_flag_follows_granted_copies_and_spent_ones()
    {
        Run();
        GrantItems(Gold, 1000);
        // A single copy only makes the enchantment. With nothing spare the flag stays down until
        // the second copy arrives.
        GrantItems(ActiveEnchant, 1);
        Assert.False(Enchants.UpgradeFlag.Value);
        GrantItems(ActiveEnchant, 1);
        Assert.True(Enchants.UpgradeFlag.Value);
        // The upgrade spends the one spare copy, and the flag must drop without a call to
        // RefreshUpgradeFlag.
        Assert.Equal(OperationResult.Success, Enchants.Upgrade(Enchants.GetEnchant(ActiveEnchant)!, 1));
        Assert.False(Enchants.UpgradeFlag.Value);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(8, false)]
    public void Slots_one_to_four_are_active_and_the_rest_passive(int slot, bool active) =>
        Assert.Equal(active, EnchantService.IsActiveSlot(slot));

    [Fact]
    public void A_passive_enchantment_fills_a_passive_slot_and_leaves_the_unequipped_ones()
    {
        Run();
        GrantItems(Diamond, 5);
        GrantItems(PassiveEnchant, 1);
        // Slot 5 is the first passive slot and costs the 5 diamonds granted above.
        Enchants.UnlockSlot(5);
        Assert.True(Enchants.HasFreeSlot(PassiveEnchant));
        Assert.True(Enchants.EquipEnchant(PassiveEnchant));
        Assert.Equal([PassiveEnchant], Enchants.PassiveEnchants.Keys);
        Assert.Empty(Enchants.ActiveEnchants);
        Assert.Empty(Enchants.UnequippedEnchants);
        Assert.True(Enchants.IsEnchantEquipped(PassiveEnchant));
        // The one passive slot is taken.
        Assert.False(Enchants.HasFreeSlot(PassiveEnchant));
        Assert.True(Enchants.UnequipEnchant(PassiveEnchant));
        Assert.Equal([PassiveEnchant], Enchants.UnequippedEnchants.Keys);
        Assert.True(Enchants.HasFreeSlot(PassiveEnchant));
    }

    [Fact]
    public void The_leader_carries_the_skills_of_the_equipped_and_rented_enchantments_and_an_upgrade_puts_them_on_again()
    {
        Run();
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var sword = equip.CreateFromTemplate(SwordTemplate)!;
        equip.AddEquips([sword]);
        equip.WearEquip(sword.Uid, true);
        GrantItems(Gold, 1000);
        GrantItems(Diamond, 5);
        GrantItems(PassiveEnchant, 3);
        Enchants.UnlockSlot(5);
        Assert.True(Enchants.EquipEnchant(PassiveEnchant));
        Assert.Equal([PassiveEnchant], World.EnchantsOn(RecordingWorld.Leader));

        // The length of the call log is kept so that the check looks only at what the upgrade
        // added.
        var calls = World.Calls.Count;
        Assert.Equal(OperationResult.Success, Enchants.Upgrade(Enchants.GetEnchant(PassiveEnchant)!, 1));
        // The order matters: the skills of the old level come off before those of the new one go
        // on, otherwise the leader could carry both or lose the new ones.
        Assert.Equal([$"remove enchant {PassiveEnchant} from {RecordingWorld.Leader}", $"add enchant {PassiveEnchant} on {RecordingWorld.Leader}"],
            World.Calls.Skip(calls).Where(c => c.Contains(" enchant ", StringComparison.Ordinal)));

        Assert.True(Enchants.UnequipEnchant(PassiveEnchant));
        Assert.Empty(World.EnchantsOn(RecordingWorld.Leader));
        // An enchantment no one carries is upgraded without touching the leader.
        GrantItems(PassiveEnchant, 2);
        calls = World.Calls.Count;
        Assert.Equal(OperationResult.Success, Enchants.Upgrade(Enchants.GetEnchant(PassiveEnchant)!, 1));
        Assert.DoesNotContain(World.Calls.Skip(calls), c => c.Contains(" enchant ", StringComparison.Ordinal));

        Assert.NotNull(Enchants.AddRentedEnchant(ActiveEnchant));
        Assert.Equal([ActiveEnchant], World.EnchantsOn(RecordingWorld.Leader));
        Assert.True(Enchants.IsEnchantEquipped(ActiveEnchant));
        Enchants.RemoveRentedEnchant(ActiveEnchant);
        Assert.Empty(World.EnchantsOn(RecordingWorld.Leader));
        // Ending the rental removes the enchantment from the service altogether, not just from the
        // leader.
        Assert.Null(Enchants.GetEnchant(ActiveEnchant));
    }

    [Fact]
    public void An_irregular_enchantment_and_one_whose_next_level_has_no_row_cannot_be_upgraded()
    {
        Run();
        GrantItems(Gold, 100);
        GrantItems(IrregularEnchant, 5);
        // Copies and gold are at hand, so the refusal comes from the enchantment being irregular.
        Assert.Equal(OperationResult.Unkown, Enchants.Upgrade(Enchants.GetEnchant(IrregularEnchant)!, 1));

        var past = Enchants.EnsureLevel(PassiveEnchant, 10)!;
        // Set back to 9, its next level is 10, the row taken away below. It holds no spare copies
        // either, yet the missing row is what answers.
        past.Level.Value = 9;
        DataTableLess(() => Assert.Equal(OperationResult.Unkown, past.CheckUpgrade()));
    }

    /// <summary>Runs a check while Enchant_Upgrade has no row for level 10.</summary>
    private static void DataTableLess(Action check)
    {
        var table = global::TamselFramework.DataTableManager.Instance!.Enchant_Upgrade!;
        // The remaining rows are copied into an array first, since loading replaces the content of
        // the table they come from.
        var rows = table.GetList().Where(r => r.Id != 10).ToArray();
        table.LoadFromBytes(global::TamselFramework.RowSchema.Of<Enchant_UpgradeEntity>().WriteTable(rows));
        check();
    }

    [Fact]
    public void Slots_open_in_order_for_their_level_and_price_and_each_unlock_is_saved()
    {
        Run();
        GrantItems(PassiveEnchant, 1);
        Assert.False(Enchants.HasFreeSlot(PassiveEnchant));
        Assert.False(Enchants.EquipEnchant(PassiveEnchant));

        Assert.Equal(OperationResult.LackRes, Enchants.CheckUnlockSlot(5));
        // Slot 1 is still closed as well, but the level limit is the answer given for slot 2.
        Assert.Equal(OperationResult.LevelLimit, Enchants.CheckUnlockSlot(2));
        Assert.Equal(OperationResult.DataInvalid, Enchants.CheckUnlockSlot(3));
        GrantItems(Diamond, 5);
        // The diamonds are there now, so slot 6 fails only because slot 5 has not been opened
        // before it.
        Assert.Equal(OperationResult.InCorrectSequence, Enchants.CheckUnlockSlot(6));
        Assert.Equal(OperationResult.Success, Enchants.CheckUnlockSlot(5));
        Seen();
        Enchants.UnlockSlot(5);
        // Slot 7 is out of turn and the diamonds are spent, so this call must change nothing: the
        // count stays 1 and only one slot count is saved.
        Enchants.UnlockSlot(7);
        Assert.True(Enchants.EquipEnchant(PassiveEnchant));
        Steps(2);
        Settle();

        Assert.Equal((1, 0), (Enchants.PassiveSlotCount.Value, Items.GetItemCount(Diamond)));
        // The keys are sorted because the order in which the two saves arrive does not matter,
        // only that each is sent once.
        Assert.Equal(["enchant_equiping", "passive_slot_count"],
            Of(Seen(), NetDataConst.CmdUpdateString).Select(c => c.Body!["key"]!.GetValue<string>()).Order(StringComparer.Ordinal));
        var data = Run();
        Assert.Equal("\"1\"", data["passive_slot_count"]!.ToJsonString());
        Assert.Equal([PassiveEnchant], Enchants.PassiveEnchants.Keys);
    }

    [Fact]
    public void An_enchantment_for_another_weapon_is_equipped_without_its_skills_until_that_weapon_is_worn()
    {
        Run();
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var sword = equip.CreateFromTemplate(SwordTemplate)!;
        var sword2 = equip.CreateFromTemplate(Sword2Template)!;
        equip.AddEquips([sword, sword2]);
        equip.WearEquip(sword.Uid, true);
        GrantItems(Gold, 100);
        GrantItems(SwordOnlyEnchant, 1);
        Enchants.UnlockSlot(1);

        Assert.True(Enchants.EquipEnchant(SwordOnlyEnchant));
        Assert.True(Enchants.UnfitFlag.Value);
        Assert.DoesNotContain(SwordOnlyEnchant, World.EnchantsOn(RecordingWorld.Leader));

        // Wearing the fitting weapon puts the skills on by itself; the enchantment is not equipped
        // again.
        equip.WearEquip(sword2.Uid, true);
        Assert.False(Enchants.UnfitFlag.Value);
        Assert.Contains(SwordOnlyEnchant, World.EnchantsOn(RecordingWorld.Leader));

        // With no weapon worn the enchantment counts as unfit, just as with the wrong one.
        Assert.True(equip.TakeOffEquip(sword2.Uid));
        Assert.DoesNotContain(SwordOnlyEnchant, World.EnchantsOn(RecordingWorld.Leader));
        Assert.True(Enchants.UnfitFlag.Value);
    }

    [Fact]
    public void The_local_copy_keeps_only_the_regular_enchantments_the_player_owns()
    {
        Run();
        Enchants.AddEnchant(PassiveEnchant, 1);
        Enchants.AddEnchant(IrregularEnchant, 1);
        Enchants.AddRentedEnchant(ActiveEnchant);
        Assert.Null(Enchants.AddRentedEnchant(PassiveEnchant));
        Enchants.SaveLocal();

        var saved = JsonNode.Parse(Prefs.GetString(EnchantService.ListKey))!.AsArray();
        // Of the three held, the irregular and the rented one are left out when saving.
        Assert.Equal([PassiveEnchant], saved.Select(e => e!["config_id"]!.GetValue<int>()));

        // The filter is needed on reading too. The list is written by hand because SaveLocal would
        // not store the irregular entry or the one whose fragments of -1 mark it as not owned.
        Prefs.SetString(EnchantService.ListKey, new JsonArray(
            new JsonObject { ["enchant_id"] = PassiveEnchant, ["config_id"] = PassiveEnchant, ["level"] = 2, ["fragments"] = 0 },
            new JsonObject { ["enchant_id"] = IrregularEnchant, ["config_id"] = IrregularEnchant, ["level"] = 1, ["fragments"] = 0 },
            new JsonObject { ["enchant_id"] = ActiveEnchant, ["config_id"] = ActiveEnchant, ["level"] = 1, ["fragments"] = -1 }).ToJsonString());
        var data = new JsonObject();
        Enchants.FillLocalData(ref data);
        Assert.Equal([PassiveEnchant], data["enchant_list"]!.AsArray().Select(e => e!["config_id"]!.GetValue<int>()));
    }
}
