/*
 * Runs a timed resource dungeon against the fakes of DungeonRig and checks its unit counts, clock,
 * pause, payment and end. Rig adds this level's rows to the tables the rig has set up; Enter opens
 * the run and, when asked, lands the team and loads two wave areas. From there a test drives
 * everything by hand: Tick moves the run's clock, deaths go to the run or through the waves, and
 * results are read from the run or from what the fakes recorded. The table manager and drop mode
 * are static, so one rig has to be disposed before the next is built.
 */
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A resource level of 60 s on map 902 costing (7,2) and showing item 5: area 1 holds three grunts and a boss,
/// area 2 two collectibles, area 3 a group whose monster index is not in the list.
/// </summary>
public class DungeonResourcesFactoryTests
{
    private const int Level = 3001, Collectible = 1004, Seconds = 60;

    private static DungeonRig Rig()
    {
        var rig = new DungeonRig();
        // The rig has to exist first, because these rows go into the shared table manager. An area
        // group starts with a place in MonsterPool, counted from 1, and a number of units: (1,3,1)
        // is three of 1001, (2,1,1) one of 1003, (3,2,1) two of 1004, while place 9 has no entry
        // in a pool of three.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_TypeResources_EnterDBModel), [new Dungeon_TypeResources_EnterEntity
                { Id = Level, Group = 1, ShowInEntrance = 1, Level = 1, GenInfoId = Seconds, EnterCost = "(7,2)", RunText = "(5)" }]),
            (typeof(Dungeon_TypeResources_GenInfoDBModel), [new Dungeon_TypeResources_GenInfoEntity
                { Id = Level, RunValue = 902, MonsterPool = "(1001,0)|(1003,0)|(1004,0)", Area1 = "(1,3,1)|(2,1,1)", Area2 = "(3,2,1)", Area3 = "(9,4,1)" }]),
            (typeof(Proto_RoleDBModel), [
                new Proto_RoleEntity { Id = DungeonRig.Grunt, ConfigId = 10001, Level = 3 },
                new Proto_RoleEntity { Id = DungeonRig.Boss, ConfigId = 50001, Level = 10 },
                new Proto_RoleEntity { Id = Collectible, ConfigId = 10004, Level = 1 }]),
            (typeof(Proto_RoleConfigDBModel), [
                new Proto_RoleConfigEntity { Id = 10001, CreateType = 1 },
                new Proto_RoleConfigEntity { Id = 50001, CreateType = 1 },
                new Proto_RoleConfigEntity { Id = 10004, CreateType = (int)CreateType.Collect }]));
        return rig;
    }

    /// <summary>
    /// With land false the run exists and its layout is counted, but the teleport is still open and
    /// no wave area is loaded; the caller then does those steps itself.
    /// </summary>
    private static DungeonResourcesFactory Enter(DungeonRig rig, bool land = true)
    {
        var row = DataTableManager.Instance!.Dungeon_TypeResources_Enter!.Get(Level)!;
        Assert.True(rig.Service.EnterDungeon(DungeonType.Type_Res, row, "", null));
        if (land)
        {
            rig.WorldSide.Land();
            rig.Waves.OnDungeonConfigLoaded(DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(DungeonConfigData.ReadWriteHandler.Write([
                new MonsterWaveSaveData { Center = new(10, 0), Radius = 2 }, new MonsterWaveSaveData { Center = new(-10, 0), Radius = 3 }])));
            // One step after the areas are loaded is enough to bring the units onto the field.
            rig.Waves.Step(0.1f);
        }
        return (DungeonResourcesFactory)rig.Service.CurrentRun!;
    }

    [Fact]
    public void The_layout_counts_monsters_bosses_and_collectibles_and_skips_a_group_outside_the_list()
    {
        using var rig = Rig();
        var run = Enter(rig, land: false);
        Assert.Equal((3, 1, 2, 902), (run.MonstersLeft, run.BossesLeft, run.CollectiblesLeft, run.CurrentMapId()));
        Assert.Equal(3, run.SpawnLayout().GetFloorItems(1)!.Count);
        // The loot counter shows from the start (nothing yet), beside monsters, bosses, resources and the time.
        Assert.Equal([0, 3, 1, 2, Seconds], new[] { 1, 3, 4, 6, 5 }.Select(k => rig.Forms.Counters[k]));
        // Key 5 comes from RunText; the fake view stores 0 when an icon is set, so this shows that
        // the item is displayed before anything is looted.
        Assert.Equal(new Dictionary<int, int> { [5] = 0 }, rig.Forms.Resources);

        // A death before the entry teleport landed belongs to the map the team left.
        run.OnEntityDead(new DungeonDeath(99, CreateType.Monster, false));
        Assert.Equal(3, run.MonstersLeft);
        rig.WorldSide.Land();
        run.OnEntityDead(new DungeonDeath(99, CreateType.Monster, false));
        // This repeats uid 99, and a uid counts once: monsters go from 3 to 2, not to 1. The death
        // ignored before landing did not use the uid up either.
        run.OnEntityDead(new DungeonDeath(99, CreateType.Monster, false));
        run.OnEntityDead(new DungeonDeath(100, CreateType.Collect, false));
        run.OnEntityDead(new DungeonDeath(101, CreateType.Monster, true));
        Assert.Equal((2, 0, 1), (run.MonstersLeft, run.BossesLeft, run.CollectiblesLeft));
        Assert.Equal([2, 0, 1], new[] { 3, 4, 6 }.Select(k => rig.Forms.Counters[k]));
    }

    [Theory]
    // steps: t = tick 10 s, o = open the leave dialog, c = close it
    [InlineData("t", 50, "pause False")]
    [InlineData("ot", 60, "pause True")]
    [InlineData("otttc", 60, "pause False")]
    [InlineData("tottct", 40, "pause False")]
    public void The_countdown_stops_while_the_leave_dialog_is_open(string steps, float left, string lastPause)
    {
        using var rig = Rig();
        var run = Enter(rig);
        foreach (var step in steps)
        {
            // The run gave this callback to the status view when it was entered; true means the
            // dialog opened, false that it closed. For "tottct" the first tick leaves 50, the two
            // under the dialog take nothing, and the last leaves 40.
            if (step == 't') run.Tick(10f);
            else rig.Forms.Dialog!(step == 'o');
        }
        Assert.Equal(left, run.TimeLeft);
        Assert.Equal(run.Paused, lastPause == "pause True");
        // The "t" case does not touch the dialog, so no pause entry is expected of it and Last
        // could find nothing; its pause value serves just the Paused check above.
        if (steps.Contains('o')) Assert.Equal(lastPause, rig.WorldSide.Log.Last(l => l.StartsWith("pause")));
        Assert.Equal((int)left, rig.Forms.Counters[5]);
    }

    [Fact]
    public void The_floor_places_its_collectibles_among_the_collectibles_and_clears_once_they_are_gathered()
    {
        using var rig = Rig();
        var collects = new Collects();
        // The rig's own waves have no collectibles side, so this test builds a second set over the
        // same service and field.
        using var waves = new DungeonWaves(rig.Service, rig.Field, new Random(3), () => System.Numerics.Vector2.Zero, _ => System.Numerics.Vector2.Zero, collects: collects);
        // The rig's waves must go before the run is entered, or two sets would serve the same run.
        // The rig disposes them once more at the end, so their Dispose has to bear a second call.
        rig.Waves.Dispose();
        var run = Enter(rig, land: false);
        rig.WorldSide.Land();
        waves.OnDungeonConfigLoaded(DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(DungeonConfigData.ReadWriteHandler.Write([
            new MonsterWaveSaveData { Center = new(10, 0), Radius = 2 }, new MonsterWaveSaveData { Center = new(-10, 0), Radius = 3 }])));
        waves.Step(0.1f);
        // The two collectibles of area 2 stand among the collectibles, in their area; the four monsters among the monsters.
        Assert.Equal(2, collects.Alive.Count);
        // Area 2 takes the second wave area, centred on (-10, 0) with radius 3; the extra 0.0001
        // allows for float rounding.
        Assert.All(collects.Points, p => Assert.InRange(System.Numerics.Vector2.Distance(p, new(-10, 0)), 0f, 3.0001f));
        Assert.Equal(4, rig.Field.Alive.Count);
        Assert.DoesNotContain(Collectible, rig.Field.Alive.Values);

        var cleared = 0;
        rig.Events.AddListener(GameEventId.DungeonEnemyKilled, _ => cleared++);
        foreach (var uid in rig.Field.Alive.Keys.ToList()) rig.Field.Kill(uid, waves);
        // Two seconds pass with every monster dead, yet the floor stays uncleared because two
        // collectibles still stand.
        for (var i = 0; i < 20; i++) waves.Step(0.1f);
        Assert.Equal(0, cleared);
        foreach (var uid in collects.Alive.ToList())
        {
            // The uid leaves Alive before the death is reported, so CountCollects is already lower
            // when the waves handle it.
            collects.Alive.Remove(uid);
            waves.OnEntityDead(new DungeonDeath(uid, CreateType.Collect, false));
        }
        for (var i = 0; i < 20; i++) waves.Step(0.1f);
        Assert.Equal(1, cleared);
        // The test reported these deaths to the waves alone, not to the run.
        Assert.Equal(0, run.CollectiblesLeft);
    }

    /// <summary>
    /// Stands in for the map's collectibles: a unit is first registered with its point, then
    /// spawned into Alive, where it stays until the test removes it.
    /// </summary>
    private sealed class Collects : IDungeonCollects
    {
        private readonly Dictionary<int, System.Numerics.Vector2> _units = new();
        public readonly HashSet<int> Alive = new();
        public readonly List<System.Numerics.Vector2> Points = new();

        public void AddCollect(int uid, int configId, System.Numerics.Vector2 point) => _units[uid] = point;
        /// <summary>
        /// Removing the registration makes a spawn work once per AddCollect; an unknown or already
        /// spawned uid is ignored.
        /// </summary>
        public void SpawnCollect(int uid) { if (_units.Remove(uid, out var p)) { Alive.Add(uid); Points.Add(p); } }
        public void ClearUnits() => _units.Clear();
        public int CountCollects() => Alive.Count;
        public bool IsCollect(int uid) => Alive.Contains(uid);
    }

    [Fact]
    public void Before_the_team_lands_the_clock_does_not_run()
    {
        using var rig = Rig();
        var run = Enter(rig, land: false);
        run.Tick(30f);
        Assert.Equal(Seconds, run.TimeLeft);
    }

    [Fact]
    public void Time_out_ends_the_run_once_paying_the_cost_once_with_the_time_out_words()
    {
        using var rig = Rig();
        var run = Enter(rig);
        var costEvents = 0;
        rig.Events.CommonEvent.AddListener(global::Main.CommonEventDefine.DungeonEnterCostTicket, _ => costEvents++);
        // During the run the drop mode sends these four of item 5 to the run's own loot, not to
        // the bag. The event after it makes the run refresh its counters.
        rig.Bag.RollAndGrantDrops([new DropItemStruct(1, 1, 5, 4, 100)]);
        rig.Events.CommonEvent.DispatchNoParam(global::Main.CommonEventDefine.ShowDropsFinished);
        Assert.Equal(4, rig.Forms.Resources[5]);
        Assert.Equal(4, rig.Forms.Counters[1]);

        // The tick overshoots the 60 seconds by one, and the counter must stop at 0 rather than
        // show a negative time.
        run.Tick(Seconds + 1f);
        Assert.Equal(0, rig.Forms.Counters[5]);
        Assert.Contains("pause True", rig.WorldSide.Log);
        for (var i = 0; i < 25; i++) rig.Waves.Step(0.1f);
        // The clock is over; later frames and another finish cause change nothing.
        run.Tick(5f);
        rig.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
        for (var i = 0; i < 25; i++) rig.Waves.Step(0.1f);
        rig.Service.FinishCurrentRun();

        // The bag starts with five of item 7 and the entry cost is two, so one payment leaves 3
        // and a second would leave 1.
        Assert.Equal(3, rig.Bag.Bag[7]);
        Assert.Equal(1, costEvents);
        Assert.Equal(1, rig.Bag.Grants);
        // GrantRunCollected in the fake does not empty the loot, so a second grant would show here
        // as 8.
        Assert.Equal(4, rig.Bag.Bag[5]);
        Assert.Equal(["exit 3001", "words " + DungeonResourcesFactory.TimeOutText], rig.Forms.Opened.Where(o => o.StartsWith("exit") || o.StartsWith("words")));
    }

    [Fact]
    public void A_cleared_floor_ends_the_run_without_the_time_out_words()
    {
        using var rig = Rig();
        var run = Enter(rig);
        run.Tick(10f);
        // All deaths fall in one frame, then four seconds pass for the clear and the end of the
        // run to play out.
        rig.KillAllThenStep(40);
        Assert.Single(rig.Forms.Opened, o => o.StartsWith("exit"));
        Assert.DoesNotContain(rig.Forms.Opened, o => o.StartsWith("words"));
        Assert.Equal(3, rig.Bag.Bag[7]);
        // The run is over, so its clock must hold at 50, the value left by the tick before the
        // kills.
        run.Tick(10f);
        Assert.Equal(50, run.TimeLeft);
        // Leaving resets the run object itself, which the test still holds through its own
        // reference.
        rig.Service.LeaveCurrentRun();
        Assert.Equal((0, 0f), (run.MonstersLeft, run.TimeLeft));
    }
}
