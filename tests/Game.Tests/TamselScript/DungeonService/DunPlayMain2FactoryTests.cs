/*
 * Tests the multi-room roguelike run of DunPlayMain2Factory together with the wave driver, and the
 * level gate for its rows. Rig fills the tables, Enter starts a run and brings the team onto the
 * map, and ClearTurn plays one turn by letting the waves come and then killing them. Those deaths
 * move the run to its next turn or room, or complete it. The sequence tests therefore read room
 * and turn before each ClearTurn and the outcome after the last.
 */
using Engine.Storage;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.DungeonService;

public class DunPlayMain2FactoryTests : IDisposable
{
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "rogue-" + Guid.NewGuid() + ".json");

    /// <summary>
    /// Prefs is shared static state, so each test instance points it at its own temporary file.
    /// Dispose deletes that file, and File.Delete accepts one that was never written.
    /// </summary>
    public DunPlayMain2FactoryTests() => Prefs.Use(new PreferenceStore(_prefs));

    public void Dispose() => File.Delete(_prefs);

    /// <summary>
    /// The global:: prefix is needed because TamselScript alone would resolve to
    /// Game.Tests.TamselScript inside this namespace.
    /// </summary>
    private const int Run3 = 700001, Run1 = 700002, TwoBosses = 700003, Guided = global::TamselScript.DungeonService.DungeonService.RoguelikeConfigId;

    /// <summary>A rig whose tables hold a three-room run (two turns a room), a one-room run and the guided run.</summary>
    private static DungeonRig Rig()
    {
        var rig = new DungeonRig();
        // The middle part of "(2),x,(3)" is not a room number and is skipped, so BossRooms comes
        // out as 2 and 3. RewardPairs "(2,id)" is an unlock condition on the passed guided run,
        // and EnterCost "(7,2)" takes two of item 7.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_Type5_EnterDBModel), [
                new Dungeon_Type5_EnterEntity { Id = Run3, RoomCount = 3, Rooms = "(2),x,(3)" },
                new Dungeon_Type5_EnterEntity { Id = Run1, RoomCount = 1 },
                new Dungeon_Type5_EnterEntity { Id = Guided, RoomCount = 1 },
                new Dungeon_Type5_EnterEntity { Id = TwoBosses, Level = 2, RoomCount = 2, RewardPairs = $"(2,{Guided})", EnterCost = "(7,2)" }]),
            (typeof(Dungeon_Type5_MonsterRoomInfoDBModel), [
                Room(1, Run3, "(1,1)", "(1,2,1,5)"), Room(2, Run3, "(1.5,1.2)", "(1,2,1,5)|(2,1,2,3)"), Room(3, Run3, "(2,1.5)", "(1,1,1,5)"),
                Room(4, Run1, "(3)", "(1,2,1,5)"), Room(5, Guided, "", "(1,1,1,5)"),
                // Two bosses in one wave, then one boss coming twice: both rooms hold more than one boss.
                Room(6, TwoBosses, "", "(3,2,1,5)|(1,1,1,5)"), Room(7, TwoBosses, "", "(3,1,2,4)")]));
        // Set on the stored row after loading; this drop gives 40 of item 9 when the run
        // completes.
        DataTableManager.Instance!.Dungeon_Type5_Enter!.Get(Run3)!.RewardList = [new DropItemStruct(1, 1, 9, 40, 100)];
        return rig;
    }

    /// <summary>
    /// In a spec such as "(2,1,2,3)" the first number is the one-based place in MonsterPool,
    /// followed by units per wave and number of waves: config 1002, one unit, two waves. FloatPair1
    /// holds the health and attack scales, FloatPair2 the spawn radii.
    /// </summary>
    private static Dungeon_Type5_MonsterRoomInfoEntity Room(int id, int run, string scales, string spec) => new()
    {
        Id = id, DungeonId = run, RoomValue = DungeonRig.Map, WaveCount = run == Run3 ? 2 : 1,
        MonsterPool = $"(1001,0)|(1002,0)|({DungeonRig.Boss},0)", FloatPair1 = scales, Area1 = spec, FloatPair2 = "(3,5)",
    };

    /// <summary>
    /// The service starts the run, Land brings the team onto the map, and then the wave driver gets
    /// its config, here a default one. The run can be cast only after a successful entry.
    /// </summary>
    private static DunPlayMain2Factory Enter(DungeonRig rig, int id)
    {
        Assert.True(rig.Service.EnterDungeonById(DungeonType.Type5_Roguelike, id, ""));
        rig.WorldSide.Land();
        rig.Waves.OnDungeonConfigLoaded(new DungeonConfigData());
        return (DunPlayMain2Factory)rig.Service.CurrentRun!;
    }

    /// <summary>Lets the turn's waves all come, then kills them; steps until the next turn starts or the run is over.</summary>
    private static void ClearTurn(DungeonRig rig)
    {
        // Killing before IsDone would leave later waves still to come, so the loop waits for them,
        // for at most 400 steps or 40 s.
        for (var i = 0; i < 400 && !rig.Waves.Timed.IsDone; i++) rig.Waves.Step(0.1f);
        Assert.True(rig.Waves.Timed.IsDone);
        Assert.NotEmpty(rig.Field.Alive);
        // The cleared report comes a second after the last death, the next turn a second after the choice.
        rig.KillAllThenStep(25);
    }

    [Fact]
    public void Three_rooms_of_two_turns_choose_after_rooms_one_and_two_and_end_on_the_first_turn_of_the_last()
    {
        using var rig = Rig();
        var run = Enter(rig, Run3);
        Assert.Equal([2, 3], run.BossRooms);
        var seen = new List<(int Room, int Turn, float Hp, int Choices)>();
        for (var t = 0; t < 5; t++)
        {
            seen.Add((run.RoomIndex, run.TurnIndex, run.HpScale, run.ChoicesOpened));
            ClearTurn(rig);
        }
        // The choice opens on leaving a room, so room index 1 shows one choice and index 2 shows
        // two. The last room's row has two turns, but the run ends after its first, making five
        // turns and not six.
        Assert.Equal([(0, 1, 1f, 0), (0, 2, 1f, 0), (1, 1, 1.5f, 1), (1, 2, 1.5f, 1), (2, 1, 2f, 2)], seen);
        Assert.True(run.Completed);
        Assert.Contains("exit " + Run3, rig.Forms.Opened);
        Assert.Equal(40, rig.Bag.Bag.GetValueOrDefault(9));
        Assert.Equal(2, run.ChoicesOpened);
    }

    [Fact]
    public void The_waves_of_a_dungeon_map_the_team_is_not_on_leave_every_turn_to_the_team_s_map()
    {
        using var rig = Rig();
        // The scene group loads every dungeon map: the other map's waves hear the same events.
        using var other = new DungeonWaves(rig.Service, rig.Field, new Random(5), () => System.Numerics.Vector2.Zero, _ => System.Numerics.Vector2.Zero, () => false);
        var run = Enter(rig, Run3);
        var seen = new List<(int Room, int Turn)>();
        for (var t = 0; t < 5; t++)
        {
            seen.Add((run.RoomIndex, run.TurnIndex));
            ClearTurn(rig);
            // Stepped after each turn so that the second driver has a chance to act on the events
            // it heard.
            other.Step(0.1f);
        }
        // If both drivers advanced the run, turns would be skipped here.
        Assert.Equal([(0, 1), (0, 2), (1, 1), (1, 2), (2, 1)], seen);
        Assert.True(run.Completed);
        rig.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        // Both drivers hear the close event, but the team must be sent back only once.
        Assert.Single(rig.WorldSide.Log, l => l == "back");
    }

    [Fact]
    public void A_turn_counts_every_wave_of_its_groups_and_the_room_scales()
    {
        using var rig = Rig();
        var run = Enter(rig, Run3);
        ClearTurn(rig);
        ClearTurn(rig);
        // Two units in one wave plus one unit in two waves: 2 * 1 + 1 * 2 = 4.
        Assert.Equal((4, 0), (run.NormalCount, run.BossCount));
        Assert.Equal((1.5f, 1.2f), (run.HpScale, run.AttackScale));
        var items = run.SpawnLayout().GetFloorItems(run.CurrentFloor())!;
        Assert.Equal([(1001, 2, 1), (1002, 1, 2)], items.Select(i => (i.ConfigId, i.Count, i.WaveCount)));
        Assert.All(items, i => Assert.Equal((3f, 5f), (i.MinRadius, i.MaxRadius)));
    }

    [Fact]
    public void A_one_room_run_ends_on_its_first_cleared_turn_without_a_choice_and_grants_once()
    {
        using var rig = Rig();
        var run = Enter(rig, Run1);
        Assert.Equal(DungeonRoomType.ExitDungeon, run.NextRoomType);
        // The scale text "(3)" has no second number, so the attack scale reads as 0.
        Assert.Equal((3f, 0f), (run.HpScale, run.AttackScale));
        ClearTurn(rig);
        Assert.True(run.Completed);
        Assert.Equal(0, run.ChoicesOpened);
        // Completing the run has already granted the rewards, so a further call returns false.
        Assert.False(run.GrantRewardsOnce());
    }

    [Fact]
    public void A_room_with_more_than_one_boss_goes_on_to_the_choice_and_the_last_one_ends_the_run()
    {
        using var rig = Rig();
        var run = Enter(rig, TwoBosses);
        Assert.Equal((1, 2), (run.NormalCount, run.BossCount));
        ClearTurn(rig);
        Assert.Equal((1, 1, 1), (run.RoomIndex, run.TurnIndex, run.ChoicesOpened));
        // One boss coming in two waves counts as two, just as two bosses in one wave did in the
        // first room.
        Assert.Equal(2, run.BossCount);
        ClearTurn(rig);
        Assert.True(run.Completed);
        Assert.Contains("exit " + TwoBosses, rig.Forms.Opened);
    }

    [Theory]
    [InlineData(0, DungeonLevelGate.LockedByProgress, false)]
    [InlineData(Guided, 0, false)]
    [InlineData(TwoBosses, 0, true)]
    public void A_roguelike_level_opens_once_the_guided_run_is_passed_and_is_cleared_by_the_level_of_the_passed_row(int passed, int state, bool cleared)
    {
        using var rig = Rig();
        // Clearing goes by the level of the passed row: the guided row at level 1 is below
        // TwoBosses at level 2, so passing it opens that row without clearing it.
        DataTableManager.Instance!.Dungeon_Type5_Enter!.Get(Guided)!.Level = 1;
        rig.Progress.SetProgress(DungeonMgr.Type5NewestKey, passed, save: false);
        var gate = new DungeonLevelGate(rig.Service, DataTableManager.Instance.Dungeon_Type5_Enter.Get(TwoBosses)!);
        gate.RefreshLock();
        Assert.Equal((state, cleared), (gate.LockState, gate.IsStageCleared));
        Assert.Equal(0, gate.Ticket.ItemId);
    }

    [Fact]
    public void An_open_roguelike_level_is_entered_with_the_team_ready_and_pays_its_cost_once()
    {
        using var rig = Rig();
        rig.Progress.SetProgress(DungeonMgr.Type5NewestKey, Guided, save: false);
        rig.Bag.Bag[7] = 5;
        var gate = new DungeonLevelGate(rig.Service, DataTableManager.Instance!.Dungeon_Type5_Enter!.Get(TwoBosses)!);
        Assert.Equal(DungeonLevelGate.Entered, gate.OnEnterClicked());
        Assert.Equal(TwoBosses, rig.Service.CurrentRun!.Config!.Id);
        Assert.Equal(3, rig.Bag.Bag[7]);
        Assert.Contains("prepared", rig.Team.Effects);
    }

    /// <summary>
    /// Setting 7 still divides by 2, so an interval of 4 becomes 2, while the guided run keeps its
    /// 5 at setting 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 5, 2.5f)]
    [InlineData(false, 1, 5, 5f)]
    [InlineData(false, 7, 4, 2f)]
    [InlineData(true, 2, 5, 5f)]
    public void The_speed_up_divides_wave_intervals_except_in_the_guided_run(bool guided, int setting, int interval, float expected) =>
        Assert.Equal(expected, DunPlayMain2Factory.IntervalFor(interval, DunPlayMain2Factory.SpeedUpFor(guided, setting)));
}
