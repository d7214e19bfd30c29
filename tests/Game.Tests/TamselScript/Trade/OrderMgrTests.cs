/*
 * Checks the trading post's order manager in two areas: drawing and selling orders, and the gold
 * box that appears on a timer. The order tests build a manager over in-memory rows with Mgr and,
 * for sales, a real bag filled by Bag, then compare item counts before and after. The gold box
 * tests use Clock, which joins the manager, its timers and a recording world to one hand-set time.
 * Dependencies are passed as delegates, so a test changes a field and the manager sees the new
 * value at its next call.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.ServerModule;
using TamselScript.Trade;

namespace Game.Tests.TamselScript.Trade;

public sealed class OrderMgrTests
{
    private const int Wood = 5, Stone = 2, Coin = 1;

    /// <summary>
    /// Every listed cost item gets the same unit count, so a row with Wood and Stone at unit 6 asks
    /// for 6 of each per lot.
    /// </summary>
    private static Sys_OrderCandidateEntity Row(int id, int level, int[] missions, int unit, int price, params int[] costIds) => new()
    {
        Id = id,
        BuildingLevel = level,
        CostItems = costIds.Select(c => new Sys_OrderCandidateEntity.ResRequireItem(c, unit)).ToList(),
        RequireMissions = missions.ToList(),
        RewardItemId = Coin,
        RewardCount = price,
    };

    private static Sys_OrderBuildingUpgradeEntity Level(int level, int count) => new() { Level = level, OrderCount = count };

    /// <summary>
    /// The item table is set up before the bag is built, and Recover then loads the counts a test
    /// asks for. Coin starts at 0, so its count after a sale is exactly what the sale paid.
    /// </summary>
    private static BagMgr Bag(int wood, int stone)
    {
        TableFixture.Manager((typeof(Sys_ItemIdDBModel), [
            new Sys_ItemIdEntity { Id = Wood, Kind = 1, InitialCount = 99999999 },
            new Sys_ItemIdEntity { Id = Stone, Kind = 1, InitialCount = 99999999 },
            new Sys_ItemIdEntity { Id = Coin, Kind = 1, InitialCount = 99999999 },
        ]));
        var bag = new BagMgr((_, _, _, _, _) => { }, (_, _) => R3.Disposable.Empty);
        var items = new JsonArray(
            new JsonObject { ["item_id"] = Wood, ["item_uid"] = Wood, ["num"] = wood },
            new JsonObject { ["item_id"] = Stone, ["item_uid"] = Stone, ["num"] = stone },
            new JsonObject { ["item_id"] = Coin, ["item_uid"] = Coin, ["num"] = 0 });
        bag.Recover(new JsonObject { ["bag"] = items });
        return bag;
    }

    /// <summary>
    /// The seed is fixed, so a run's draws repeat. Level 1 is listed twice, with 5 and 9 orders,
    /// and the test of the cap expects 5, so the first entry has to win.
    /// </summary>
    private static OrderMgr Mgr(IReadOnlyList<Sys_OrderCandidateEntity> rows, int seed = 7, ItemFactory? items = null, params int[] reached) => new(new Random(seed))
    {
        Candidates = () => rows,
        Levels = () => [Level(1, 5), Level(2, 1), Level(1, 9)],
        IsMainlineReached = m => reached.Contains(m),
        Items = () => items,
    };

    public static TheoryData<string, int, int[], int[]> Picks => new()
    {
        // rows: 1..3 open at level 1, 4 of level 2, 5 needs mission 900, 6 needs 901 (reached)
        { "all open rows of level 1, no row twice", 1, [901], [1, 2, 3, 6] },
        { "a mission not reached keeps its row out", 1, [], [1, 2, 3] },
        { "level 2 offers one of its own", 2, [], [4] },
        { "a level without a row offers nothing", 3, [], [] },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void Orders_are_drawn_from_the_open_rows_of_the_level(string because, int level, int[] reached, int[] expected)
    {
        var rows = new[]
        {
            Row(1, 1, [], 2, 1, Wood), Row(2, 1, [], 1, 3, Wood), Row(3, 1, [], 10, 1, Stone),
            Row(4, 2, [], 4, 5, Wood), Row(5, 1, [900], 1, 1, Wood), Row(6, 1, [901], 1, 1, Stone),
        };
        var mgr = Mgr(rows, reached: reached);
        // The manager starts at level 1, so level - 1 upgrades reach the wanted one. Level 3 lies
        // past the last listed level; if the second upgrade stopped at 2, row 4 would be offered
        // and that case would fail.
        for (var i = 1; i < level; i++) mgr.Upgrade(null);
        var seen = new HashSet<int>();
        for (var draw = 0; draw < 20; draw++)
        {
            var picks = mgr.PickOrders().Select(r => r.Id).ToArray();
            Assert.True(picks.Length == picks.Distinct().Count(), because);
            Assert.Equal(expected.Order(), picks.Order());
            // An empty pick records 0 here, which is harmless because the check on differing
            // leaders runs only when more than one row is expected.
            seen.Add(picks.FirstOrDefault());
        }
        // The draw is random: with more than one row open, different rows lead.
        if (expected.Length > 1) Assert.True(seen.Count > 1, because);
    }

    [Fact]
    public void The_order_count_caps_the_pick_and_upgrade_raises_the_level_by_one()
    {
        // Eight rows are open but the level allows five, so the cap and not the supply decides the
        // length. All rows belong to level 1, which is why the pick is empty after the upgrade.
        var rows = Enumerable.Range(1, 8).Select(i => Row(i, 1, [], 1, 1, Wood)).ToArray();
        var mgr = Mgr(rows);
        Assert.Equal(5, mgr.PickOrders().Length);
        var answers = new List<bool>();
        mgr.Upgrade(answers.Add);
        Assert.Equal(2, mgr.TradeLevel);
        Assert.Equal([true], answers);
        Assert.Empty(mgr.PickOrders());
        Assert.False(mgr.CanUpgrade);
    }

    /// <summary>
    /// With unit 6 and price 4, selling 20 makes 3 whole lots and pays 12, yet all 20 of each
    /// resource are taken, including the 2 left over. With unit 1 and price 3, 20 units pay 60.
    /// Selling 5 at unit 6 fills no lot, so the sale is refused and the bag stays as it was.
    /// </summary>
    [Theory]
    [InlineData("20 of each of two resources, paid per whole lot", 6, 4, 20, 20, 20, true, 0, 0, 12)]
    [InlineData("one short of the second: nothing taken", 4, 5, 20, 19, 20, false, 20, 19, 0)]
    [InlineData("a lot cheaper than it pays: paid per unit", 1, 3, 30, 30, 20, true, 10, 10, 60)]
    [InlineData("less than a lot pays nothing and is refused", 6, 4, 20, 20, 5, false, 20, 20, 0)]
    [InlineData("selling nothing is refused", 4, 5, 20, 20, 0, false, 20, 20, 0)]
    [InlineData("a negative amount is refused, not turned into a grant", 4, 5, 20, 20, -8, false, 20, 20, 0)]
    public void A_sale_takes_the_amount_of_every_resource_and_pays_from_the_row(string because, int unit, int price, int wood, int stone,
        int sell, bool ok, int woodAfter, int stoneAfter, int coins)
    {
        var items = new ItemFactory(Bag(wood, stone));
        var mgr = Mgr([Row(1, 1, [], unit, price, Wood, Stone)], items: items);
        // The request's own reward is ignored: the row decides.
        Assert.True(ok == mgr.MakeTrade(new TradeData(1, sell, 999_999)), because);
        Assert.Equal((woodAfter, stoneAfter, coins), (items.GetItemCount(Wood), items.GetItemCount(Stone), items.GetItemCount(Coin)));
    }

    [Fact]
    public void A_sale_of_an_unknown_order_is_refused()
    {
        var items = new ItemFactory(Bag(20, 20));
        Assert.False(Mgr([Row(1, 1, [], 1, 1, Wood)], items: items).MakeTrade(new TradeData(42, 5)));
        Assert.Equal(20, items.GetItemCount(Wood));
    }

    /// <summary>
    /// Answers each request at once, inside the call, so a test can check the result directly after
    /// CheckGoldBox. Every box gets the same uid until NextUid is changed.
    /// </summary>
    private sealed class Box : IItemWorld
    {
        public readonly List<(int Config, Vector2 At)> Made = new();
        public bool Refuse;
        public int NextUid = 77;
        public void CreateTreasureBox(int boxConfigId, Vector2 position, Action<bool, int>? done)
        {
            // The request is recorded before it is answered, so Made counts refused attempts too.
            Made.Add((boxConfigId, position));
            if (Refuse) done?.Invoke(false, 0);
            else done?.Invoke(true, NextUid);
        }
        public int RoleDeathCount(int roleId) => 0;
        public Vector2 LeaderPosition => Vector2.Zero;
        public int CurrentMapId => 0;
        public void AddUnclaimedTreasureBox(int treasureId, int mapId, Vector2 position) { }
        public void EndLease(int leaseKind, int itemId) { }
    }

    /// <summary>
    /// Timers and manager read the same Now, so moving that one field ages the marked time and
    /// moves the manager's clock together.
    /// </summary>
    private sealed class Clock
    {
        public long Now = 1_000 * TimeSpan.TicksPerDay;
        public readonly Box World = new();
        public readonly List<(int, int)> Broadcasts = new();
        public readonly TimerEventMgr Timers;
        public readonly OrderMgr Mgr;
        public bool InWorld = true;

        public Clock()
        {
            Timers = new TimerEventMgr(new NetDataManager(HttpNetworkSystem.Instance, () => "http://127.0.0.1:1"), () => Now);
            Mgr = new OrderMgr(new Random(1))
            {
                IsWorldReady = () => InWorld,
                Timers = () => Timers,
                ServerTicks = () => Now,
                World = () => World,
                Constants = () => new ParameterConstDefine(),
                Broadcast = Broadcasts.Add,
            };
        }
    }

    /// <summary>
    /// The comparison is strict: at exactly ten minutes there is no box, and one tick later there
    /// is.
    /// </summary>
    [Theory]
    [InlineData(9 * TimeSpan.TicksPerMinute, 0)]
    [InlineData(10 * TimeSpan.TicksPerMinute, 0)]
    [InlineData(10 * TimeSpan.TicksPerMinute + 1, 1)]
    public void The_gold_box_comes_only_after_more_than_the_interval(long age, int made)
    {
        using var host = new TestHost();
        var c = new Clock();
        // Without this mark the first check would make a box at once, as an unmarked timer does
        // not hold it back, and the two cases expecting 0 would fail.
        c.Timers.MarkTime(OrderMgr.GoldBoxTimer);
        c.Now += age;
        c.Mgr.CheckGoldBox();
        Assert.Equal(made, c.World.Made.Count);
        if (made == 0) return;
        Assert.Equal((1003, OrderMgr.GoldBoxPositionValue), c.World.Made[0]);
        Assert.Equal(77, c.Mgr.GoldBoxUid);
        Assert.Equal(c.Now, c.Timers.GetTime(OrderMgr.GoldBoxTimer));
        Assert.Equal([(2022, 113)], c.Broadcasts);
    }

    [Fact]
    public void The_gold_box_waits_for_the_world_stands_until_opened_and_the_interval_restarts_at_the_opening()
    {
        using var host = new TestHost();
        var c = new Clock { InWorld = false };
        c.Mgr.CheckGoldBox();
        Assert.Empty(c.World.Made);

        // Never marked: the first check in the world makes one; a refusal changes nothing and is tried again.
        c.InWorld = true;
        c.World.Refuse = true;
        c.Mgr.CheckGoldBox();
        // The one entry in Made is the refused attempt. The uid stays 0 and the timer stays at -1,
        // its unmarked value, so the next check may try again without waiting.
        Assert.Equal((1, 0, -1L), (c.World.Made.Count, c.Mgr.GoldBoxUid, c.Timers.GetTime(OrderMgr.GoldBoxTimer)));
        c.World.Refuse = false;
        c.Mgr.CheckGoldBox();
        Assert.Equal(77, c.Mgr.GoldBoxUid);

        // Standing box: no second one however long it stands; another box opening does not count.
        c.Now += TimeSpan.TicksPerHour;
        c.Mgr.CheckGoldBox();
        c.Mgr.OnBoxOpened(78);
        // The uid arrives as a loosely typed argument, and the text "77" must not match the number
        // 77; the box is still standing after both calls.
        c.Mgr.OnBoxOpened("77");
        Assert.Equal((2, 77), (c.World.Made.Count, c.Mgr.GoldBoxUid));

        c.Mgr.OnBoxOpened(77);
        var opened = c.Now;
        // Opening clears the uid and marks the timer anew, so the interval runs from the opening
        // and not from the hour-older creation.
        Assert.Equal((0, opened), (c.Mgr.GoldBoxUid, c.Timers.GetTime(OrderMgr.GoldBoxTimer)));
        c.Now += 10 * TimeSpan.TicksPerMinute;
        c.Mgr.CheckGoldBox();
        Assert.Equal(2, c.World.Made.Count);
        // Made already holds the refused attempt and the first box. Exactly ten minutes after the
        // opening it stays at 2, and one more tick brings the third entry.
        c.Now += 1;
        c.Mgr.CheckGoldBox();
        Assert.Equal(3, c.World.Made.Count);
    }
}
