/*
 * Drives the bag in ItemWorld through grants, costs, silent grants and dungeon-run collection, and
 * checks the counts, events and service calls that result. A test seeds the bag with JSON from
 * Bag, calls RefreshDerivedState where the level or statue stage matters, changes items through
 * w.Items, then reads what the world's services recorded. Normal grants announce themselves at
 * once, while silent ones leave their notices to be queued under a key and flushed later. Two
 * tests compare allocated bytes and need warm-up runs before they measure.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Main;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

public class ItemFactoryTests
{
    /// <summary>
    /// Builds the bag's JSON array with one object per entry. Counted resources are seeded with
    /// their item id as uid, while pieces of equipment get uids of their own, so several entries
    /// can share one item id.
    /// </summary>
    private static string Bag(params (int Uid, int Id, int Num)[] entries) =>
        new JsonArray(entries.Select(e => (JsonNode)new JsonObject { ["item_id"] = e.Id, ["item_uid"] = e.Uid, ["num"] = e.Num }).ToArray()).ToJsonString();

    [Fact]
    public void Experience_across_two_thresholds_up_to_the_last_level_raises_one_level_at_a_time()
    {
        // Levels need 0, 100, 250 and 450 Experience; 4 is the last row.
        using var w = new ItemWorld(Bag((Exp, Exp, 120)));
        // 120 Experience lies between 100 and 250, which gives level 2 and next level 3. Deriving
        // the level this way raises no level-up event, so the events seen later come from the
        // grant alone.
        w.Items.RefreshDerivedState();
        Assert.Equal((2, 3), (w.Items.PlayerLevel, w.Items.NextPlayerLevel));
        Assert.Empty(w.Of(CommonEventDefine.LvUp));

        w.Items.AddItem(Exp, 400, ItemChangeReason.Drops);

        // 120 + 400 = 520 passes both 250 and 450, so levels 3 and 4 are each announced, in order,
        // with a screen and a leader update for both. With no row after 4, the next level stays 4
        // and the progress is full.
        Assert.Equal([3, 4], w.Of(CommonEventDefine.LvUp).Cast<int>());
        Assert.Equal(["FormLvUp", "FormLvUp"], w.Screens.Calls.Where(c => c == "FormLvUp"));
        Assert.Equal(["leader level 3", "leader level 4"], w.Heroes.Calls);
        Assert.Equal((4, 4), (w.Items.PlayerLevel, w.Items.NextPlayerLevel));
        Assert.Equal(1f, ItemTools.LevelProgress);

        // At the last level more Experience raises nothing.
        w.Items.AddItem(Exp, 1000, ItemChangeReason.Drops);
        Assert.Equal(2, w.Of(CommonEventDefine.LvUp).Count);
    }

    [Fact]
    public void The_level_and_its_progress_come_from_the_loaded_experience_without_events()
    {
        using var w = new ItemWorld(Bag((Exp, Exp, 175)));
        // Before the level is derived there is no level and no progress (not a full bar).
        Assert.Equal((0, 0f), (ItemTools.PlayerLevel, ItemTools.LevelProgress));
        w.Items.RefreshDerivedState();

        Assert.Equal(2, ItemTools.PlayerLevel);
        // Progress is the share of the way from this level's threshold to the next: (175 - 100) /
        // (250 - 100) = 0.5. After 50 more it is 125 / 150 = 0.8333, still below 250, so no
        // level-up follows.
        Assert.Equal(0.5f, ItemTools.LevelProgress, 3);
        Assert.Empty(w.Of(CommonEventDefine.LvUp));

        w.Items.AddItem(Exp, 50, ItemChangeReason.Drops);
        Assert.Equal(0.8333f, ItemTools.LevelProgress, 3);
        Assert.Empty(w.Of(CommonEventDefine.LvUp));
    }

    [Fact]
    public void The_weapon_statue_stage_follows_its_experience_and_a_new_stage_tells_the_power_bar()
    {
        using var w = new ItemWorld();
        w.Items.RefreshDerivedState();
        // The state holds the stage, the total experience and the next stage. With stages at 100
        // and 300, a total of 150 gives stage 1, 160 stays there, and 660 reaches stage 2, the
        // last row.
        Assert.Equal(new WeaponStatueState(0, 0, 1), w.Items.WeaponStatueStage);

        w.Items.AddItem(StatueExp, 150, ItemChangeReason.Drops);
        Assert.Equal(new WeaponStatueState(1, 150, 2), w.Items.WeaponStatueStage);
        w.Items.AddItem(StatueExp, 10, ItemChangeReason.Drops);
        w.Items.AddItem(StatueExp, 500, ItemChangeReason.Drops);

        Assert.Equal(new WeaponStatueState(2, 660, 2), w.Items.WeaponStatueStage);
        // Three grants but two announcements: the grant of 10 moves no stage, so it raises neither
        // the statue event nor the bar update with -1.
        Assert.Equal(2, w.Of(CommonEventDefine.WeaponStatueAddExp).Count);
        Assert.Equal(2, w.Of(ItemEventDefine.UpdateBar).Count(a => (int)a! == -1));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_first_hero_card_creates_its_hero_in_the_main_team_while_fewer_than_four_are_owned(int owned, bool joins)
    {
        using var w = new ItemWorld();
        // Fills the roster with other heroes, because the choice between main team and reserve
        // depends on how many are owned before the card arrives: with 3 the new hero joins, with 4
        // it stays out.
        for (var i = 0; i < owned; i++) w.Heroes.ByConfig[9000 + i] = 1 + i;

        w.Items.AddItem(HeroCard, 5, ItemChangeReason.DrawCard);

        var hero = w.Heroes.ByConfig[HeroConfig];
        // The order matters: the hero is created first, because its uid is used by the team, sync
        // and refresh calls that follow.
        Assert.Equal([
            $"create {HeroConfig}", joins ? $"join {hero} True" : $"out of team {hero}", $"sync {hero}", $"refresh {hero}",
            $"action {HeroCard}", $"new hero {hero}",
        ], w.Heroes.Calls);
        // All five cards stay in the bag; creating the hero uses none of them up.
        Assert.Equal(5, w.Count(HeroCard));

        // A second grant of the same card creates nothing and is not new.
        w.Heroes.Calls.Clear();
        w.Items.AddItem(HeroCard, 1, ItemChangeReason.DrawCard);
        // The create, team, sync and action calls fall away, while the refresh and the "new hero"
        // call come again with the same uid.
        Assert.Equal([$"refresh {hero}", $"new hero {hero}"], w.Heroes.Calls);
    }

    [Fact]
    public void Grants_go_to_the_owner_of_their_kind()
    {
        using var w = new ItemWorld();

        w.Items.AddItem(Gem, 3, ItemChangeReason.Drops);
        w.Items.AddItem(Enchant, 2, ItemChangeReason.Drops);
        w.Items.AddItem(Enchant, 1, ItemChangeReason.Drops);
        w.Items.CostItem(Enchant, 10, ItemChangeReason.EnchhantUpgrade);

        // Every gem of the grant is made; gems raise no got-item notice.
        Assert.Equal([Gem, Gem, Gem], w.Gems.Made);
        // 2 + 1 copies remain after a cost of 10: costing an enchantment takes nothing and raises
        // no cost event.
        Assert.Equal(3, w.Enchants.Copies[Enchant]);
        Assert.Equal([Enchant, Enchant], w.Of(CommonEventDefine.GotItem).Select(a => (((int, int))a!).Item1));
        Assert.Empty(w.Of(CommonEventDefine.CostItem));
        // Equipment cannot be granted by item id through AddItem, which throws for it; pieces
        // reach the store through the equipment service.
        var e = Assert.Throws<InvalidOperationException>(() => w.Items.AddItem(Sword, 1, ItemChangeReason.Drops));
        Assert.Equal("Create EquipItem Error", e.Message);
        Assert.Throws<InvalidOperationException>(() => w.Items.AddItem(Axe, 1, ItemChangeReason.Drops));
    }

    [Fact]
    public void Costs_spend_counted_items_and_tell_the_screens_with_the_asked_count()
    {
        using var w = new ItemWorld(Bag((Meat, Meat, 4)));

        w.Items.CostItems([(Meat, 10), (Sword, 1)], ItemChangeReason.MemberUpgrade);

        // Asking 10 of 4 held empties the count and does not go below zero, yet the event carries
        // the asked 10. The sword in the same list raises no cost event.
        Assert.Equal(0, w.Count(Meat));
        Assert.Equal([(Meat, 10)], w.Of(CommonEventDefine.CostItem).Cast<(int, int)>());
        // The record also holds events of other families, such as the cost event, so only the item
        // UI keys are compared.
        Assert.Equal([ItemEventDefine.UpdateBar, ItemEventDefine.UpdateTileUI, ItemEventDefine.UpdateInteractUI, ItemEventDefine.UpdateHeroUpgrade,
            ItemEventDefine.UpdateReport], w.Events.Where(x => x.Key.StartsWith("ItemEventDefine")).Select(x => x.Key));
    }

    [Fact]
    public void Counts_are_read_per_kind_and_an_unknown_id_counts_zero_with_an_error()
    {
        using var log = new LogCapture();
        using var w = new ItemWorld(Bag((1001, Sword, 1), (1002, Sword, 1), (1003, Sword, 1), (Gold, Gold, 9)));

        // Three sword entries read as 1, not 3, while gold reads its stored number. A negative id
        // gives 0 without an error, which has to be checked before the unknown id below logs one.
        Assert.Equal(1, w.Count(Sword));
        Assert.Equal(9, w.Count(Gold));
        Assert.Equal(0, w.Count(-3));
        Assert.Empty(log.Errors);
        Assert.Equal(0, w.Count(424242));
        Assert.Contains(log.Errors, l => l.Contains("itemConfig is null !! >>424242"));
        Assert.True(w.Items.HasResourceEntry(Gold));
        Assert.False(w.Items.HasResourceEntry(Sword));

        var first = w.Items.ItemIdsOfKind(100);
        // The second call returns the same list instance, so callers share it and must not change
        // it. It has one element per entry, repeats included.
        Assert.Same(first, w.Items.ItemIdsOfKind(100));
        Assert.Equal([Sword, Sword, Sword], first);
    }

    [Fact]
    public void Silent_grants_answer_what_they_created_and_their_notices_run_once_when_flushed()
    {
        using var w = new ItemWorld(Bag((Exp, Exp, 90)));
        w.Items.RefreshDerivedState();

        // The answer maps an item id to what its grant created, and is null when nothing was
        // created, as with gold. Experience goes from 90 to 110 and passes 100, but the level-up
        // waits for the flush.
        Assert.Null(w.Items.AddItemsSilently(new Dictionary<int, int> { [Gold] = 100 }));
        var created = w.Items.AddItemsSilently(new Dictionary<int, int> { [HeroCard] = 1, [Exp] = 20 });
        Assert.Equal(new Dictionary<int, int> { [HeroCard] = HeroConfig }, created);
        Assert.Empty(w.Of(CommonEventDefine.GotItem));
        Assert.Empty(w.Of(CommonEventDefine.LvUp));

        // Both notices wait under key 7. Flushing 99 leaves them alone, and DeferredKeyCount is 1
        // because it counts keys, not notices. The second flush of 7 finds nothing, so each event
        // appears once.
        w.Items.QueueDeferredNotice(ItemFactory.NoticeFollowUp, Exp, 0, 7);
        w.Items.QueueDeferredNotice(ItemFactory.NoticeGotItem, Exp, 20, 7);
        w.Items.FlushDeferredNotices(99);
        Assert.Equal(1, w.Items.DeferredKeyCount);
        w.Items.FlushDeferredNotices(7);
        w.Items.FlushDeferredNotices(7);

        Assert.Equal([2], w.Of(CommonEventDefine.LvUp).Cast<int>());
        Assert.Equal([(Exp, 20)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>());
        Assert.Equal(0, w.Items.DeferredKeyCount);
    }

    // A hand-in's costs come as a list once its save is confirmed: paid from it, they make nothing beside paying
    // each of them alone.
    [Fact]
    public void Costs_paid_from_a_list_make_nothing_beside_paying_each_alone()
    {
        using var w = new ItemWorld(Bag((Gold, Gold, 900), (Wood, Wood, 90)));
        var costs = new List<(int ItemId, int Count)> { (Gold, 1), (Wood, 1) };
        long Bytes(Action pay)
        {
            // The recorders are emptied before measuring so that sends kept from an earlier run
            // don't pile up and make their lists grow inside the measured part.
            w.Events.Clear();
            w.Sent.Clear();
            return ThreadBytes.Of(() =>
            {
                for (var i = 0; i < 20; i++) pay();
            });
        }
        void FromList() => w.Items.CostItems(costs, ItemChangeReason.DeliverSceneMission);
        void EachAlone()
        {
            w.Items.CostItem(Gold, 1, ItemChangeReason.DeliverSceneMission);
            w.Items.CostItem(Wood, 1, ItemChangeReason.DeliverSceneMission);
        }
        // The first run of each way is thrown away, so one-time allocations don't count against
        // either.
        Bytes(FromList);
        Bytes(EachAlone);
        var (list, alone) = (Bytes(FromList), Bytes(EachAlone));
        // Four runs of 20 payments take 80 of each item. The 90 wood seeded covers that, so no
        // payment runs short and every one does the same work.
        Assert.Equal((900 - 80, 90 - 80), (w.Count(Gold), w.Count(Wood)));
        Assert.Equal(alone, list);
    }

    [Fact]
    public void Pick_ups_of_ever_new_amounts_tell_each_amount_and_cost_no_more_than_one_amount_again_and_again()
    {
        using var w = new ItemWorld();
        long told = 0;
        // Adds up the amounts the listeners receive, so a dropped or repeated notice shows as a
        // wrong total.
        w.Bus.AddListener(CommonEventDefine.GotItem, arg => told += arg is ValueTuple<int, int> p ? p.Item2 : 0);
        // Each amount lands as a kill's drops do: noticed when its flight ends.
        long Landed(Func<int, int> amount)
        {
            w.Events.Clear();
            w.Screens.Calls.Clear();
            return ThreadBytes.Of(() =>
            {
                for (var i = 0; i < 50; i++)
                {
                    w.Items.QueueDeferredNotice(ItemFactory.NoticeGotItem, Wood, amount(i), 7);
                    w.Items.FlushDeferredNotices(7);
                }
            });
        }
        // Warm-up run whose bytes are ignored; the next one, with the same amount, is the
        // baseline.
        Landed(_ => 83000);
        var same = Landed(_ => 83000);
        told = 0;
        var fresh = Landed(i => 83100 + i);
        // The amounts run from 83100 to 83149, so the total is 50 * 83100 plus 0 + 1 + ... + 49 =
        // 1225. Equal bytes below mean that an amount not seen before costs no more than a
        // repeated one.
        Assert.Equal(50 * 83100 + 49 * 50 / 2, told);
        Assert.Equal([(Wood, 83100), (Wood, 83149)], w.Of(CommonEventDefine.GotItem).Cast<(int, int)>().Where(e => e.Item2 is 83100 or 83149));
        Assert.Equal(same, fresh);
    }

    [Fact]
    public void A_dungeon_run_collects_items_and_equipment_and_grants_them_when_asked()
    {
        using var w = new ItemWorld();
        w.Items.CollectRunItems(new Dictionary<int, int> { [Gold] = 5 });
        w.Items.CollectRunItems(new Dictionary<int, int> { [Gold] = 7, [Wood] = 1 });
        w.Items.CollectRunEquips([w.Equip.CreateFromTemplate(7)!]);

        // Counts of one id add up, 5 + 7 = 12 gold, while a piece of equipment is listed under its
        // own uid with a count of 1.
        Assert.Equal("1:1x12 5:5x1 1001:30101x1", string.Join(" ", w.Items.RunCollectedItemList().Select(e => $"{e.Uid}:{e.ItemId}x{e.Count}")));
        w.Items.GrantRunCollected();
        Assert.Equal(12, w.Count(Gold));
        Assert.Equal(["add 1001"], w.Equip.Calls);
        w.Items.ClearRunCollected();
        Assert.Empty(w.Items.RunCollectedItemList());
    }
}
