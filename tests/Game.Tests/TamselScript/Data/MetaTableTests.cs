/*
 * Loads small in-memory tables through the TableFixture helpers and checks the lookups that the
 * table models derive from their rows. Manager builds two tables together where one reads the
 * other, as teleports take their map from the buildings; Load builds a single table. The order of
 * the rows is part of the input, since several expectations rest on first-seen or file order. The
 * ad tests also replace the static AdServices.Exchange with a fake that holds back its callbacks,
 * so they must call Reset in a finally block or the fake would leak into later tests.
 */
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

// Ad offers, building teleports, check-in, daily tasks, card draws.
public class MetaTableTests
{
    private static Sys_BuildingEntity Building(int id, int map) => new() { Id = id, MapId = map };
    /// <summary>
    /// A teleport row carries no map here; it is joined to the building with the same Id, so
    /// Teleport(3) lands on the map of Building(3, ...).
    /// </summary>
    private static Building_TeleportEntity Teleport(int id) => new() { Id = id };

    [Fact]
    public void Teleports_are_grouped_by_the_map_of_their_building_in_first_seen_order()
    {
        // Buildings 1 and 3 share map 5, building 2 is on map 3, and 4 and 6 share map 101. The
        // maps are therefore first met as 5, 3, 101, which a sorted list would not give.
        var m = Manager(
            (typeof(Sys_BuildingDBModel), new DataTableEntityBase[] { Building(1, 5), Building(2, 3), Building(3, 5), Building(4, 101), Building(6, 101) }),
            (typeof(Building_TeleportDBModel), new DataTableEntityBase[] { Teleport(1), Teleport(2), Teleport(3), Teleport(4), Teleport(6) }));
        var t = m.Building_Teleport!;
        Assert.Equal(new[] { 5, 3, 101 }, t.MapIds);
        Assert.Equal(new[] { 1, 3 }, t.GetByMap(5)!.Select(r => r.Id));
        // Teleports 4 and 6 are both on map 101, and the single one kept for that map is 6, the
        // later row.
        Assert.Equal(6, t.Map101Teleport!.Id);
        Assert.Null(t.GetByMap(7));
    }

    [Fact]
    public void Teleports_loaded_before_their_buildings_are_indexed_once_the_buildings_load()
    {
        var m = new DataTableManager();
        // Both models are created in the same manager before either has bytes, so the test can
        // choose the load order itself.
        var buildings = (Sys_BuildingDBModel)m.GetOrCreate(DataTableManager.Catalogue.Single(s => s.TableType == typeof(Sys_BuildingDBModel)));
        var teleports = (Building_TeleportDBModel)m.GetOrCreate(DataTableManager.Catalogue.Single(s => s.TableType == typeof(Building_TeleportDBModel)));
        teleports.LoadFromBytes(Bytes(typeof(Building_TeleportEntity), Teleport(1)));
        // The teleport rows are in, but without buildings their maps are unknown: the lookup
        // answers null instead of throwing.
        Assert.Null(teleports.GetByMap(5));
        Assert.Null(teleports.MapIds);

        // Loading the buildings is enough to build the teleport index; the teleport bytes are not
        // loaded a second time.
        buildings.LoadFromBytes(Bytes(typeof(Sys_BuildingEntity), Building(1, 5)));
        Assert.Single(teleports.GetByMap(5)!);
    }

    [Fact]
    public void A_teleport_whose_building_has_no_row_is_logged_and_left_out()
    {
        // The capture has to be open before Manager runs, or a line logged during loading would be
        // missed.
        using var log = new LogCapture();
        var m = Manager(
            (typeof(Sys_BuildingDBModel), new DataTableEntityBase[] { Building(1, 5) }),
            (typeof(Building_TeleportDBModel), new DataTableEntityBase[] { Teleport(1), Teleport(9) }));
        Assert.Equal(new[] { 1 }, m.Building_Teleport!.GetByMap(5)!.Select(r => r.Id));
        Assert.Contains(log.Lines, l => l.Contains("ID >>9"));
    }

    [Fact]
    public void Check_in_days_are_grouped_by_name_in_file_order_and_unnamed_rows_belong_nowhere()
    {
        // Row 4 has no GroupName, so it must show up under no key at all, not even an empty one.
        var t = Load<CheckIn_BaseDBModel>(
            new CheckIn_BaseEntity { Id = 1, GroupName = "A" }, new CheckIn_BaseEntity { Id = 2, GroupName = "B" },
            new CheckIn_BaseEntity { Id = 3, GroupName = "A" }, new CheckIn_BaseEntity { Id = 4 });
        Assert.Equal(new[] { 1, 3 }, t.Groups["A"]);
        // The keys are sorted before comparing because the enumeration order of a dictionary is
        // not something to rely on.
        Assert.Equal(new[] { "A", "B" }, t.Groups.Keys.OrderBy(k => k));
    }

