using System.Text.Json.Nodes;
using Engine.Storage;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// What the player keeps of gained pieces: which one is put on by itself, which count as new, which survive the
/// clean-up at login and the local copy, and what an upgrade asks of the bag, against the real server.
/// </summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipBagRulesTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static RoleEquipService Equip => RoleEquipService.Instance;

    private void Start()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
    }

    [Theory]
    // worn before (template, 0 for none), gained -> whether the gained piece is put on
    [InlineData(0, SwordTemplate, true)]
    [InlineData(ShieldTemplate, SwordTemplate, true)]
    [InlineData(SwordTemplate, Sword2Template, false)]
    [InlineData(0, AxeTemplate, true)]
    [InlineData(AxeTemplate, Axe2Template, true)]
    [InlineData(AxeTemplate, AxeTemplate, false)]
    [InlineData(Axe2Template, AxeTemplate, false)]
    public void A_gained_piece_goes_on_an_empty_slot_and_a_tool_also_replaces_a_worn_tool_of_lower_star(int worn, int gained, bool putOn)
    {
        Start();
        RoleEquipData? before = null;
        if (worn != 0)
        {
            before = Gain(worn);
            Equip.AutoWearIfBetter(before.Uid);
            Settle();
            Assert.True(Equip.IsEquipped(before.Uid));
        }
        var record = Gain(gained);
        Equip.AutoWearIfBetter(record.Uid);
        Steps(2);
        Settle();

        Assert.Equal(putOn, Equip.IsEquipped(record.Uid));
        Assert.Equal(putOn, record.HaveBeenShow.Value);
        if (before is not null) Assert.Equal(!putOn || before.Slot != record.Slot, Equip.IsEquipped(before.Uid));
        var stored = Run()["equip_list"]!.AsArray().Single(e => e!["eid"]!.GetValue<int>() == record.Uid)!;
        Assert.Equal(putOn, stored["isWear"]!.GetValue<bool>());
    }

    [Fact]
    public void New_pieces_are_the_unworn_unseen_ones_that_are_not_tools_and_the_newest_is_the_highest_uid()
    {
        Start();
        Equip.NewestUnseenUid = 0;
        var sword = Gain(SwordTemplate);
        var shield = Gain(ShieldTemplate);
        var sword2 = Gain(Sword2Template);
        Gain(AxeTemplate);
        Assert.Equal((3, sword2.Uid), (Equip.NewEquipCount.Value, Equip.NewestUnseenUid));

        Equip.WearEquip(shield.Uid, true);
        Equip.SetEquipShown(sword2.Uid, true, true);
        Equip.NewestUnseenUid = 0;
        Equip.RecountNewEquips();
        Assert.Equal((1, sword.Uid), (Equip.NewEquipCount.Value, Equip.NewestUnseenUid));

        // The top bar resets the newest uid once read; a recount never lowers what it has not read.
        Equip.NewestUnseenUid = sword2.Uid;
        Equip.RecountNewEquips();
        Assert.Equal(sword2.Uid, Equip.NewestUnseenUid);
        Settle();
    }

    [Fact]
    public void At_login_a_stored_piece_without_a_bag_entry_is_deleted_unless_it_is_a_tool()
    {
        Run();
        var kept = Gain(SwordTemplate);
        var orphan = Equip.CreateFromTemplate(ShieldTemplate)!;
        var tool = Equip.CreateFromTemplate(AxeTemplate)!;
        foreach (var record in new[] { orphan, tool })
        {
            record.Level = record.WearLevel = 1;
            Equip.SendCreate(record);
        }
        Settle();

        Assert.Equal(3, Run()["equip_list"]!.AsArray().Count);
        Settle();
        Assert.NotNull(Equip.GetEquip(kept.Uid));
        Assert.NotNull(Equip.GetEquip(tool.Uid));
        Assert.Null(Equip.GetEquip(orphan.Uid));
        Assert.Equal([kept.Uid, tool.Uid], Run()["equip_list"]!.AsArray().Select(e => e!["eid"]!.GetValue<int>()).Order());
    }

    [Fact]
    public void The_local_copy_leaves_out_rented_pieces_writes_tools_as_worn_and_replaces_the_bag_when_applied()
    {
        Start();
        var sword = Gain(SwordTemplate);
        var axe = Gain(AxeTemplate);
        var rented = Equip.AddRentedEquip(ShieldTemplate)!;
        Assert.False(axe.IsWear);

        Equip.SaveLocal();
        var saved = JsonNode.Parse(Prefs.GetString(RoleEquipService.LocalKey))!.AsArray().Select(e => e!.AsObject()).ToList();
        Assert.Equal([sword.Uid, axe.Uid], saved.Select(e => e["eid"]!.GetValue<int>()));
        Assert.Equal([false, true], saved.Select(e => e["isWear"]!.GetValue<bool>()));
        Assert.True(axe.IsWear);

        var data = new JsonObject();
        Equip.FillLocalData(ref data);
        data["equip_list"]!.AsArray().RemoveAt(0);
        Equip.ApplyServerData(data);
        Assert.Equal([axe.Uid], Equip.Bag.Records.Select(r => r.Uid));
        Assert.Null(Equip.GetEquip(rented.Uid));
        Assert.Single(JsonNode.Parse(Prefs.GetString(RoleEquipService.LocalKey))!.AsArray());
        Settle();
    }

    [Fact]
    public void Taking_off_needs_the_leaders_creature_and_changes_nothing_without_it()
    {
        Start();
        var sword = Gain(SwordTemplate);
        Equip.WearEquip(sword.Uid, true);
        Settle();
        Seen();

        World.HasCreature = false;
        Assert.False(Equip.TakeOffEquip(sword.Uid));
        Assert.True(Equip.IsEquipped(sword.Uid));
        World.HasCreature = true;
        Assert.True(Equip.TakeOffEquip(sword.Uid));
        Assert.False(Equip.TakeOffEquip(sword.Uid));
        Settle();
        Assert.Single(Of(Seen(), RoleEquipService.UpdateCommand));
    }

    [Fact]
    public void An_upgrade_goes_through_with_exactly_the_first_cost_held_and_a_wear_level_whose_cost_is_no_positive_amount_cannot_be_upgraded()
    {
        Run();
        var sword = Gain(SwordTemplate);
        // Row 1 asks 5 of the material, row 6 asks 10 (and 99 diamonds the client does not check).
        Items.AddItem(WeaponMat, 15, ItemChangeReason.Drops);
        Wait(BagMgr.FlushDelaySeconds);
        Settle();

        foreach (var (level, left) in new[] { (6, 10), (11, 0) })
        {
            var result = Equip.UpgradeLevel(sword.Uid);
            Pump(() => result.IsCompleted);
            Assert.Equal(OperationResult.Success, Finished(result));
            Assert.Equal((level, level, left), (sword.Level, sword.WearLevel, Items.GetItemCount(WeaponMat)));
        }
        Settle();
        Seen();
        Assert.Equal(OperationResult.DataInvalid, Finished(Equip.UpgradeLevel(sword.Uid)));
        Assert.Contains(Log.Errors, e => e.Contains("Equip_Upgrade 11", StringComparison.Ordinal));
        Settle();
        Assert.Empty(Of(Seen(), RoleEquipService.UpgradeCommand));
    }
}
