/*
 * Plays equipment actions through the client's service and compares them with the commands a test
 * server received and stored. A test calls Run to start a session, ties the leader to a recording
 * creature where pieces are worn, gains pieces and then acts. Calling Run again at the end gives
 * the login data, which shows what the server really kept. Requests are asynchronous, so frames
 * have to be stepped and traffic settled before Seen is read. Seen also empties the list, and
 * calling it without using the result discards earlier traffic.
 */
using System.Text.Json.Nodes;
using Server.Api;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>Wearing, replacing, auto-wearing, deleting and upgrading equipment, as the server receives it.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class RoleEquipServiceTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static RoleEquipService Equip => RoleEquipService.Instance;

    /// <summary>
    /// Runs one step of play and answers the equipment and bag commands the server received for it, as "command eid
    /// [column value]" lines in sorted order: the requests of one step travel side by side and may arrive in any order.
    /// </summary>
    private List<string> Received(Action step)
    {
        // Drops what was sent before, so the answer covers this step alone.
        Seen();
        step();
        // Frames first, so that requests held back for a later frame go out, then the wait for
        // their answers.
        Steps(2);
        Settle();
        return Seen()
            .Where(c => c.Command.StartsWith("equip/", StringComparison.Ordinal) || c.Command.StartsWith("bag/", StringComparison.Ordinal))
            .Select(Line).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Has to sort in the same ordinal way as Received, or equal sets of lines would compare as
    /// different.
    /// </summary>
    private static List<string> Sorted(params string[] lines) => lines.Order(StringComparer.Ordinal).ToList();

    private static string Line(ServerCall c)
    {
        var body = c.Body as JsonObject;
        // Updates show column and value, and bag commands list their items, as in 1003x1 for one
        // piece with uid 1003. Other commands show the eid alone and may come without a body.
        return c.Command switch
        {
            "equip/update" => $"{c.Command} {body!["eid"]} {body["columns"]} {body["new_values"]}",
            "bag/add" => $"{c.Command} {string.Join(",", body!["items"]!.AsArray().Select(i => $"{i!["item_uid"]}x{i["num"]}"))}",
            "bag/del" => $"{c.Command} {string.Join(",", body!["items"]!.AsArray().Select(i => i!["item_uid"]))}",
            _ => $"{c.Command} {body?["eid"]}",
        };
    }

    /// <summary>New pieces of the templates, in the bag and on the server.</summary>
    private List<RoleEquipData> Gain(params int[] templates)
    {
        // ToList matters: without it each later pass over the query would create the pieces anew.
        var records = templates.Select(t => Equip.CreateFromTemplate(t)!).ToList();
        // Set before the pieces are sent, so the server stores the same levels. The upgrade test
        // starts from wear level 1.
        foreach (var r in records) r.Level = r.WearLevel = 1;
        Equip.AddEquips(records);
        Settle();
        return records;
    }

    /// <summary>
    /// Single also fails when the server holds the same eid twice, not only when it is missing.
    /// </summary>
    private JsonObject StoredRecord(JsonObject loginData, int eid) =>
        loginData["equip_list"]!.AsArray().Select(e => e!.AsObject()).Single(e => e["eid"]!.GetValue<int>() == eid);

    [Fact]
    public void Taking_off_sends_one_update_and_a_reported_replacement_sends_the_old_piece_off_twice_and_the_new_one_on()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var (sword, sword2) = (Gain(SwordTemplate)[0], Gain(Sword2Template)[0]);

        Assert.Equal(Sorted($"equip/update {sword.Uid} is_wear true"), Received(() => Assert.True(Equip.WearEquip(sword.Uid, true))));
        Assert.Equal(Sorted($"equip/update {sword.Uid} is_wear false"), Received(() => Assert.True(Equip.TakeOffEquip(sword.Uid))));
        // Worn again so that there is something to replace. The lines are ignored, but Received
        // lets the traffic finish first.
        Received(() => Equip.WearEquip(sword.Uid, true));
        // The repeated line is intended: the count of updates is compared, not just which ones
        // occur, so a change that sends one or three fails.
        Assert.Equal(Sorted(
            $"equip/update {sword.Uid} is_wear false",
            $"equip/update {sword.Uid} is_wear false",
            $"equip/update {sword2.Uid} is_wear true"), Received(() => Equip.ReplaceWorn(sword, sword2, report: true)));
        Assert.Same(sword2, Equip.Worn[ItemDefine.EquipSlot.Weapon]);
        // Slot 1 with appearance 0: the old sword was taken off the creature before the new one
        // took its place.
        Assert.Contains($"{RoleEquipService.UnDressWear} 1 0", World.LeaderCreature.Dresses);

        var data = Run();
        Assert.False(StoredRecord(data, sword.Uid)["isWear"]!.GetValue<bool>());
        Assert.True(StoredRecord(data, sword2.Uid)["isWear"]!.GetValue<bool>());
    }

    [Fact]
    public void Pieces_worn_and_seen_in_the_step_that_made_them_reach_the_server_after_their_create_and_none_is_refused()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        Seen();
        // As a claimed mail does: the pieces are made and sent, then worn and marked seen before any answer came.
        var records = new[] { SwordTemplate, ShieldTemplate }.Select(t => Equip.CreateFromTemplate(t)!).ToList();
        // The same steps as Gain, but without waiting afterwards, so the next calls happen while
        // the creates are still unanswered.
        foreach (var r in records) r.Level = r.WearLevel = 1;
        Equip.AddEquips(records);
        Equip.WearEquip(records[0].Uid, true);
        Equip.SetEquipShown(records[1].Uid, true, true);
        var made = Equip.CreateRandomEquip(CreateRow, 0, 0, true)!;
        Equip.SetEquipShown(made.Uid, true, true);
        Steps(2);
        Settle();

        var calls = Seen().Where(c => c.Command.StartsWith("equip/", StringComparison.Ordinal)).ToList();
        Assert.All(calls, c => Assert.True(c.Result == global::Server.Protocol.ResultCodes.Success, $"{c.Command} {c.Body?.ToJsonString()} answered {c.Result}"));
        foreach (var uid in new[] { records[0].Uid, records[1].Uid, made.Uid })
        {
            var create = calls.FindIndex(c => c.Command == "equip/create" && (int)c.Body!["eid"]! == uid);
            var update = calls.FindIndex(c => c.Command == "equip/update" && (int)c.Body!["eid"]! == uid);
            // A command that was not sent has index -1. A missing create falls below the range and
            // a missing update leaves no valid range, so either one fails here.
            Assert.InRange(create, 0, update - 1);
        }
        var stored = Run();
        Assert.True(StoredRecord(stored, records[0].Uid)["isWear"]!.GetValue<bool>());
        Assert.True(StoredRecord(stored, made.Uid)["haveBeenShow"]!.GetValue<bool>());
    }

    [Fact]
    public void A_claimed_mails_equipment_is_worn_and_marked_seen_only_once_the_server_has_it()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        Seen();
        var mail = new global::TamselScript.Mail.MailMgr(new global::TamselScript.Mail.MailModel(), grants: static () => null);
        mail.GrantAttachments([new ItemDataObj(SwordItem, 0, 1, 0)]);

        // The uid is chosen while the mail is granted, so the piece has to be looked up by its
        // item.
        var sword = Assert.Single(Equip.Bag.Records, r => r.ItemId == SwordItem);
        Assert.Same(sword, Equip.Worn[ItemDefine.EquipSlot.Weapon]);
        // Sent now, the update would reach the server beside the create and be refused as unknown.
        Assert.True(EquipNet.WaitingCalls(sword.Uid) == 2, $"calls about piece {sword.Uid} held for its create: {EquipNet.WaitingCalls(sword.Uid)}");
        Steps(2);
        Settle();

        var calls = Seen().Where(c => c.Command.StartsWith("equip/", StringComparison.Ordinal)).ToList();
        Assert.All(calls, c => Assert.True(c.Result == global::Server.Protocol.ResultCodes.Success, $"{c.Command} {c.Body?.ToJsonString()} answered {c.Result}"));
        var create = calls.FindIndex(c => c.Command == "equip/create" && (int)c.Body!["eid"]! == sword.Uid);
        // Both updates have to come after the create. One sent too early would be missing from the
        // count.
        Assert.True(create >= 0 && calls.Skip(create + 1).Count(c => c.Command == "equip/update") == 2,
            "the create, then both updates: " + string.Join("; ", calls.Select(c => $"{c.Command} {c.Body?.ToJsonString()}")));
        var stored = StoredRecord(Run(), sword.Uid);
        Assert.True(stored["isWear"]!.GetValue<bool>());
        Assert.True(stored["haveBeenShow"]!.GetValue<bool>());
    }

    [Fact]
    public void A_worn_piece_taken_off_and_split_at_once_reaches_the_server_in_that_order_and_none_is_refused()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var sword = Gain(SwordTemplate)[0];
        // Besides wearing the sword this empties the list of calls, so the final check sees the
        // take-off and the delete alone.
        Received(() => Equip.WearEquip(sword.Uid, true));

        // As the split does: off the leader, then out of the bag, in one press.
        Assert.True(Equip.TakeOffEquip(sword.Uid));
        Assert.True(Bag.RemoveItem(sword.Uid));
        Assert.True(EquipNet.WaitingCalls(sword.Uid) == 1, $"the delete of piece {sword.Uid} is not held behind its take-off: {EquipNet.WaitingCalls(sword.Uid)} held");
        // Two rounds are needed: the first brings the answer to the take-off, which releases the
        // delete, and the second carries the delete itself.
        Steps(2);
        Settle();
        Steps(2);
        Settle();

        var calls = Seen().Where(c => c.Command.StartsWith("equip/", StringComparison.Ordinal)).ToList();
        Assert.All(calls, c => Assert.True(c.Result == global::Server.Protocol.ResultCodes.Success, $"{c.Command} {c.Body?.ToJsonString()} answered {c.Result}"));
        // Not sorted, unlike the lines from Received, because the order of arrival is the point
        // here.
        Assert.Equal(["equip/update", "equip/delete"], calls.Select(c => c.Command));
    }

    [Fact]
    public void A_second_weapon_stays_unseen_in_the_bag_while_a_better_axe_replaces_the_worn_one_which_leaves_the_bag()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        // The first sword and axe take uids 1001 and 1002, which is why the texts below can name
        // 1003 and 1004.
        var sword = Gain(SwordTemplate)[0];
        Equip.AutoWearIfBetter(sword.Uid);
        var axe = Gain(AxeTemplate)[0];
        Equip.AutoWearIfBetter(axe.Uid);
        Settle();

        RoleEquipData sword2 = null!, axe2 = null!;
        // No update is expected: the weapon slot is filled, so the second sword is neither worn
        // nor marked as seen.
        Assert.Equal(Sorted($"equip/create 1003", "bag/add 1003x1"), Received(() =>
        {
            sword2 = Gain(Sword2Template)[0];
            Equip.AutoWearIfBetter(sword2.Uid);
        }));
        // The axe shows the other path: the new one is marked seen and worn, and the old one is
        // taken off, deleted and removed from the bag.
        Assert.Equal(Sorted(
            "equip/create 1004", "bag/add 1004x1",
            "equip/update 1004 have_been_show true",
            $"equip/update {axe.Uid} is_wear false",
            $"equip/update {axe.Uid} is_wear false",
            $"equip/delete {axe.Uid}",
            $"bag/del {axe.Uid}",
            "equip/update 1004 is_wear true"), Received(() =>
        {
            axe2 = Gain(Axe2Template)[0];
            Equip.AutoWearIfBetter(axe2.Uid);
        }));
        Assert.Same(sword, Equip.Worn[ItemDefine.EquipSlot.Weapon]);
        Assert.False(sword2.HaveBeenShow.Value);
        // The second sword is the one unseen piece left, since the new axe was marked as seen when
        // it was put on.
        Assert.Equal(1, Equip.NewEquipCount.Value);
        Assert.Same(axe2, Equip.GetWorn(ItemDefine.ItemType.Axe, ItemDefine.EquipSlot.TreeCut));
        Assert.Null(Equip.GetEquip(axe.Uid));
        Assert.Contains($"{RoleEquipService.DressToCollect} 0 0", World.LeaderCreature.Dresses);

        var data = Run();
        Assert.DoesNotContain(data["equip_list"]!.AsArray(), e => e!["eid"]!.GetValue<int>() == axe.Uid);
        Assert.DoesNotContain(data["bag"]!.AsArray(), e => e!["item_uid"]!.GetValue<int>() == axe.Uid);
    }

    [Fact]
    public void A_team_creature_made_after_the_tools_were_put_on_takes_the_swings_of_the_worn_tools_only()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        const int Newcomer = 4242;
        World.Calls.Clear();
        // With no tool worn there is nothing to hand over, so no call is made for the creature.
        Equip.AddToolSkills(Newcomer);
        Assert.Empty(World.Calls);

        var sword = Gain(SwordTemplate)[0];
        Equip.AutoWearIfBetter(sword.Uid);
        var axe = Equip.AddRentedEquip(AxeTemplate)!;
        Settle();
        Assert.True(axe.IsWear);
        // Wearing the axe has already noted calls for the existing team, which would hide what the
        // newcomer gets. The worn sword must not show up either.
        World.Calls.Clear();
        Equip.AddToolSkills(Newcomer);
        Assert.Equal([$"add equip {axe.Uid} on {Newcomer}"], World.Calls);
    }

    [Fact]
    public void A_worn_piece_is_never_deleted_and_an_unworn_one_is_deleted_on_the_server_with_its_uid_free_20_seconds_later()
    {
        Run();
        Equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var (worn, spare) = (Gain(SwordTemplate)[0], Gain(ShieldTemplate)[0]);
        Equip.WearEquip(worn.Uid, true);
        Settle();

        // The refused delete sends nothing, and the accepted one sends no bag command with it.
        Assert.Equal(Sorted($"equip/delete {spare.Uid}"), Received(() =>
        {
            Assert.False(Equip.DeleteEquip(worn.Uid, true));
            Assert.True(Equip.DeleteEquip(spare.Uid, true));
        }));
        // The uid was freed a moment ago and is still held back, so the new shield gets another
        // one.
        Assert.NotEqual(spare.Uid, Equip.CreateFromTemplate(ShieldTemplate)!.Uid);

        Wait(RoleEquipFactory.UidReleaseDelaySeconds);
        Assert.Equal(spare.Uid, Equip.CreateFromTemplate(ShieldTemplate)!.Uid);
    }

    [Fact]
    public void The_server_charges_an_upgrade_once_and_the_bag_takes_what_it_answered()
    {
        Run();
        var sword = Gain(SwordTemplate)[0];
        // Of the 12, the upgrade from level 1 to 6 takes 5, which leaves the 7 checked below.
        Items.AddItem(WeaponMat, 12, ItemChangeReason.Drops);
        // The bag sends its changes after a delay, so this wait lets the server learn of the 12
        // before it is asked to charge them.
        Wait(BagMgr.FlushDelaySeconds);
        Settle();
        Seen();

        var result = Equip.UpgradeLevel(sword.Uid);
        // The result completes with the server's answer, so frames have to run until then.
        Pump(() => result.IsCompleted);
        Assert.Equal(OperationResult.Success, Finished(result));
        Assert.Equal((6, 6), (sword.Level, sword.WearLevel));
        Assert.Equal(7, Items.GetItemCount(WeaponMat));
        // Waits out another bag flush, so that a charge sent a second time by the bag would reach
        // the server before its stored count is checked.
        Wait(BagMgr.FlushDelaySeconds);
        Settle();
        var upgrade = Of(Seen(), "equip/upgrade").Single();
        Assert.Equal(2000, upgrade.Result);

        // The same upgrade again (a resend with another seq) names a wear level the server has left behind.
        var resend = Send("equip/upgrade", new JsonObject { ["eid"] = sword.Uid, ["wear_Level"] = 1 });
        Assert.Equal(6001, resend);
        Seen();

        // From wear level 6 the first cost is 10 of the material: not held, nothing is sent.
        var lacking = Equip.UpgradeLevel(sword.Uid);
        Assert.Equal(OperationResult.LackRes, Finished(lacking));
        var unknown = Equip.UpgradeLevel(1999);
        Assert.Equal(OperationResult.DataInvalid, Finished(unknown));
        Settle();
        Assert.Empty(Of(Seen(), "equip/upgrade"));

        var data = Run();
        // A second charge, by the resend or by the bag, would have left 2 instead of 7.
        Assert.Equal(7, data["bag"]!.AsArray().Single(e => e!["item_id"]!.GetValue<int>() == WeaponMat)!["num"]!.GetValue<int>());
        Assert.Equal((6, 6), (StoredRecord(data, sword.Uid)["level"]!.GetValue<int>(), StoredRecord(data, sword.Uid)["wearLevel"]!.GetValue<int>()));
    }

    /// <summary>Sends a command as it is and answers its result code.</summary>
    private int Send(string command, JsonObject body)
    {
        // Stays null until one of the two callbacks has run. Success is reported as 2000, a
        // refusal as the server's error code, and a refusal without a code as -1.
        int? code = null;
        Hub.Request(command, body, (_, _, _) => code = 2000, (_, _, a) => code = a?["errorCode"]?.GetValue<int>() ?? -1,
            global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.Ignore);
        // The callbacks run while frames are pumped, so the code cannot be read before this
        // returns.
        Pump(() => code is not null);
        return code!.Value;
    }
}