    /// <summary>
    /// Stands in for the exchange service and lets a test decide when the answer arrives, so the
    /// state between request and answer can be checked too.
    /// </summary>
    private sealed class FakeExchange : global::TamselScript.AdModule.IAdExchange
    {
        public global::TamselScript.AdModule.AdExchangeRecord? Record;
        public readonly List<int> FormsShown = new();
        public readonly List<Action> Pending = new();
        /// <summary>
        /// The lambda reads Record when the pending action is run, not when the request is made, so
        /// a test may still change Record in between.
        /// </summary>
        public void GetExchangeItem(int offerId, Action<global::TamselScript.AdModule.AdExchangeRecord?> callback) => Pending.Add(() => callback(Record));
        public void RecordAdShown(int configId, Action<int> onCount) { }
        public void ShowOfferForm(int offerId) => FormsShown.Add(offerId);
    }

    /// <summary>
    /// The limit is 3: two views leave one more, three are no longer below it, and a disabled
    /// record is refused even with zero views.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(0, false, false)]
    public void An_offer_may_be_watched_while_its_record_is_enabled_and_below_the_limit(int watched, bool enabled, bool expected)
    {
        var service = new FakeExchange { Record = new global::TamselScript.AdModule.AdExchangeRecord(1002, watched, enabled) };
        global::TamselScript.AdModule.AdServices.Exchange = service;
        try
        {
            var t = Load<Ad_GetItemDBModel>(new Ad_GetItemEntity { Id = 1002, LimitTimes = 3, Reward = "1:(3,100,100)" });
            var answers = new List<bool>();
            t.OfferAdExchange(1002, answers.Add);
            // Nothing may be answered before the record has arrived; the offer waits for the
            // exchange callback.
            Assert.Empty(answers);
            // Single also proves that the offer asked for exactly one record; the trailing call
            // then delivers it.
            service.Pending.Single()();
            Assert.Equal(expected, answers.Single());
            Assert.Equal(expected ? new[] { 1002 } : Array.Empty<int>(), service.FormsShown);
            Assert.Equal(100, t.Get(1002)!.RewardList!.Single().DropItemNum);
        }
        finally { global::TamselScript.AdModule.AdServices.Reset(); }
    }

    [Fact]
    public void An_offer_without_a_record_is_refused_and_opens_nothing()
    {
        var service = new FakeExchange { Record = null };
        global::TamselScript.AdModule.AdServices.Exchange = service;
        try
        {
            var t = Load<Ad_GetItemDBModel>(new Ad_GetItemEntity { Id = 1, LimitTimes = 3 });
            bool? answer = null;
            t.OfferAdExchange(1, a => answer = a);
            service.Pending.Single()();
            // The nullable bool matters: Assert.False fails on null as well, so this also proves
            // that the callback was called.
            Assert.False(answer);
            Assert.Empty(service.FormsShown);
            // The row was given no Reward text, which leaves the list null rather than empty.
            Assert.Null(t.Get(1)!.RewardList);
        }
        finally { global::TamselScript.AdModule.AdServices.Reset(); }
    }

    private static DailyTask_BasicEntity Task(int id, int chain, string target = "", int period = 0) =>
        new() { Id = id, ChainOrder = chain, Target = target, PeriodType = period };

    [Fact]
    public void The_task_chain_holds_the_chained_tasks_by_order_and_pairs_neighbours()
    {
        // ChainOrder 0 keeps task 11 out of the chain. The others sort by order 1, 2, 3 into 12,
        // 13, 10, whatever their ids or file positions.
        var t = Load<DailyTask_BasicDBModel>(Task(10, 3), Task(11, 0), Task(12, 1), Task(13, 2));
        Assert.Equal(new[] { 12, 13, 10 }, t.ChainList.Select(r => r.Id));
        // The last task has no successor, so it is paired with the one before it. Id 0 yields the
        // first two tasks, the same pair as the head 12 gives with its successor.
        Assert.Equal(new[] { 13, 10 }, t.GetChainPair(10));
        Assert.Equal(new[] { 12, 13 }, t.GetChainPair(0));
        Assert.Equal(new[] { 12, 13 }, t.GetChainPair(12));
        Assert.Null(t.GetChainPair(11));
        Assert.False(t.Get(11)!.IsInChain);
    }

