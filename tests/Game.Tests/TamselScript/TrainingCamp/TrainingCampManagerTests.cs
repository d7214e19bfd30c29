/*
 * Exercises the training camp's blue and red upgrade tracks: when a step may be taken, what it
 * costs and grants, what is saved and when the red dot shows. Each test gets a fresh manager over
 * a seven-row table and a Host that stands in for the player, bag and event system. Tests set the
 * player level and item counts on the host, call the manager, and read back what it reported
 * there. The manager looks at host values when it is called, so changing them alone does not
 * update the red dot; a load, an upgrade or a registered listener has to run first.
 */
using R3;
using Game.Tests.TamselScript.Data;
using TamselScript.Data;
using TamselScript.TrainingCamp;

namespace Game.Tests.TamselScript.TrainingCamp;

/// <summary>The camp's two tracks on a small table, through a recording host.</summary>
public sealed class TrainingCampManagerTests
{
    private sealed class Host : ITrainingCampHost
    {
        public int PlayerLevel { get; set; } = 10;
        public Dictionary<int, int> Bag { get; } = new() { [1] = 10000, [18] = 10000 };
        public List<(string Key, int Level)> Saves { get; } = new();
        public Dictionary<int, int> Capacity { get; } = new();
        public IReadOnlyDictionary<int, float> Attributes { get; private set; } = new Dictionary<int, float>();
        public List<string> Events { get; } = new();
        public int Slots { get; private set; }
        public int CapacityGeneration { get; set; }
        public int ItemCount(int itemId) => Bag.GetValueOrDefault(itemId);
        /// <summary>
        /// Subtracts without checking the balance, so a count can go negative if the manager pays
        /// before it has checked the cost.
        /// </summary>
        public void Cost(int itemId, int count) => Bag[itemId] -= count;
        public void SaveLevel(string key, int level) => Saves.Add((key, level));
        public void ApplyAttributes(IReadOnlyDictionary<int, float> bonuses) => Attributes = bonuses;
        /// <summary>
        /// Amounts accumulate, so a bonus granted twice shows up as a doubled number instead of
        /// being hidden by an overwrite.
        /// </summary>
        public void AddCapacity(int itemId, int amount) => Capacity[itemId] = Capacity.GetValueOrDefault(itemId) + amount;
        public void AddTeamSlot() => Slots++;
        public void UnlockFeature(int feature) { }
        public void Raise(string eventName, object? argument) => Events.Add(eventName + ":" + argument);
        public bool TrainingGuideFinished { get; set; } = true;
        public Dictionary<string, Action> Listeners { get; } = new();
        /// <summary>
        /// Add throws on a key that is already present, so registering the same event twice fails
        /// the test at once.
        /// </summary>
        public void Listen(string eventName, Action action) => Listeners.Add(eventName, action);
    }

    private readonly Host _host = new();
    private readonly Sys_TrainingCampDBModel _table;
    private readonly TrainingCampManager _camp;

    public TrainingCampManagerTests()
    {
        // Blue level n is row n and red level n is row 1000 + n. The costs read as item and count,
        // so "18,100" is 100 of item 18. Row 1002 grants a team slot, and row 1003 adds 100
        // capacity to item 3 and 50 to item 4.
        _table = TableFixture.Load<Sys_TrainingCampDBModel>(
            Row(1, 1, "1,100", 1, "10013,5"), Row(2, 4, "1,200", 1, "10013,10"), Row(999, 1, "1,1", 1, "10013,1"), Row(1000, 1, "1,1", 1, "10013,1"),
            Row(1001, 3, "18,100", 2, "10003,5"), Row(1002, 5, "18,100", 3, ""), Row(1003, 5, "18,100", 5, "3,100,4,50"));
        _camp = new TrainingCampManager(_host, () => _table);
    }

    private static Sys_TrainingCampEntity Row(int id, int level, string cost, int kind, string values) =>
        new() { Id = id, RequireLevel = level, Cost = cost, EffectKind = kind, EffectValuesText = values, DescId = 1 };

    [Fact]
    public void A_step_needs_its_level_and_cost_and_is_paid_applied_told_and_saved()
    {
        // Level 3 allows blue step 1 but not step 2, which needs 4. It also meets red step 1, so
        // with 50 of the 100 items it needs, cost is the only thing missing there. The refused red
        // step must leave no save and no event behind.
        _host.PlayerLevel = 3;
        Assert.True(_camp.UpgradeBlue(true));
        Assert.Equal(TrainingCampManager.LackLevel, _camp.CheckBlue());
        _host.Bag[18] = 50;
        Assert.Equal(TrainingCampManager.LackCost, _camp.CheckRed());
        Assert.False(_camp.UpgradeRed(true));
        Assert.Equal((1, 0, 9900), (_camp.BlueLevel, _camp.RedLevel, _host.Bag[1]));
        Assert.Equal(5f, _host.Attributes[10013]);
        Assert.Equal([("blue_lv", 1)], _host.Saves);
        Assert.Equal(["CommonEventDefine.TrainingCampLvUp:blue"], _host.Events);
    }

