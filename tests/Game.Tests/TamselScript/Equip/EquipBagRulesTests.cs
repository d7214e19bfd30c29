/*
 * Drives the equipment service through gaining, wearing, renting, deleting, saving and upgrading
 * pieces, and checks both its own state and what reaches the server. Start runs a session and
 * dresses the leader; tests that need no creature at first call Run alone. A second Run shows what
 * was really stored, because it returns the data the new session loads. Effects wraps a single
 * step and reports whose skills and numbers it changed. Settle comes before the sent commands are
 * read, so that none is still under way.
 */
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
    /// <summary>
    /// Read anew at each use, because some tests call Run again and must then talk to the service
    /// of the new session.
    /// </summary>
    private static RoleEquipService Equip => RoleEquipService.Instance;

    private void Start()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
    }

    /// <summary>
    /// The axe items have levels 1 and 2, so the second axe replaces the first, while an equal or
    /// lower one does not. The second sword has the higher level too, yet stays off: the comparison
    /// is for tools, and other pieces need an empty slot.
    /// </summary>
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
        // The earlier piece stays on if the new one was not put on or belongs to another slot.
        // Shield then sword keeps the shield; first axe then second axe takes the first one off.
        if (before is not null) Assert.Equal(!putOn || before.Slot != record.Slot, Equip.IsEquipped(before.Uid));
        var stored = Run()["equip_list"]!.AsArray().Single(e => e!["eid"]!.GetValue<int>() == record.Uid)!;
        Assert.Equal((putOn, putOn), (stored["isWear"]!.GetValue<bool>(), stored["haveBeenShow"]!.GetValue<bool>()));
    }

    /// <summary>After one step: the equipment skills on the leader and on the other member, and who was worked out again in it.</summary>
    private (string Leader, string Member, string Recomputed) Effects(Action step)
    {
        // Entries before this index belong to earlier steps and are left out of the result.
        var from = World.Calls.Count;
        step();
        Steps(2);
        static string Ids(IEnumerable<int> ids) => string.Join(",", ids.Order());
        // The leader becomes L and any other creature M; sorting makes it LM whichever came first,
        // and a step that recalculates nobody gives an empty string.
        var recomputed = World.Calls.Skip(from).Where(c => c.StartsWith("numbers ", StringComparison.Ordinal))
            .Select(c => c == $"numbers {RecordingWorld.Leader}" ? "L" : "M").Distinct().Order();
        return (Ids(World.EquipsOn(RecordingWorld.Leader)), Ids(World.EquipsOn(RecordingWorld.Member)), string.Concat(recomputed));
    }

    [Fact]
    public void A_worn_piece_gives_its_skills_to_the_leader_and_a_worn_tool_to_the_whole_team_until_taken_off()
    {
        Start();
        var (sword, sword2, axe, axe2) = (Gain(SwordTemplate), Gain(Sword2Template), Gain(AxeTemplate), Gain(Axe2Template));
        World.Calls.Clear();
        static string Ids(params RoleEquipData[] records) => string.Join(",", records.Select(r => r.Uid).Order());

        Assert.Equal((Ids(sword), "", "L"), Effects(() => Equip.WearEquip(sword.Uid, false)));
        Assert.True(sword.HaveBeenShow.Value);
        Assert.Contains($"default skill {RecordingWorld.Leader}", World.Calls);
        Assert.Contains($"passive {RecordingWorld.Leader}", World.Calls);
        Settle();
        // The result is dropped on purpose: it clears away the commands sent so far, so the later
        // check sees just those of the second wear.
        Seen();
        // The piece a wear replaces is always reported off, whether or not the wear itself is sent.
        World.SkillsBuilt = false;
        Assert.Equal((Ids(sword2), "", "L"), Effects(() => Equip.WearEquip(sword2.Uid, false)));
        World.SkillsBuilt = true;
        Assert.Contains($"skills {RecordingWorld.Leader}", World.Calls);
        Assert.False(sword.IsWear);
        Settle();
        Assert.Equal([$"{sword.Uid} False"], Of(Seen(), RoleEquipService.UpdateCommand).Select(c => $"{c.Body!["eid"]} {c.Body["new_values"]!.GetValue<bool>()}"));
        Assert.Equal(("", "", "L"), Effects(() => Assert.True(Equip.TakeOffEquip(sword2.Uid))));
        Assert.Contains($"{RoleEquipService.UnDressWear} 1 0", World.LeaderCreature.Dresses);

        // A tool changes the whole team; a piece only the captain.
        Assert.Equal((Ids(axe), Ids(axe), "LM"), Effects(() => Equip.AutoWearIfBetter(axe.Uid)));
        Assert.Equal((Ids(axe2), Ids(axe2), "LM"), Effects(() => Equip.AutoWearIfBetter(axe2.Uid)));
        // The weapon slot is empty after the take-off above, so there is no previous piece to
        // pass. The sword reaches the leader only, while the tool stays on both.
        Assert.Equal((Ids(axe2, sword), Ids(axe2), "L"), Effects(() => Equip.ReplaceWorn(null, sword, report: false)));
        Assert.Contains("passive team", World.Calls);

        RoleEquipData shield = null!;
        var rented = Effects(() => shield = Equip.AddRentedEquip(ShieldTemplate)!);
        // A rented piece is worn at once, without a separate wear call.
        Assert.Equal((Ids(axe2, sword, shield), Ids(axe2), "L"), rented);
        // Ending the rental with no owned piece for the slot works out the whole team again.
        Assert.Equal((Ids(axe2, sword), Ids(axe2), "LM"), Effects(() => Equip.RemoveRentedEquip(shield.Uid)));

        // A creature that starts later (another map) is dressed in what is worn and gets its skills.
        var next = new RecordingCreature(RecordingWorld.Member);
        Equip.InitCreatureEquips(RecordingWorld.Member, next);
        // The member carried only the tool until now; initialising its creature gives it the worn
        // sword as well.
        Assert.Equal(Ids(axe2, sword), string.Join(",", World.EquipsOn(RecordingWorld.Member).Order()));
        Assert.Contains($"{RoleEquipService.DressToEquip} 1 0", next.Dresses);
        Assert.Contains($"{RoleEquipService.DressToCollect} 0 0", next.Dresses);
        Settle();
    }

    [Fact]
    public void A_rental_and_its_end_are_never_sent_and_the_owned_tool_comes_back_on()
    {
        Start();
        var axe = Gain(AxeTemplate);
        Equip.AutoWearIfBetter(axe.Uid);
        Settle();
        Seen();

        // The rented axe takes the slot of the owned one, which is why the owned one is off while
        // the rental lasts.
        var rented = Equip.AddRentedEquip(Axe2Template)!;
        Assert.Same(rented, Equip.Worn[ItemDefine.EquipSlot.TreeCut]);
        Assert.False(axe.IsWear);
        Equip.RemoveRentedEquip(rented.Uid);
        // The very same record returns to the slot, not a copy of it.
        Assert.Same(axe, Equip.Worn[ItemDefine.EquipSlot.TreeCut]);
        Steps(2);
        Settle();
        // This covers the owned axe as well: neither its going off nor its coming back on may be
        // sent, or the stored state would follow a rental.
        Assert.DoesNotContain(Seen(), c => c.Command.StartsWith("equip/", StringComparison.Ordinal));
    }

    [Fact]
    public void New_pieces_are_the_unworn_unseen_ones_that_are_not_tools_and_the_newest_is_the_highest_uid()
    {
        Start();
        // Starts from 0 so that a uid left by the login cannot pass for one found here.
        Equip.NewestUnseenUid = 0;
        // Gold is no piece of equipment and must not add to the count.
        Items.AddItem(Gold, 10, ItemChangeReason.Drops);
        var sword = Gain(SwordTemplate);
        var shield = Gain(ShieldTemplate);
        var sword2 = Gain(Sword2Template);
        var axe = Gain(AxeTemplate);
        // Sword, shield and second sword make 3. The axe was gained last but is a tool, so the
        // newest uid stays that of the second sword.
        Assert.Equal((3, sword2.Uid), (Equip.NewEquipCount.Value, Equip.NewestUnseenUid));

        Equip.WearEquip(shield.Uid, true);
        Equip.SetEquipShown(sword2.Uid, true, true);
        Equip.NewestUnseenUid = 0;
        Equip.RecountNewEquips();
        // The shield is now worn and the second sword has been seen, which leaves the first sword
        // alone.
        Assert.Equal((1, sword.Uid), (Equip.NewEquipCount.Value, Equip.NewestUnseenUid));

        // The top bar resets the newest uid once read; a recount never lowers what it has not read.
        Equip.NewestUnseenUid = sword2.Uid;
        Equip.RecountNewEquips();
        Assert.Equal(sword2.Uid, Equip.NewestUnseenUid);

        // A delete recounts on the next frame; a bag entry whose record is gone still counts.
        sword.HaveBeenShow.Value = true;
        Assert.True(Equip.DeleteEquip(axe.Uid, false));
        // Still the old count: neither marking the sword as seen nor the delete updates it before
        // the next frame.
        Assert.Equal(1, Equip.NewEquipCount.Value);
        Steps(1);
        Assert.Equal(0, Equip.NewEquipCount.Value);
        // This takes away the record but not the bag entry. The sword was marked as seen, yet it
        // counts again because there is no record left to say so.
        Equip.Bag.Remove(sword.Uid);
        Equip.RecountNewEquips();
        Assert.Equal(1, Equip.NewEquipCount.Value);
        Settle();
    }

    [Fact]
    public void At_login_a_stored_piece_without_a_bag_entry_is_deleted_unless_it_is_a_tool()
    {
        Run();
        var kept = Gain(SwordTemplate);
        // These two are created and sent as records only, without the bag entry that Gain provides
        // for the first sword.
        var orphan = Equip.CreateFromTemplate(ShieldTemplate)!;
        var tool = Equip.CreateFromTemplate(AxeTemplate)!;
        foreach (var record in new[] { orphan, tool })
        {
            record.Level = record.WearLevel = 1;
            Equip.SendCreate(record);
        }
        Settle();

        // The loaded data still lists all three; the clean-up comes after loading, so the orphan
        // is gone only once the session has settled.
        Assert.Equal(3, Run()["equip_list"]!.AsArray().Count);
        Settle();
        Assert.NotNull(Equip.GetEquip(kept.Uid));
        Assert.NotNull(Equip.GetEquip(tool.Uid));
        Assert.Null(Equip.GetEquip(orphan.Uid));
        // A rented piece has no bag entry either, but dressing the creature must not sweep it
        // away.
        var stillRented = Equip.AddRentedEquip(Sword2Template)!;
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        Assert.Same(stillRented, Equip.GetEquip(stillRented.Uid));
        // A further session proves that the orphan was deleted on the server too, and that the
        // rented sword was never stored.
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
        // Saving changes the live record as well: the axe was off before SaveLocal and is worn
        // after it.
        Assert.True(axe.IsWear);

        var data = new JsonObject();
        Equip.FillLocalData(ref data);
        // Index 0 is the sword, as in the saved order above, so the applied data holds the axe
        // alone.
        data["equip_list"]!.AsArray().RemoveAt(0);
        Equip.ApplyServerData(data);
        Assert.Equal([axe.Uid], Equip.Bag.Records.Select(r => r.Uid));
        Assert.Null(Equip.GetEquip(rented.Uid));
        // Applying also rewrites the local copy, which had two entries before.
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
        // The second take-off fails because the sword is no longer worn.
        Assert.False(Equip.TakeOffEquip(sword.Uid));
        Settle();
        // Three attempts but one command: a refused take-off sends nothing.
        Assert.Single(Of(Seen(), RoleEquipService.UpdateCommand));
    }

    [Fact]
    public void An_upgrade_goes_through_with_exactly_the_first_cost_held_and_a_wear_level_whose_cost_is_no_positive_amount_cannot_be_upgraded()
    {
        Run();
        var sword = Gain(SwordTemplate);
        // Row 1 asks 5 of the material, row 6 asks 10 (and 99 diamonds the client does not check).
        Items.AddItem(WeaponMat, 15, ItemChangeReason.Drops);
        // The materials have to reach the server before it can accept an upgrade paid with them,
        // so the flush delay of the bag is waited out first.
        Wait(BagMgr.FlushDelaySeconds);
        Settle();

        // Attack comes from the attribute row of the level, with one value per quality: 10, 15,
        // 20, 30 at level 1, so quality 2 gives 15.
        sword.Quality = 2;
        Assert.Equal(15, sword.Atk);
        Equip.WearEquip(sword.Uid, true);
        Settle();

        // The player waits for the server's answer; the worn piece's new numbers reach the leader.
        foreach (var (level, left, atk) in new[] { (6, 10, 20), (11, 0, 0) })
        {
            // An upgrade adds 5 levels. From 1 to 6 it leaves 15 - 5 = 10 materials and attack 20,
            // the second value of row 6; from 6 to 11 it uses the last 10, and attack is 0 because
            // there is no attribute row 11.
            var from = World.Calls.Count;
            var result = Equip.UpgradeLevel(sword.Uid);
            Assert.True(global::TamselScript.FakeServerLogic.FakeServer.Instance.IsWaiting);
            Pump(() => result.IsCompleted);
            Assert.False(global::TamselScript.FakeServerLogic.FakeServer.Instance.IsWaiting);
            Assert.Equal(OperationResult.Success, Finished(result));
            Assert.Equal((level, level, left, atk), (sword.Level, sword.WearLevel, Items.GetItemCount(WeaponMat), sword.Atk));
            Assert.Contains($"numbers {RecordingWorld.Leader}", World.Calls.Skip(from));
        }
        Settle();
        Seen();
        // The sword is at level 11, whose cost row holds the amount -3.
        Assert.Equal(OperationResult.DataInvalid, Finished(Equip.UpgradeLevel(sword.Uid)));
        var shield = Gain(ShieldTemplate);
        // There is no upgrade row 2, so this level has no cost at all.
        shield.WearLevel = 2;
        Assert.Equal(OperationResult.DataInvalid, Finished(Equip.UpgradeLevel(shield.Uid)));
        Assert.Contains(Log.Errors, e => e.Contains("Equip_Upgrade 11", StringComparison.Ordinal));
        Settle();
        // Both refusals happen before anything is sent.
        Assert.Empty(Of(Seen(), RoleEquipService.UpgradeCommand));
    }
}
