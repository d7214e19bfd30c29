/*
 * Drives BagMgr inside an ItemWorld, whose clock moves only when a test advances it and whose Sent
 * list records requests for the test to answer or lose. A change alters the count at once and is
 * merged by item id into Pending, which goes out as a batch three seconds later. The batch stays
 * in Sending until its outcome: an answer, good or bad, ends it, while a lost one returns to
 * Pending. Further tests cover loading, capacities, equipment entries, the gift red dot and the
 * local copy.
 */
using System.Text.Json.Nodes;
using Engine.Storage;
using R3;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>
/// Requests are compared as whole JSON text, so the order of entries and properties matters as well
/// as their values. Reasons appear as numbers there: 1 for Drops and 9 for Guide.
/// </summary>
public class BagMgrTests
{
    /// <summary>
    /// Counted items use their item id as uid too, so one number fills both fields.
    /// </summary>
    private static string Bag(params (int Id, int Num)[] entries) =>
        new JsonArray(entries.Select(e => (JsonNode)new JsonObject { ["item_id"] = e.Id, ["item_uid"] = e.Id, ["num"] = e.Num }).ToArray()).ToJsonString();

    /// <summary>
    /// The reported change is the new count minus the old one, not the amount asked for: 90 + 20 is
    /// cut to 100 and reports 10, and 30 - 50 stops at 0 and reports -30.
    /// </summary>
    [Theory]
    // held, capacity 100 (wood), change → count, reported change
    [InlineData(30, -50, 0, -30)]
    [InlineData(90, 20, 100, 10)]
    [InlineData(40, 25, 65, 25)]
    // a loaded count above the capacity drops to it on its next change
    [InlineData(150, 1, 100, -50)]
    [InlineData(0, -5, 0, 0)]
    public void A_count_stays_within_zero_and_the_capacity_and_the_real_change_is_reported(int held, int change, int count, int reported)
    {
        using var w = new ItemWorld(Bag((Wood, held)));

        Assert.Equal(count, w.Bag.ChangeResource(Wood, change, ItemChangeReason.Drops));

        Assert.Equal(count, w.Count(Wood));
        // An entry is pending even when nothing really changed: -5 on an empty count leaves one
        // with a change of 0.
        var m = w.Bag.Pending[Wood];
        Assert.Equal((count, reported, ItemChangeReason.Drops), (m.Count, m.Delta, m.Reason));
    }

    [Fact]
    public void Ids_the_bag_does_not_count_change_nothing_and_have_capacity_one()
    {
        using var w = new ItemWorld();

        Assert.Equal(0, w.Bag.ChangeResource(Sword, 1, ItemChangeReason.Drops));
        Assert.Equal(0, w.Bag.ChangeResource(999, 1, ItemChangeReason.Drops));
        Assert.Empty(w.Bag.Pending);
        // A refused change must not start the flush timer either.
        Assert.Equal(0, w.Clock.Waiting);
        Assert.Equal(1, w.Bag.Capacity(Sword));
        Assert.Equal(100, w.Bag.Capacity(Wood));
        // A negative amount is refused, and an amount that exactly fills an empty count fits. The
        // sword is refused even for zero, although its capacity reads 1.
        Assert.False(w.Bag.HasCapacity(Wood, -1));
        Assert.True(w.Bag.HasCapacity(Wood, 100));
        Assert.False(w.Bag.HasCapacity(Sword, 0));
    }

    [Fact]
    public void Changes_within_three_seconds_go_out_as_one_merged_entry_with_the_final_count_and_the_first_reason()
    {
        using var w = new ItemWorld(Bag((Wood, 10)));

        w.Bag.ChangeResource(Wood, 5, ItemChangeReason.Drops);
        w.Clock.Advance(1f);
        w.Bag.ChangeResource(Wood, -2, ItemChangeReason.UnlockTile);
        // The timer runs from the first change and the second doesn't restart it: 1 + 1.9 seconds
        // is just short of three. The batch that then leaves holds 10 + 5 - 2 = 13 with a change
        // of 3.
        w.Clock.Advance(1.9f);
        Assert.Empty(w.Sent);

        w.Clock.Advance(0.1f);

        var sent = Assert.Single(w.Sent);
        Assert.Equal(BagMgr.CmdAdd, sent.Command);
        Assert.Equal("""[{"item_uid":5,"item_id":5,"num":13,"delta":3,"reason":1}]""", sent.Items.ToJsonString());
        Assert.Equal(global::TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy.AutoRetry, sent.Policy);
        // The flag stays set after sending because the request has no answer yet.
        Assert.True(w.Bag.FlushScheduled);
    }

