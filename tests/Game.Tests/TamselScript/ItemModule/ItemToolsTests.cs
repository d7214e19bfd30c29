/*
 * Exercises the static ItemTools helpers: paying costs, reading reward answers, granting drops and
 * showing item info. A test builds an ItemWorld, which puts recording fakes behind the static
 * services, calls one helper, then compares bag counts, recorded events and the fakes' call lists.
 * Grants come in two shapes: announced within the call, or silent with the notices held until the
 * falling-drop batch is completed. Privileges sit outside what ItemWorld resets, so tests that add
 * them clear NetDataRun themselves. The allocation tests warm up or prepare the reward table
 * before they measure.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

public class ItemToolsTests
{
    /// <summary>
    /// The uid is made equal to the item id, so an id may appear just once in the entries.
    /// </summary>
    private static string Bag(params (int Id, int Num)[] entries) =>
        new JsonArray(entries.Select(e => (JsonNode)new JsonObject { ["item_id"] = e.Id, ["item_uid"] = e.Id, ["num"] = e.Num }).ToArray()).ToJsonString();

    [Theory]
    [InlineData(9, false, 9)]
    [InlineData(10, true, 0)]
    [InlineData(25, true, 15)]
    public void A_cost_is_paid_only_when_enough_is_held(int held, bool paid, int left)
    {
        using var w = new ItemWorld(Bag((Wood, held)));
        Assert.Equal(paid, ItemTools.HasEnough(Wood, 10));

        Assert.Equal(paid, ItemTools.TryCostItem(Wood, 10));

        Assert.Equal(left, w.Count(Wood));
        Assert.Equal(paid ? 1 : 0, w.Of(CommonEventDefine.CostItem).Count);
        // TryCostItem was given no reason, so MemberUpgrade is the one it fills in. The change can
        // still be seen in Pending because the test never moves the clock that the bag's flush
        // waits for.
        if (paid) Assert.Equal(ItemChangeReason.MemberUpgrade, w.Bag.Pending[Wood].Reason);
    }

    [Fact]
    public void Wanted_counts_are_clamped_to_what_is_held()
    {
        using var w = new ItemWorld(Bag((Wood, 4), (Gold, 50)));
        var result = new List<(int, int)>();
        // Wood is cut from 10 to the 4 held, Gold stays at 20 because 50 are held, and Meat, of
        // which none is held, is dropped from the result instead of listed with zero.
        ItemTools.ClampToHeld([(Wood, 10), (Meat, 3), (Gold, 20)], result);
        Assert.Equal([(Wood, 4), (Gold, 20)], result);
        Assert.Equal(100, ItemTools.ResourceCap(Wood));
        // The sword's row has a table capacity of 0, yet the cap reported for it is 1.
        Assert.Equal(1, ItemTools.ResourceCap(Sword));
    }

    [Theory]
    [InlineData(1, "<color=#q1>T30039</color>")]
    [InlineData(2, "<color=#q2>T30040</color>")]
    [InlineData(3, "<color=#q3>T30041</color>")]
    [InlineData(4, "<color=#q4>T30042</color>")]
    [InlineData(5, "<color=#q5>T30039</color>")]
    public void Quality_texts_name_qualities_two_to_four_and_call_the_rest_common(int quality, string text)
    {
        using var w = new ItemWorld();
        // The colour follows the quality given even where the name falls back: quality 5 keeps #q5
        // but takes text 30039, the same as quality 1.
        Assert.Equal(text, ItemTools.QualityText(quality));
    }

    [Theory]
    [InlineData(20, 3, 2, -1)]
    [InlineData(20, 3, 4, 4)]
    [InlineData(21, 0, -1, -1)]
    [InlineData(5, 0, 0, 0)]
    [InlineData(5, 1, 0, -1)]
    public void The_tool_level_is_the_star_of_the_worn_tool_when_it_is_enough(int kind, int required, int wornStar, int expected)
    {
        using var w = new ItemWorld();
        // Kind 20 lands on slot 9 and kind 21 on slot 10. A wornStar of -1 leaves the slot empty,
        // which FakeEquip reports as -1. The cast does not check its range, so kind 5 simply
        // writes an entry under -6.
        if (wornStar >= 0) w.Equip.Worn[(ItemDefine.EquipSlot)(kind - 11)] = wornStar;
        // The star itself comes back, not the required level: star 4 against a required 3 gives 4,
        // while star 2 gives -1. Kind 5 gives 0 when 0 is required and -1 when 1 is.
        Assert.Equal(expected, ItemTools.CollectToolLevel(kind, required));
    }

    [Fact]
    public void A_reward_answer_grants_its_experience_and_runs_the_level_up_and_the_notice_in_the_same_call()
    {
        using var w = new ItemWorld(Bag((Exp, 60)));
        // The 60 Experience loaded must first settle as level 1, so that the 50 granted below
        // reach 110, pass the threshold of 100 and raise exactly one level event.
        w.Items.RefreshDerivedState();

        // The parts of an answer may arrive as JSON text or as objects, and both are mixed here:
        // the items are text, the equipment an object whose entry is text.
        var items = ItemTools.GrantServerReward(new JsonObject
        {
            ["item_dict"] = """{"7": 50}""",
            ["equips_dict"] = new JsonObject { ["a"] = """{"eid":1500,"templateId":7}""" },
            ["box_dict"] = "{}",
        });

        Assert.Equal(new Dictionary<int, int> { [Exp] = 50 }, items);
        Assert.Equal(110, w.Count(Exp));
        Assert.Equal([2], w.Of(CommonEventDefine.LvUp).Cast<int>());
        Assert.Equal([(Exp, 50), (Sword, 1)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>());
        // The uid is the answer's eid, 1500, and not one from FakeEquip's own counter, which
        // starts at 1001.
        Assert.Equal(["add 1500", "auto wear 1500"], w.Equip.Calls);
        Assert.Contains("rewards 7x50", w.Screens.Calls);
        // Zero deferred keys shows that the grant left no notice queued for later; the clock was
        // not moved either.
        Assert.Equal(0, w.Items.DeferredKeyCount);
        // An answer without items gives null rather than an empty dictionary, so callers must be
        // ready for null.
        Assert.Null(ItemTools.GrantServerReward(new JsonObject()));
    }

    [Fact]
    public void A_privilege_of_a_reward_ends_its_lease_every_time_and_is_added_once()
    {
        using var w = new ItemWorld();
        // Privileges live behind a static instance that ItemWorld.Dispose does not clear.
        // Resetting before the test drops what an earlier one left, and the finally block does the
        // same for the next even when an assertion throws.
        NetDataRun.Reset();
        try
        {
            var answer = new JsonObject { ["privileges_dict"] = """{"privileges":[2]}""" };
            ItemTools.GrantServerReward(answer);
            ItemTools.GrantServerReward(answer);

            // The same answer is granted twice: ending the lease is repeated, while the privilege
            // list still holds a single entry.
            Assert.Equal(["end lease 4 1003201", "end lease 4 1003201"], w.World.Calls);
            Assert.Equal([PrivilegeMgr.PrivilegeType.HAVE_DOG_FOREVER], PrivilegeMgr.Instance.Privileges);
        }
        finally
        {
            NetDataRun.Reset();
        }
    }

    [Fact]
    public void A_malformed_reward_answer_grants_what_it_can_and_says_what_it_left_out()
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();

        // The key x is no item id and is skipped, but the entry for 5 after it is still granted.
        // The privileges text parses to an object that lacks its list, which is a different error
        // from not being an object at all.
        var items = ItemTools.GrantServerReward(new JsonObject { ["item_dict"] = new JsonObject { ["x"] = 3, ["5"] = 2 }, ["privileges_dict"] = "{}" });

        Assert.Equal(new Dictionary<int, int> { [Wood] = 2 }, items);
        Assert.Equal(2, w.Count(Wood));
        Assert.Contains(log.Errors, e => e.Contains("\"item_dict\" entry x"));
        Assert.Contains(log.Errors, e => e.Contains("no \"privileges\" list"));
    }

    /// <summary>
    /// Pairs each form of the dictionary with its reading. Keys are compared as numbers, so "1" and
    /// "01" are one id and their counts add up: 5 + 2 = 7. A count may be text or 3.0, but 2.5 is
    /// refused. Empty text reads as an empty table, whereas JSON null and non-objects read as no
    /// table; only the non-objects log an error.
    /// </summary>
    public static TheoryData<string, string?, string?> ItemDictCases => new()
    {
        // "item_dict" as sent (JSON), the items read ("id:count ..."; null: none), the error logged (null: none)
        { """{"1":5,"5":2}""", "1:5 5:2", null },
        { "\"{\\\"1\\\":5}\"", "1:5", null },
        { "\"\"", "", null },
        { "null", null, null },
        { """{"1":"7","5":3.0}""", "1:7 5:3", null },
        { """{"1":5,"01":2}""", "1:7", null },
        { """{"1":2.5,"5":2}""", "5:2", "\"item_dict\" entry 1" },
        { """{"1":null,"5":2}""", "5:2", "\"item_dict\" entry 1" },
        { """{" x":1}""", "", "\"item_dict\" entry  x" },
        { "[1,2]", null, "\"item_dict\" is not an object" },
        { "12", null, "\"item_dict\" is not an object" },
        { "\"[1]\"", null, "\"item_dict\" is not an object" },
        { "\"{\"", null, "\"item_dict\" is not an object" },
    };

    [Theory]
    [MemberData(nameof(ItemDictCases))]
    public void The_items_of_a_reward_answer_are_whole_counts_by_item_id_and_the_rest_is_left_out_and_said(string dict, string? items, string? error)
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();
        var answer = new JsonObject { ["item_dict"] = JsonNode.Parse(dict) };
        var (read, equips) = ItemTools.ParseItemsAndEquips(answer);
        // Null and empty text are kept apart here: null means no table was read, empty text means
        // a table without entries.
        Assert.Equal(items, read is null ? null : string.Join(" ", read.Select(i => $"{i.Key}:{i.Value}")));
        Assert.Null(equips);
        if (error is null) Assert.Empty(log.Errors);
        else Assert.Contains(log.Errors, e => e.Contains(error));
    }

    [Fact]
    public void Each_equipment_of_a_reward_answer_is_added_announced_and_offered_to_wear_and_a_broken_one_is_left_out()
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();
        var items = ItemTools.GrantServerReward(new JsonObject
        {
            ["equips_dict"] = new JsonObject
            {
                ["a"] = """{"eid":1500,"templateId":7}""",
                ["b"] = "{broken",
                ["c"] = new JsonObject { ["eid"] = 1501, ["templateId"] = 8 },
            },
        });
        // The answer has no item part, so the result is null even though equipment was granted.
        Assert.Null(items);
        // Equipment is added in one call for the whole batch and offered for wearing one by one.
        // The broken entry b is skipped without stopping c, which comes after it.
        Assert.Equal(["add 1500,1501", "auto wear 1500", "auto wear 1501"], w.Equip.Calls);
        Assert.Equal([(Sword, 1), (Sword, 1)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>());
        Assert.Contains(log.Errors, e => e.Contains("equipment entry is not JSON"));
        // The rewards screen is not opened for an answer that brings equipment alone.
        Assert.DoesNotContain(w.Screens.Calls, c => c.StartsWith("rewards", StringComparison.Ordinal));
        Assert.Equal(0, w.Items.DeferredKeyCount);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("\"\"")]
    [InlineData("[1]")]
    public void A_reward_answer_with_no_equipment_adds_none(string dict)
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();
        ItemTools.GrantServerReward(new JsonObject { ["item_dict"] = """{"5":1}""", ["equips_dict"] = JsonNode.Parse(dict) });
        Assert.Empty(w.Equip.Calls);
        Assert.Equal(1, w.Count(Wood));
        // Of the three forms only the array is an error; an empty object and empty text count as
        // having no equipment. The Wood beside them is granted in all three cases.
        Assert.Equal(dict == "[1]", log.Errors.Any(e => e.Contains("\"equips_dict\" is not an object")));
    }

    [Fact]
    public void The_privileges_of_a_reward_answer_are_added_by_number_and_one_that_is_no_number_is_left_out()
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();
        NetDataRun.Reset();
        try
        {
            // The number 1 and the text "3" are both taken as privilege numbers; "x" is logged and
            // skipped without losing the entry after it.
            ItemTools.GrantServerReward(new JsonObject { ["privileges_dict"] = new JsonObject { ["privileges"] = new JsonArray(1, "x", "3") } });
            Assert.Equal([PrivilegeMgr.PrivilegeType.NO_AD, PrivilegeMgr.PrivilegeType.HAVE_GOLD_AXE_FOREVER], PrivilegeMgr.Instance.Privileges);
            Assert.Contains(log.Errors, e => e.Contains("privilege \"x\" is not a number"));
            // The text parses, but to an array, so the whole part is refused: privilege 2 is not
            // added and the count below stays at two.
            ItemTools.GrantServerReward(new JsonObject { ["privileges_dict"] = "[2]" });
            Assert.Contains(log.Errors, e => e.Contains("\"privileges_dict\" is not an object"));
            Assert.Equal(2, PrivilegeMgr.Instance.Privileges.Count);
        }
        finally
        {
            NetDataRun.Reset();
        }
    }

    [Fact]
    public void A_main_line_reward_is_rolled_shown_and_granted_and_a_mission_without_one_gives_nothing()
    {
        // Mission 1 rolls two groups, giving 50 Gold and 4 Wood. Mission 2 has an empty reward and
        // mission 3, asked for below, has no row; both must leave counts and screen as they are.
        using var w = new ItemWorld(extraTables: (typeof(Sys_MainlineMissionDBModel), [
            new Sys_MainlineMissionEntity { Id = 1, Reward = "1:(1,50,100)|1:(5,4,100)" },
            new Sys_MainlineMissionEntity { Id = 2, Reward = "" }]));
        ItemTools.GrantMainlineMissionReward(1);
        Assert.Equal((50, 4), (w.Count(Gold), w.Count(Wood)));
        Assert.Contains("rewards 1x50,5x4", w.Screens.Calls);
        ItemTools.GrantMainlineMissionReward(2);
        ItemTools.GrantMainlineMissionReward(3);
        Assert.Equal((50, 4), (w.Count(Gold), w.Count(Wood)));
        Assert.Single(w.Screens.Calls, c => c.StartsWith("rewards", StringComparison.Ordinal));
    }

    [Fact]
    public void Drops_shown_falling_are_granted_at_once_and_their_notices_wait_for_the_animation()
    {
        using var w = new ItemWorld();
        // A counter instead of a flag, so that a done action run twice would show up.
        var done = 0;

        ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Gold] = 5, [Exp] = 30, [HeroCard] = 1, [1005] = 1 },
            [w.Equip.CreateFromTemplate(7)!], new Vector2(1, 2), false, () => done++);

        // Granted silently: counts are there, nothing announced yet.
        Assert.Equal((5, 30, 1), (w.Count(Gold), w.Count(Exp), w.Count(HeroCard)));
        // The bag already holds the items here. The notices are owed to the batch's completion, so
        // a batch that is never completed would leave them untold.
        Assert.Empty(w.Of(CommonEventDefine.GotItem));
        // The treasure box is made where the drops fall, the card flies to the top bar, Experience (no world
        // sprite) is shown by its own drop change, gold and the sword fall.
        Assert.Equal(["box 1005 at 1,2"], w.World.Calls);
        Assert.Contains("rewards 20005x1", w.Screens.Calls);
        var change = Assert.IsType<DropChangeData>(Assert.Single(w.Of(CommonEventDefine.DropChange)));
        Assert.Equal((128, 30, Exp), (change.Kind, change.Count, change.ItemId));
        var batch = Assert.IsType<DropChangeItemData>(Assert.Single(w.Of(CommonEventDefine.ShowAnimDrops)));
        Assert.Equal(new Dictionary<int, int> { [Gold] = 5, [Sword] = 1 }, batch.Items);
        Assert.Equal(new Vector2(1, 2), batch.Position);

        // Stands in for the end of the falling animation. It tells the notices held back, items
        // first in the order granted and then the equipment, and runs the done action.
        batch.OnComplete!();

        Assert.Equal([(Gold, 5), (Exp, 30), (HeroCard, 1), (1005, 1), (Sword, 1)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>());
        Assert.Equal(1, done);
        Assert.Contains($"action {HeroCard}", w.Heroes.Calls);
    }

    [Fact]
    public void Each_experience_drop_is_told_with_its_own_numbers_even_one_told_inside_another()
    {
        using var w = new ItemWorld();
        var told = new List<(int Kind, int Count, int ItemId, Vector2 At)>();
        var nested = false;
        w.Bus.AddListener(CommonEventDefine.DropChange, arg =>
        {
            var c = (DropChangeData)arg!;
            told.Add((c.Kind, c.Count, c.ItemId, c.Position));
            // Stops the listener from granting again inside its own grant. The flag stays set, so
            // the last drop of 12 is told just once.
            if (nested) return;
            // A drop granted while this one is told: its change must not stand in for this one.
            nested = true;
            ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Exp] = 7 }, null, new Vector2(5, 5), false, null);
            // Reads the outer change again after the nested grant. If both grants shared one
            // object, this would record 7 at (5, 5) instead of 30 at (1, 2).
            told.Add((c.Kind, c.Count, c.ItemId, c.Position));
        });

        ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Exp] = 30 }, null, new Vector2(1, 2), false, null);
        ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Exp] = 12 }, null, new Vector2(3, 4), false, null);

        Assert.Equal([(128, 30, Exp, new Vector2(1, 2)), (128, 7, Exp, new Vector2(5, 5)), (128, 30, Exp, new Vector2(1, 2)),
            (128, 12, Exp, new Vector2(3, 4))], told);
    }

    [Fact]
    public void A_kills_drops_are_told_once_when_their_show_ends_and_their_batch_comes_back_as_a_new_one()
    {
        using var w = new ItemWorld();
        var drops = new List<DropItemStruct>();
        DropHelper.ParseDropString($"1:({Gold},5,100)", drops);
        ItemTools.GrantDropsWithBoxes(drops, new Vector2(1, 2));
        Assert.Equal(5, w.Count(Gold));
        Assert.Empty(w.Of(CommonEventDefine.GotItem));
        var batch = Assert.IsType<DropChangeItemData>(Assert.Single(w.Of(CommonEventDefine.ShowAnimDrops)));

        // The second call must do nothing: the gold notice is expected once, though the batch is
        // finished twice.
        batch.Finish(null);
        batch.Finish(null);

        Assert.Equal([(Gold, 5)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>());
        // Taken again from the pool it is a batch as a new one is: nothing of the kill's grant is left on it.
        static string Fields(DropChangeItemData b) => string.Join("; ", typeof(DropChangeItemData)
            .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Select(f => f.GetValue(b) is Dictionary<int, int> d ? $"{f.Name}=[{string.Join(",", d)}]" : $"{f.Name}={f.GetValue(b)}"));
        // Both batches are reset to the same position, so any difference in their fields, private
        // ones included, is something the finished grant left behind. Dictionaries are written out
        // by entry, because their default text would hide their contents.
        var fresh = new DropChangeItemData();
        fresh.Reset(new Vector2(3, 4));
        batch.Reset(new Vector2(3, 4));
        Assert.Equal(Fields(fresh), Fields(batch));
    }

    [Fact]
    public void Drops_with_nothing_to_show_are_granted_with_their_notices_and_the_done_action_runs()
    {
        using var w = new ItemWorld();
        var done = false;
        // Experience's icon has no world sprite, so nothing falls and no batch is sent that could
        // carry the notices. They and the done action must therefore run before the call returns.
        ItemTools.GrantAndShowDrops(new Dictionary<int, int> { [Exp] = 10 }, null, Vector2.Zero, false, () => done = true);
        Assert.Equal([(Exp, 10)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>());
        Assert.Empty(w.Of(CommonEventDefine.ShowAnimDrops));
        Assert.True(done);
    }

    /// <summary>
    /// Role 501 has no first list and role 502 has both; Wood marks the ordinary list and Gold the
    /// first one.
    /// </summary>
    private static (Type, DataTableEntityBase[]) Roles =>
        (typeof(Proto_RoleDBModel), [new Proto_RoleEntity { Id = 501, FirstDrops = "", Drops = "1:(5,3,100)" }, new Proto_RoleEntity { Id = 502, FirstDrops = "1:(1,9,100)", Drops = "1:(5,3,100)" }]);

    /// <summary>
    /// Role 501 on its first death has an empty first list and falls back to the ordinary 3 Wood.
    /// Role 502 gives 9 Gold on death one and 3 Wood on death two; the two lists are not added
    /// together.
    /// </summary>
    [Theory]
    [InlineData(501, 1, 3, 0)]
    [InlineData(502, 1, 0, 9)]
    [InlineData(502, 2, 3, 0)]
    public void A_killed_role_drops_its_first_list_on_its_first_death_else_its_second(int role, int deaths, int wood, int gold)
    {
        using var w = new ItemWorld(extraTables: Roles);
        // The count already includes the death being handled, so 1 stands for the first death.
        w.World.Deaths[role] = deaths;
        ItemTools.DropOnKill(role, Vector2.Zero);
        Assert.Equal((wood, gold), (w.Count(Wood), w.Count(Gold)));
    }

    [Fact]
    public void In_a_dungeon_kills_feed_the_run_collection_and_only_gems_are_granted_at_once()
    {
        using var w = new ItemWorld(extraTables: (typeof(Proto_RoleDBModel), [new Proto_RoleEntity { Id = 501, Drops = $"1:(5,3,100)|300:({Gem},1,100)" }]));
        // Must come after the world is built, because its constructor sets the mode to Normal;
        // Dispose sets it back.
        DropHelper.Mode = DropMode.Dungeon;

        ItemTools.DropOnKill(501, Vector2.Zero);

        Assert.Equal(0, w.Count(Wood));
        // The Wood is kept in the run's collection and not in the bag, while the gem goes straight
        // to the gem service.
        Assert.Equal(new Dictionary<int, int> { [Wood] = 3 }, w.Items.RunCollectedItems);
        Assert.Equal([Gem], w.Gems.Made);
        Assert.Single(w.Of(CommonEventDefine.ShowDropsFinished));
        var batch = Assert.IsType<DropChangeItemData>(Assert.Single(w.Of(CommonEventDefine.ShowAnimDrops)));
        // No completion action is attached, so nothing is left to announce when this show ends.
        Assert.Equal((1, (Action?)null), (batch.Count, batch.OnComplete));
    }

    [Fact]
    public void A_pay_box_mission_gives_only_its_treasure_box_which_is_recorded_when_made()
    {
        using var w = new ItemWorld(extraTables: (typeof(Sys_SceneMissionDBModel), [
            new Sys_SceneMissionEntity { Id = 1, MissionTypeName = "PayBox", Reward = "1:(1,50,100)", DropTreasureId = 1009 },
            new Sys_SceneMissionEntity { Id = 2, MissionTypeName = "MissionNPC", Reward = "1:(1,50,100)", DropTreasureId = 1009 }]));

        ItemTools.CheckSceneMissionDrops(1, null);
        Assert.Equal(0, w.Count(Gold));
        // The box is placed half a unit below the leader's Y, 20 - 0.5 = 19.5. The unclaimed entry
        // follows because FakeWorld reports the box as created within the same call.
        Assert.Equal(["box 1009 at 10,19.5", "unclaimed 1009 map 331 at 10,19.5"], w.World.Calls);

        // Another kind grants its reward: rolled here, or as the server answered it.
        ItemTools.CheckSceneMissionDrops(2, null);
        ItemTools.CheckSceneMissionDrops(2, new JsonObject { ["item_dict"] = """{"1":7}""" });
        // The sum shows both ways of granting: 50 rolled from the table plus 7 from the answer,
        // which replaces the roll instead of adding to it.
        Assert.Equal(57, w.Count(Gold));
    }

    // Kill missions finish every few kills, each answered with its reward: read again and again into the kept
    // table, an answer makes nothing once warm and reads as the answer's own parse does.
    [Theory]
    [InlineData("""{"item_dict":{"1":3,"2":2}}""")]
    [InlineData("""{"item_dict":{"1":3,"x":2,"5":"many"}}""")]
    [InlineData("""{"item_dict":{}}""")]
    [InlineData("""{"other":1}""")]
    public void A_mission_reward_answer_is_read_into_the_kept_table_making_nothing_once_warm(string text)
    {
        using var w = new ItemWorld();
        var answer = JsonNode.Parse(text)!.AsObject();
        var parsed = ItemTools.ParseItemsAndEquips(answer).Items;
        // Starts with a stale entry that no answer contains, so the comparison at the end also
        // proves that reading clears the table, even when the answer has no item part.
        var kept = new Dictionary<int, int> { [99] = 1 };
        // Warm-up reads: the table grows to its size and first-use costs are paid before anything
        // is measured.
        for (var i = 0; i < 3; i++) ItemTools.ReadItemDict(answer, kept);
        var bytes = new long[5];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var read = ItemTools.ReadItemDict(answer, kept);
                // The difference is taken before the assertion below, so whatever the assertion
                // allocates is not counted.
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(parsed is not null, read);
            }
        });
        Assert.Equal(parsed ?? [], kept);
        // The answer with unusable entries is exempt from the zero-byte check, but its table must
        // still match the parsed one.
        if (!text.Contains("many", StringComparison.Ordinal)) Assert.All(bytes, b => Assert.Equal(0, b));
    }

    // A run's first answered mission: its reward, even a large one, is read into the table made ready as the stores
    // were wired at the start.
    [Fact]
    public void A_runs_first_mission_reward_answer_is_read_into_the_table_made_ready_at_the_start()
    {
        using var w = new ItemWorld();
        var items = new JsonObject();
        // Twelve entries, each with its id as its count. The answer is built outside the measured
        // block, so its own allocations do not count.
        for (var id = 1; id <= 12; id++) items[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = id;
        var answer = new JsonObject { ["item_dict"] = items };
        // Has to run before the measurement: the block below takes the table, fills it with twelve
        // entries and gives it back, and must allocate nothing.
        ItemTools.KeepRewardTableReady();
        var read = 0;
        var bytes = ThreadBytes.Of(() =>
        {
            var table = ItemTools.TakeRewardTable();
            if (ItemTools.ReadItemDict(answer, table)) read = table.Count;
            ItemTools.GiveBackRewardTable(table);
        });
        Assert.Equal((12, 0L), (read, bytes));
    }

    [Fact]
    public void Item_info_opens_the_form_of_its_kind_or_a_text_popup()
    {
        using var w = new ItemWorld();
        ItemTools.ShowItemInfo(HeroCard, Vector2.Zero, 0);
        ItemTools.ShowItemInfo(Enchant, Vector2.Zero, 0);
        ItemTools.ShowItemInfo(Sword, Vector2.Zero, 0);
        ItemTools.ShowItemInfo(Wood, Vector2.Zero, 0);
        // The hero card opens its target hero, not its own id, and the enchant opens under its
        // item id. The sword's template 7 is found through the template row that names it. Wood's
        // three texts are its id plus 100000, 200000 and 300000, as the item table sets them.
        Assert.Equal([
            $"hero {HeroConfig}", $"enchant {Enchant}", "equipment 3/2/3/7",
            "popup <size=170%><color=#0054FF>T100005</color></size><br><br>T30106T200005<br><br>T30107T300005",
        ], w.Screens.Calls);
    }

    [Fact]
    public void Random_picks_follow_the_weights_and_report_weights_that_never_cover_the_draw()
    {
        using var log = new LogCapture();
        using var w = new ItemWorld();
        // A pool of nothing but 50 makes each draw land halfway. For weights 1, 1, 2 that is 2 of
        // 4, reached at index 1; for 1 and 3 it is 2, past a and inside b; between 10 and 20 it is
        // 15.
        TrueRandomPool.Set(Enumerable.Repeat(50, 1000).ToArray());
        Assert.Equal(1, ItemTools.RandPick([1f, 1f, 2f]));
        Assert.Equal("b", ItemTools.RandPickKey([("a", 1f), ("b", 3f)]));
        Assert.Equal(15f, ItemTools.RandomRange(10f, 20f));
        // Comparisons with NaN are false, so no weight ever covers the draw; the pick falls back
        // to index 0 and logs an error.
        Assert.Equal(0, ItemTools.RandPick([float.NaN, float.NaN]));
        Assert.Contains(log.Errors, e => e.Contains("RandPick(float[]) Error"));
    }
}