    // Ids 1 to 999 are blue and 1001 up red: 1000 is neither, so the blue track ends at 999 whatever the table holds.
    [Theory]
    [InlineData(998, TrainingCampManager.Ready)]
    [InlineData(999, TrainingCampManager.AtTop)]
    [InlineData(2000, TrainingCampManager.AtTop)]
    [InlineData(2, TrainingCampManager.NoRow)]
    public void The_blue_track_stops_at_999(int level, int check)
    {
        // The check looks at the next row: from 998 that is 999, which exists and is affordable,
        // while from 2 it is row 3, which the table does not have.
        _camp.Load(level, null);
        Assert.Equal(check, _camp.CheckBlue());
        Assert.Null(_camp.GetBlueRow(1000));
    }

    [Fact]
    public void Capacities_are_added_once_per_load_of_the_bag_however_often_the_levels_load()
    {
        _camp.Load(0, 3);
        _camp.Load(0, 3);
        Assert.Equal(new Dictionary<int, int> { [3] = 100, [4] = 50 }, _host.Capacity);
        // Raising the generation and clearing the capacities imitates a reloaded bag that has lost
        // its bonuses. Without the new generation the third load would add nothing, just as the
        // second did.
        _host.CapacityGeneration++;
        _host.Capacity.Clear();
        _camp.Load(0, 3);
        Assert.Equal(new Dictionary<int, int> { [3] = 100, [4] = 50 }, _host.Capacity);
    }

    [Fact]
    public void Upgrade_all_takes_blue_first_then_red_saving_each_track_once()
    {
        // At level 5 every step up to blue 2 and red 3 is open and affordable. Blue then stops for
        // want of a row 3, not for level or cost. Each track saves only its final level, and both
        // share one event.
        _host.PlayerLevel = 5;
        _camp.UpgradeAll();
        Assert.Equal((2, 3), (_camp.BlueLevel, _camp.RedLevel));
        Assert.Equal([("blue_lv", 2), ("red_lv", 3)], _host.Saves);
        Assert.Equal(1, _host.Slots);
        Assert.Equal(new Dictionary<int, int> { [3] = 100, [4] = 50 }, _host.Capacity);
        Assert.Single(_host.Events);
        _host.Saves.Clear();
        // With no step left to take, a second call must neither save nor raise anything.
        _camp.UpgradeAll();
        Assert.Empty(_host.Saves);
        Assert.Single(_host.Events);
    }

    // Blue step 1 wants level 1 and 100 of item 1; red step 1 wants level 3 and 100 of item 18.
    [Theory]
    [InlineData(true, 10, 10000, 10000, true)]     // both tracks ready
    [InlineData(true, 2, 100, 10000, true)]        // red too high, blue paid exactly
    [InlineData(true, 10, 99, 100, true)]          // blue short, red ready
    [InlineData(true, 10, 99, 99, false)]          // both short of their cost
    [InlineData(true, 0, 10000, 10000, false)]     // below every step's level
    [InlineData(false, 10, 10000, 10000, false)]   // before the camp's guide is done, whatever can be taken
    public void The_red_dot_is_on_while_a_step_can_be_taken_once_the_guide_is_done(bool guideDone, int level, int blueItem, int redItem, bool on)
    {
        (_host.TrainingGuideFinished, _host.PlayerLevel, _host.Bag[1], _host.Bag[18]) = (guideDone, level, blueItem, redItem);
        // The host is set up before the load because the load works out the flag from the level
        // and counts it finds then.
        _camp.Load(0, 0);
        Assert.Equal(on, _camp.RedDotFlag.Value);
        Assert.Equal(on, _camp.HasRedDot(TrainingCampManager.CheckCampTraining));
    }

    [Fact]
    public void The_red_dot_follows_level_ups_item_gains_and_the_steps_taken()
    {
        // Collects each value the flag publishes. The subscription and both loads together leave a
        // single false, so an unchanged result is not published again.
        var seen = new List<bool>();
        using var watch = _camp.RedDotChanged(TrainingCampManager.CheckCampTraining)!.Subscribe(seen.Add);
        (_host.PlayerLevel, _host.Bag[1], _host.Bag[18]) = (0, 100, 0);
        _camp.Load(0, 0);
        _camp.Load(0, 0);                                              // a second login data adds no second listener
        Assert.Equal(["CommonEventDefine.LvUp", "CommonEventDefine.GotItem"], _host.Listeners.Keys);
        _host.PlayerLevel = 1;
        _host.Listeners["CommonEventDefine.LvUp"]();
        Assert.True(_camp.RedDotFlag.Value);
        Assert.True(_camp.UpgradeBlue(true));                           // the item is spent: nothing left to take
        Assert.False(_camp.RedDotFlag.Value);
        _host.Bag[1] = 200;
        // Blue step 2 needs level 4 and 200 of item 1, and both are now met. The dot turns on only
        // when the item listener below runs.
        _host.PlayerLevel = 4;
        _host.Listeners["CommonEventDefine.GotItem"]();
        Assert.True(_camp.RedDotFlag.Value);
        Assert.Equal([false, true, false, true], seen);
    }
}