    [Theory]
    [InlineData(14, new[] { 14 })]
    [InlineData(15, new[] { 14, 1 })]
    [InlineData(30, new[] { 14, 14, 2 })]
    public void A_request_carries_at_most_fourteen_entries_and_the_rest_go_three_seconds_after_its_answer(int entries, int[] requests)
    {
        // Makes as many counted kinds as there are entries, since changes to one kind would merge
        // into a single entry.
        var extra = Enumerable.Range(1, entries).Select(i => (global::TamselFramework.DataTableEntityBase)new Sys_ItemIdEntity { Id = 6000 + i, Kind = 1, InitialCount = 50 }).ToArray();
        using var w = new ItemWorld(extraItems: extra);
        for (var i = 1; i <= entries; i++) w.Bag.ChangeResource(6000 + i, i, ItemChangeReason.Drops);

        var sizes = new List<int>();
        for (var r = 0; r < requests.Length; r++)
        {
            // For 15 entries the first round sends 14. The last one waits for the answer and then
            // three more seconds.
            w.Clock.Advance(3f);
            Assert.Equal(r + 1, w.Sent.Count);
            sizes.Add(w.Sent[^1].Items.Count);
            // Nothing more goes out while a request waits for its answer, however long that takes.
            w.Clock.Advance(10f);
            Assert.Equal(r + 1, w.Sent.Count);
            // Rounds alternate between a good and a refused answer, so the rest must follow after
            // either.
            w.Sent[^1].Answer(ok: r % 2 == 0);
        }
        Assert.Equal(requests, sizes);
        // The entries went out in the order they were first changed, each once.
        Assert.Equal(Enumerable.Range(6001, entries), w.Sent.SelectMany(s => s.Items).Select(i => i!["item_uid"]!.GetValue<int>()));
        // Once the last answer is in, no timer may be left to send an empty request.
        w.Clock.Advance(10f);
        Assert.Equal(requests.Length, w.Sent.Count);
        Assert.False(w.Bag.FlushScheduled);
    }