    /// <summary>
    /// With two groups the last wins, so "(5,10)(6,20)" gives (6, 20). Empty text gives (0, 0), and
    /// a part that is not a number reads as 0 without spoiling its neighbour: "(3,x)" gives (3, 0).
    /// </summary>
    [Theory]
    [InlineData("(5,10)(6,20)", 6, 20)]
    [InlineData("", 0, 0)]
    [InlineData("(3,x)", 3, 0)]
    public void A_task_target_is_its_last_group(string text, int x, int y) =>
        Assert.Equal((x, y), Load<DailyTask_BasicDBModel>(Task(1, 0, text)).Get(1)!.TargetValue);

    [Fact]
    public void Activity_boxes_split_by_period_and_the_daily_maximum_bounds_the_points()
    {
        DailyTask_ProgressEntity Box(int id, int num, int period) => new() { Id = id, Num = num, PeriodType = period };
        // The highest daily box (60) is deliberately not the last row, so a maximum taken from the
        // final row would fail. Box 5 has the unknown period 7.
        var t = Load<DailyTask_ProgressDBModel>(Box(1, 20, 0), Box(2, 60, 0), Box(3, 40, 0), Box(4, 100, 1), Box(5, 500, 7));
        Assert.Equal(new[] { 20, 60, 40 }, t.DailyList.Select(b => b.Num));
        // The unknown period 7 falls into the weekly list, yet its 500 does not raise the weekly
        // maximum and its Period is not Weekly.
        Assert.Equal(new[] { 4, 5 }, t.WeeklyList.Select(b => b.Id));
        Assert.Equal(60, t.MaxDailyNum);
        Assert.Equal(100, t.MaxWeeklyNum);
        // 75 points are cut to the daily maximum of 60.
        Assert.Equal(60, t.ClampNum(75, weekly: false));
        Assert.False(t.Get(5)!.Period == DailyTaskPeriod.Weekly);
    }

    [Fact]
    public void Card_pools_and_draw_events_parse_their_weights_and_ranges()
    {
        var pool = Load<Draw_CardPoolDBModel>(new Draw_CardPoolEntity { Id = 1, Cards = "(1001,10)(1002,30.5)" }).Get(1)!;
        Assert.Equal(new Dictionary<int, float> { [1001] = 10f, [1002] = 30.5f }, pool.CardWeights);

        var e = Load<Draw_EventDBModel>(new Draw_EventEntity
        {
            Id = 101, Pools = "(1,50)(2,0.5)", PrdList = "(2,10,5,2.5)", RarityNum = "(1,1,3)", StepItems = "(5,1)(5,2)(5,3)",
        }).Get(101)!;
        // Unlike card weights, which keep 30.5, a pool weight of 0.5 reads as 0; the pool still
        // has its entry.
        Assert.Equal(new Dictionary<int, float> { [1] = 50f, [2] = 0f }, e.PoolWeights);
        var prd = e.PrdByRarity[2];
        Assert.Equal((2, 10, 5, 2.5f), (prd.Rarity, prd.BaseWeight, prd.FreeCount, prd.WeightStep));
        // The weight stays at its base up to FreeCount and then grows by the step: 10 + (8 - 5) *
        // 2.5 = 17.5, while a count of 5 still gives 10.
        Assert.Equal(17.5f, prd.WeightAt(8));
        Assert.Equal(10f, prd.WeightAt(5));
        // The first number of the group is the key and the other two are the range, so "(1,1,3)"
        // stores 1 and 3 under key 1.
        Assert.Equal(new[] { 1, 3 }, e.NumRanges[1]);
        // Steps count back from the end of the list: step 1 is the last group (5,3) and step 3 the
        // first, (5,1).
        Assert.Equal(new[] { (5, 1), (5, 2), (5, 3) }, new[] { e.GetStepItem(3), e.GetStepItem(2), e.GetStepItem(1) });
    }

    [Fact]
    public void A_repeated_card_keeps_its_last_weight_in_the_game_and_fails_the_content_check()
    {
        var row = new Draw_CardPoolEntity { Id = 1, Cards = "(1001,10)(1001,20)" };
        Assert.Equal(20f, Load<Draw_CardPoolDBModel>(row).Get(1)!.CardWeights[1001]);
        // The same row that loaded above must throw while this scope is open. The using ends the
        // strict mode, so other loads keep the lenient rule.
        using var check = TableText.BeginContentCheck();
        var e = Assert.Throws<DataTableFormatException>(() => Load<Draw_CardPoolDBModel>(row));
        // The error has to point to the table, row and column, so that whoever edits the content
        // can find the cell.
        Assert.Equal(("Draw_CardPool", 1, "Cards"), (e.Table, e.RowId, e.Column));
    }
}