    // A map's monsters drop kinds the bag never held: their room and entries are made as the map loads, and the
    // first drop of each then makes nothing, shown and sent as it was.
    [Fact]
    public void The_first_drops_of_kinds_made_room_for_make_nothing_and_are_held_and_sent_as_before()
    {
        var extra = Enumerable.Range(1, 6).Select(i => (global::TamselFramework.DataTableEntityBase)new Sys_ItemIdEntity { Id = 6000 + i, Kind = 1, InitialCount = 50 }).ToArray();
        using var w = new ItemWorld(Bag((Wood, 10)), extraItems: extra);
        int[] kinds = [Meat, 6001, 6002, 6003, 6004, 6005, 6006];
        // The code's own first run apart: a held kind's change and a kind's first entry.
        w.Bag.ChangeResource(Wood, 1, ItemChangeReason.Drops);
        w.Bag.ChangeResource(Gold, 1, ItemChangeReason.Drops);
        var held = w.Bag.Items!.Count;
        // Room for 16 keys keeps this list from growing, and so allocating, while the seven drops
        // are measured.
        var added = new List<int>(16);
        using var watch = w.Bag.Items.ObserveAdd().Subscribe(c => added.Add(c.Key));
        // Kinds held already and ones the bag keeps no entry of are passed over.
        w.Bag.KeepRoomFor([.. kinds, Wood, Sword]);
        // Making room must stay invisible: no entry shows in Items and no observer hears of one
        // until the first drop.
        Assert.Equal(held, w.Bag.Items.Count);
        Assert.Empty(added);

        // Expects zero bytes for the whole path: count, entry, pending change and add notice.
        // Anything allocated per drop, here or in an observer, fails the test.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            foreach (var kind in kinds) w.Bag.ChangeResource(kind, 2, ItemChangeReason.Drops);
        }));

        Assert.Equal(kinds, added);
        Assert.Equal(held + kinds.Length, w.Bag.Items.Count);
        foreach (var kind in kinds)
        {
            Assert.Equal((kind, kind, 2), (w.Bag.Items[kind].ItemId, w.Bag.Items[kind].Uid, w.Count(kind)));
            var m = w.Bag.Pending[kind];
            Assert.Equal((2, 2, ItemChangeReason.Drops), (m.Count, m.Delta, m.Reason));
        }
        // Wood, gold and the seven kinds make nine entries, which fit in one request, in the order
        // of their first change.
        w.Clock.Advance(3f);
        Assert.Equal(
            "[" + string.Join(",", new[] { (Wood, 11, 1), (Gold, 1, 1) }.Concat(kinds.Select(k => (k, 2, 2)))
                .Select(e => $$"""{"item_uid":{{e.Item1}},"item_id":{{e.Item1}},"num":{{e.Item2}},"delta":{{e.Item3}},"reason":1}""")) + "]",
            Assert.Single(w.Sent).Items.ToJsonString());
    }

    [Fact]
    public void A_change_while_a_request_is_out_merges_and_goes_three_seconds_after_the_answer_even_a_failed_one()
    {
        using var w = new ItemWorld(Bag((Wood, 10)));
        w.Bag.ChangeResource(Wood, 1, ItemChangeReason.Drops);
        w.Clock.Advance(3f);
        w.Bag.ChangeResource(Wood, 1, ItemChangeReason.Guide);
        w.Bag.ChangeResource(Meat, 4, ItemChangeReason.Guide);
        // Five seconds pass without a second request, because the wait starts at the answer and
        // not at the change.
        w.Clock.Advance(5f);
        Assert.Single(w.Sent);

        // A refused answer still ends the batch. Wood therefore goes out next with a change of 1
        // rather than 2, while its count of 12 includes both changes.
        w.Sent[0].Answer(ok: false);
        w.Clock.Advance(2.9f);
        Assert.Single(w.Sent);
        w.Clock.Advance(0.1f);

        Assert.Equal("""[{"item_uid":5,"item_id":5,"num":12,"delta":1,"reason":9},{"item_uid":3,"item_id":3,"num":4,"delta":4,"reason":9}]""",
            w.Sent[1].Items.ToJsonString());
    }

    [Fact]
    public void A_batch_without_an_answer_goes_again_first_merged_with_the_changes_made_while_it_was_out()
    {
        using var w = new ItemWorld(Bag((Wood, 10)));
        w.Bag.ChangeResource(Wood, 1, ItemChangeReason.Drops);
        w.Clock.Advance(3f);
        Assert.Single(w.Bag.Sending);
        w.Bag.ChangeResource(Meat, 4, ItemChangeReason.Guide);
        w.Bag.ChangeResource(Wood, 1, ItemChangeReason.Guide);

        // Losing the request moves its entries back ahead of those waiting. Wood comes first
        // although meat was changed before wood's second change.
        w.Sent[0].Lost();
        Assert.Empty(w.Bag.Sending);
        w.Clock.Advance(3f);

        // Wood keeps its first reason, takes the latest count and both changes' deltas.
        Assert.Equal("""[{"item_uid":5,"item_id":5,"num":12,"delta":2,"reason":1},{"item_uid":3,"item_id":3,"num":4,"delta":4,"reason":9}]""",
            w.Sent[1].Items.ToJsonString());
        w.Sent[1].Answer(ok: true);
        Assert.Empty(w.Bag.Pending);
        Assert.False(w.Bag.FlushScheduled);
    }

    // The changes of a batch whose outcome is told are made over for later changes: those go out as their own, and a
    // batch that got no answer keeps its changes, waiting again, whatever comes after it.
    [Theory]
    [InlineData("answered", """[{"item_uid":3,"item_id":3,"num":4,"delta":4,"reason":9},{"item_uid":5,"item_id":5,"num":13,"delta":2,"reason":9}]""")]
    [InlineData("refused", """[{"item_uid":3,"item_id":3,"num":4,"delta":4,"reason":9},{"item_uid":5,"item_id":5,"num":13,"delta":2,"reason":9}]""")]
    [InlineData("lost", """[{"item_uid":5,"item_id":5,"num":13,"delta":3,"reason":1},{"item_uid":3,"item_id":3,"num":4,"delta":4,"reason":9}]""")]
    public void Changes_made_after_a_batchs_outcome_go_out_as_their_own(string outcome, string next)
    {
        using var w = new ItemWorld(Bag((Wood, 10)));
        w.Bag.ChangeResource(Wood, 1, ItemChangeReason.Drops);
        w.Clock.Advance(3f);
        // After an answer or a refusal, wood's later change stands alone: it follows meat with a
        // change of 2 and reason 9. After a loss it joins the returned entry, giving 1 + 2 = 3
        // with the first place and reason 1 kept. The count is 13 in all three cases.
        if (outcome == "lost") w.Sent[0].Lost();
        else w.Sent[0].Answer(ok: outcome == "answered");

        w.Bag.ChangeResource(Meat, 4, ItemChangeReason.Guide);
        w.Bag.ChangeResource(Wood, 2, ItemChangeReason.Guide);
        w.Clock.Advance(3f);

        Assert.Equal(next, w.Sent[1].Items.ToJsonString());
        w.Sent[1].Answer(ok: true);
        // A further change shows that the answered batch left nothing behind: meat goes from 4 to
        // 3 and reports -1 alone.
        w.Bag.ChangeResource(Meat, -1, ItemChangeReason.Drops);
        w.Clock.Advance(3f);
        Assert.Equal("""[{"item_uid":3,"item_id":3,"num":3,"delta":-1,"reason":1}]""", w.Sent[2].Items.ToJsonString());
    }

    [Fact]
    public void Pausing_or_quitting_sends_every_pending_change_at_once_and_the_timed_flush_then_has_nothing_to_send()
    {
        var extra = Enumerable.Range(1, 15).Select(i => (global::TamselFramework.DataTableEntityBase)new Sys_ItemIdEntity { Id = 6000 + i, Kind = 1, InitialCount = 50 }).ToArray();
        using var w = new ItemWorld(extraItems: extra);
        for (var i = 1; i <= 15; i++) w.Bag.ChangeResource(6000 + i, 1, ItemChangeReason.Drops);

        // Fifteen entries exceed one request, so two leave together; the second doesn't wait for
        // the first one's answer as it would in the timed flush.
        w.Bag.FlushNow();

        Assert.Equal([14, 1], w.Sent.Select(s => s.Items.Count));
        Assert.Empty(w.Bag.Pending);
        // The timer set by the first change still runs out, finds nothing pending and clears the
        // flag.
        w.Clock.Advance(3f);
        Assert.Equal(2, w.Sent.Count);
        Assert.False(w.Bag.FlushScheduled);
    }

    [Fact]
    public void Loading_rebuilds_the_capacities_and_slot_items_in_the_bag_raise_them_on_every_load()
    {
        using var w = new ItemWorld(Bag((WoodSlot, 2), (Wood, 30)));
        // Two slot items add 5 each to wood's base capacity of 100.
        Assert.Equal(110, w.Bag.Capacity(Wood));

        // Loading the same slots again must give 110 and not 120, so capacities restart from their
        // base. Wood is missing from this bag and drops to 0.
        w.Bag.Recover(new JsonObject { ["bag"] = JsonNode.Parse(Bag((WoodSlot, 2))) });
        Assert.Equal(110, w.Bag.Capacity(Wood));
        Assert.Equal(0, w.Count(Wood));
        Assert.Empty(w.Bag.PreEquipIds);

        // A slot item granted later raises the capacity by its count times its amount, and tells the top bar.
        w.Items.AddItem(WoodSlot, 3, ItemChangeReason.StorePurchase);
        // Three more slots at 5 each take 110 to 125 without a reload.
        Assert.Equal(125, w.Bag.Capacity(Wood));
        Assert.Contains((object?)Wood, w.Of(ItemEventDefine.UpdateBar));
    }

    /// <summary>
    /// Each row holds a name, the bag value and the expected "uid:count" pairs. A repeated uid
    /// keeps its last count, numbers may come as text, and unusable entries are skipped while good
    /// ones load.
    /// </summary>
    public static TheoryData<string, JsonNode?, string> LoginBags => new()
    {
        { "an array", JsonNode.Parse("""[{"item_id":5,"item_uid":5,"num":7},{"item_id":5,"item_uid":5,"num":9}]"""), "5:9" },
        { "its JSON text", JsonValue.Create("""[{"item_id":"5","item_uid":5,"num":"7"}]"""), "5:7" },
        { "nothing", null, "" },
        { "not a list", JsonValue.Create("{oops"), "" },
        { "a bad entry among good ones", JsonNode.Parse("""[{"item_id":5,"item_uid":5,"num":7},{"item_id":"x"},3]"""), "5:7" },
    };

    [Theory]
    [MemberData(nameof(LoginBags))]
    public void The_bag_loads_from_the_login_data_and_a_malformed_one_loads_what_it_can_with_an_error(string what, JsonNode? bag, string expected)
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();
        var data = new JsonObject { ["equip_list_pre_ids"] = "[2,4,6]" };
        // A null row leaves the key out entirely, which is different from storing a JSON null.
        if (bag is not null) data["bag"] = bag;

        w.Bag.Recover(data);

        Assert.True(w.Bag.IsLoaded, what);
        Assert.Equal(expected, string.Join(",", w.Bag.Items!.Values.Select(e => $"{e.Uid}:{e.Count}")));
        Assert.Equal([2, 4, 6], w.Bag.PreEquipIds.Order());
        // A missing bag counts as empty and logs no error; the two malformed rows do log one.
        Assert.Equal(what is "not a list" or "a bad entry among good ones", log.Errors.Any(e => e.Contains("BagMgr")));
    }

    [Fact]
    public void Equipment_entries_and_removals_go_out_at_once()
    {
        using var w = new ItemWorld();

        // With uid 0 the bag picks a new uid, here 1001. Adding under a uid it already holds
        // returns 0, and a second removal returns false; neither sends anything.
        var uid = w.Bag.AddEquipEntry(7, 0);
        Assert.Equal(0, w.Bag.AddEquipEntry(7, uid));
        Assert.True(w.Bag.RemoveItem(uid));
        Assert.False(w.Bag.RemoveItem(uid));

        Assert.Equal([
            """bag/add [{"item_uid":1001,"item_id":30101,"num":1,"delta":1,"reason":6}]""",
            """bag/del [{"item_uid":1001}]""",
        ], w.Sent.Select(s => s.Command + " " + s.Items.ToJsonString()));
        // These requests carry no success callback and bypass Pending, so they take no part in the
        // batch's wait for an answer.
        Assert.All(w.Sent, s => Assert.Null(s.Success));
        Assert.Equal(["delete 1001 True"], w.Equip.Calls);
        Assert.Empty(w.Bag.Pending);
    }

    [Fact]
    public void The_select_boxes_light_the_red_dot_until_the_bag_screen_shows_them_and_again_when_one_is_gained()
    {
        using var w = new ItemWorld(Bag((SelectBox, 1)));
        w.Bag.RegisterGiftRedDot();
        Assert.True(w.RedDots.Last[BagMgr.GiftRedDotKind]);
        var notified = 0;
        using var _ = w.Bag.RedDotChanged(BagMgr.GiftRedDotKind)!.Subscribe(_ => notified++);

        // Seeing the boxes puts the dot out while they stay in the bag; gaining another one lights
        // it again.
        w.Bag.MarkGiftBoxesSeen();
        Assert.False(w.Bag.HasRedDot(BagMgr.GiftRedDotKind));
        Assert.Equal(2, notified);

        w.Items.AddItem(SelectBox, 1, ItemChangeReason.Drops);
        Assert.True(w.Bag.HasRedDot(BagMgr.GiftRedDotKind));
        Assert.True(w.RedDots.Last[BagMgr.GiftRedDotKind]);
        // A kind the bag doesn't know has no dot and no observable, so callers must expect null.
        Assert.False(w.Bag.HasRedDot(7));
        Assert.Null(w.Bag.RedDotChanged(7));
    }

    [Fact]
    public void The_local_copy_is_written_by_the_local_road_and_read_back_and_an_unreadable_copy_is_left_alone()
    {
        using var host = new TestHost();
        using var log = new LogCapture();
        using var w = new ItemWorld(Bag((Gold, 12), (Wood, 3)));
        LocalStorageMgr.ILocalStorageHandler local = w.Bag;
        JsonObject? request = null;

        // The request's item list is empty, yet the whole bag is written: the copy is taken from
        // the bag's current counts, not from the request. The command is then passed on, wrapped
        // with its name and body.
        local.HandleCommand(BagMgr.CmdAdd, new JsonObject { ["items"] = new JsonArray() }, (_, r, _) => request = r, null);

        Assert.Equal("""[{"item_id":1,"item_uid":1,"num":12},{"item_id":5,"item_uid":5,"num":3}]""", Prefs.GetString(BagMgr.LocalKey));
        Assert.Equal("""{"cmd":"bag/add","body":{"items":[]}}""", request!.ToJsonString());
        var data = new JsonObject();
        local.FillLocalData(ref data);
        Assert.Equal(Prefs.GetString(BagMgr.LocalKey), data["bag"]!.ToJsonString());

        // Text that cannot be parsed leaves "bag" unset and logs an error. The stored text must
        // remain as it was and not be overwritten with an empty bag.
        Prefs.SetString(BagMgr.LocalKey, "[{broken");
        data = new JsonObject();
        local.FillLocalData(ref data);
        Assert.Null(data["bag"]);
        Assert.Equal("[{broken", Prefs.GetString(BagMgr.LocalKey));
        Assert.Contains(log.Errors, e => e.Contains("local copy"));
    }
}
