/*
 * Covers how a dungeon floor is filled with monsters and when it is reported cleared, by area
 * waves as well as by timed waves. Tests drive the wave code frame by frame on a rig whose field
 * records spawns and lets a monster be killed, refused or taken off without a death. The recurring
 * rule is that a floor is cleared one time only, a short while after nothing is left alive or
 * still to come. Runs come from the rig's own tables or from OneGroupFloor, a minimal run with a
 * single spawn group.
 */
using System.Numerics;
using TamselFramework;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// The rig is disposable and is made anew by each test that enters a dungeon, so no run or wave
/// state passes from one test to the next.
/// </summary>
public class DungeonWavesTests
{
    [Fact]
    public void The_floor_is_filled_in_its_wave_areas_and_a_boss_ends_its_area()
    {
        using var rig = new DungeonRig();
        rig.EnterAndLand();
        var run = (DungeonNormalFactory)rig.Service.CurrentRun!;
        Assert.Equal(3, run.MonstersLeft);
        Assert.Equal(1, run.BossesLeft);
        Assert.Equal([1, 2, 3], run.UsedAreas.Order());
        Assert.Equal(4, rig.Field.Alive.Count);
        foreach (var (uid, role) in rig.Field.Alive)
        {
            // The boss has to lie within 3 units of (-10, 0) and a grunt within 2 of (10, 0). The
            // small margin allows for float rounding at the rim of the circle.
            var (center, radius) = role == DungeonRig.Boss ? (new Vector2(-10, 0), 3f) : (new Vector2(10, 0), 2f);
            Assert.InRange(Vector2.Distance(rig.Field.Units[uid].Point, center), 0f, radius + 1e-4f);
        }
        Assert.Equal([0, -1, 3, 1], new[] { 0, 5, 3, 4 }.Select(k => rig.Forms.Counters.GetValueOrDefault(k)));
    }

    /// <summary>
    /// The event is raised for the cleared floor and not for each monster, so four deaths give a
    /// count of 1.
    /// </summary>
    [Fact]
    public void Several_deaths_in_one_frame_clear_the_floor_once_and_end_the_run()
    {
        using var rig = new DungeonRig();
        rig.EnterAndLand();
        var killed = 0;
        var completed = 0;
        rig.Events.AddListener(GameEventId.DungeonEnemyKilled, _ => killed++);
        rig.Waves.Completed = () => completed++;
        var first = rig.Field.Alive.Keys.First();
        rig.Field.Kill(first, rig.Waves);
        // The same death is reported again on purpose: a duplicate must not be taken for a second
        // monster.
        rig.Field.Kill(first, rig.Waves);
        rig.KillAllThenStep(frames: 10);
        // After 10 frames the clear is still held back by its delay, and the 20 frames that follow
        // carry it past. Killing again with nobody left alive must not add a second report.
        Assert.Equal(0, killed);
        rig.KillAllThenStep(frames: 20);
        Assert.Equal(1, killed);
        Assert.Equal(1, rig.Waves.ClearedReports);
        Assert.True(rig.Waves.Over);
        Assert.Equal(30, rig.Bag.Bag.GetValueOrDefault(5));
        // The end is reported once, also when the dungeon is ended again.
        rig.Waves.EndDungeon();
        Assert.Equal(1, completed);
        var run = (DungeonNormalFactory)rig.Service.CurrentRun!;
        Assert.Equal((0, 0), (run.MonstersLeft, run.BossesLeft));
    }

    [Fact]
    public void A_floor_without_spawn_items_counts_as_cleared()
    {
        using var rig = new DungeonRig();
        rig.Service.EnterDungeon(DungeonType.Normal, rig.Row(DungeonRig.Level1), "", null);
        // The layout is emptied after entering, which creates it, and before the map's config is
        // loaded, which starts the waves. With nothing to spawn no death can ever trigger the
        // clear, so the 1.5 s of steps below must reach it by themselves.
        rig.Service.CurrentRun!.SpawnLayout()!.Clear();
        rig.Waves.OnDungeonConfigLoaded(new DungeonConfigData());
        for (var i = 0; i < 15; i++) rig.Waves.Step(0.1f);
        Assert.True(rig.Waves.Over);
    }

    [Fact]
    public void One_tick_spawns_every_pending_unit_last_added_first()
    {
        var field = new DungeonRig.Monsters();
        var creator = new DungeonEnemyCreator(field);
        Assert.True(creator.IsDone);
        // Here uid is only the loop's counter; the ids come from NextUid. AddEnemy just queues, so
        // IsDone turns false and nothing stands on the field until Tick.
        for (var uid = 1; uid <= 3; uid++) creator.AddEnemy(field.NextUid(), 1001, 1, Vector2.Zero);
        Assert.False(creator.IsDone);
        creator.Tick(0.016f);
        Assert.Equal([3, 2, 1], field.SpawnOrder);
        Assert.True(creator.IsDone);
    }

    /// <summary>
    /// A floor of one group on the rig's dungeon map: timed waves on a tower or roguelike run, else the map's first
    /// wave area. Counts the deaths it is told of.
    /// </summary>
    private sealed class OneGroupFloor : DungeonFactoryBase
    {
        private readonly MonsterPlaceInfo _layout = new();
        /// <summary>
        /// A set of uids, so that a test can compare who was counted and not merely how many.
        /// </summary>
        public readonly HashSet<int> Counted = new();
        /// <summary>
        /// By default one wave of two grunts. The interval is in seconds and matters only with more
        /// than one wave.
        /// </summary>
        public OneGroupFloor(int count = 2, int waves = 1, float interval = 1f) =>
            _layout.Add(1, new MonsterSpawnItem { ConfigId = DungeonRig.Grunt, Level = 1, Count = count, Area = 1, WaveCount = waves, WaveInterval = interval, MinRadius = 1f, MaxRadius = 2f });
        public override void Init(int level) { }
        public override void OnEntityDead(DungeonDeath death) => Counted.Add(death.Uid);
        public override void Start() { }
        public override void Complete() { }
        public override void Release() { }
        public override void LateTick() { }
        /// <summary>
        /// There is no next floor: clearing this one finishes the run.
        /// </summary>
        public override int AdvanceFloor() => StepFinish;
        public override int CurrentMapId() => DungeonRig.Map;
        public override MonsterPlaceInfo SpawnLayout() => _layout;
    }

    /// <summary>
    /// The world already stands on the dungeon's map, so entering changes no map. A restart then
    /// has to set the timed waves going for the tower, seen as IsDone turning false, while a boss
    /// run leaves them idle. Idle timed waves must not be read as a cleared floor, hence the check
    /// on Over.
    /// </summary>
    [Theory]
    [InlineData(DungeonType.Type4_Tower, true)]
    [InlineData(DungeonType.Type_Boss, false)]
    public void A_tower_run_started_on_the_map_the_team_stands_on_starts_its_waves_again(DungeonType type, bool restarts)
    {
        using var rig = new DungeonRig(_ => new OneGroupFloor());
        rig.WorldSide.CurrentMapId = DungeonRig.Map;
        Assert.True(rig.Service.EnterDungeon(type, rig.Row(DungeonRig.Level1), "", null));
        Assert.Equal("in " + DungeonRig.Map, rig.WorldSide.Log.Last());
        Assert.True(rig.Waves.Timed.IsDone);
        rig.Waves.OnDungeonRestart();
        Assert.Equal(!restarts, rig.Waves.Timed.IsDone);
        Assert.False(rig.Waves.Over);
    }

    /// <summary>How the second and last wave's one monster leaves the floor.</summary>
    public enum LastMonster { KilledLater, KilledAsItCame, NeverCame, TakenOffWithNoDeath }

    [Theory]
    [InlineData(LastMonster.KilledLater)]
    [InlineData(LastMonster.KilledAsItCame)]
    [InlineData(LastMonster.NeverCame)]
    [InlineData(LastMonster.TakenOffWithNoDeath)]
    public void A_tower_floor_of_two_waves_is_cleared_once_however_its_last_monster_goes(LastMonster way)
    {
        // One monster a wave, two waves 8 s apart; frames of 1/60 s of game and real time.
        using var rig = new DungeonRig(_ => new OneGroupFloor(count: 1, waves: 2, interval: 8f));
        rig.WorldSide.CurrentMapId = DungeonRig.Map;
        Assert.True(rig.Service.EnterDungeon(DungeonType.Type4_Tower, rig.Row(DungeonRig.Level1), "", null));
        rig.Waves.OnDungeonRestart();
        var field = rig.Field;
        const float frame = 1f / 60f;
        // Both hold frame numbers of the loop, counted from 1. Only the first cleared frame is
        // kept, and -1 means the second wave has not been sent yet.
        int? clearedAt = null;
        var secondAt = -1;
        for (var f = 1; f <= 60 * 20; f++)
        {
            // Both are read before the step, so the lines after it can tell what changed in this
            // very frame.
            var entered = field.SpawnOrder.Count;
            var done = rig.Waves.Timed.IsDone;
            rig.Waves.Step(frame, frame);
            if (rig.Waves.ClearedReports > 0) clearedAt ??= f;
            // WavesDone also counts a wave whose spawn was refused, so this frame is known even
            // when the second monster never comes.
            if (secondAt < 0 && rig.Waves.Timed.Groups[0].WavesDone == 2) secondAt = f;
            if (field.SpawnOrder.Count == 1 && entered == 0)
            {
                // The first wave's monster falls at once.
                field.Kill(field.SpawnOrder[0], rig.Waves);
                // Refusal starts only now, because the first monster has to get in for the second
                // wave to be the one that fails.
                field.RefuseSpawns = way == LastMonster.NeverCame;
            }
            // 0 stands for no second monster yet. When spawns are refused it stays so, and the
            // frame ends at the next line.
            var last = field.SpawnOrder.Count == 2 ? field.SpawnOrder[1] : 0;
            if (last == 0) continue;
            // One entered before the step and two after it, so the monster dies in the frame it
            // came.
            if (way == LastMonster.KilledAsItCame && entered == 1) field.Kill(last, rig.Waves);
            // Taken off in the one frame in which the timed waves turn done, the moment when a
            // floor that waits for a death could hang.
            if (way == LastMonster.TakenOffWithNoDeath && rig.Waves.Timed.IsDone && !done) field.Vanish(last);
            // 120 frames are 2 s after the second wave, so the floor has long stopped spawning
            // when this death arrives.
            if (way == LastMonster.KilledLater && f - secondAt == 120) field.Kill(last, rig.Waves);
        }
        // The second wave comes 8 s after the first, at frame 480 or later, with up to one second
        // allowed for the start.
        Assert.InRange(secondAt, 8 * 60, 9 * 60);
        Assert.Equal(way == LastMonster.NeverCame ? 1 : 2, field.SpawnOrder.Count);
        Assert.Empty(field.Alive);
        Assert.True(clearedAt is not null, "the floor was never reported cleared");
        // Not before its last wave came, and a second after its last monster went.
        Assert.InRange(clearedAt.Value - secondAt, 60, way == LastMonster.KilledLater ? 200 : 80);
        Assert.Equal(1, rig.Waves.ClearedReports);
    }

    /// <summary>
    /// The kinds cover both ways of spawning: tower and roguelike runs use timed waves, the others
    /// the map's wave area given below.
    /// </summary>
    [Theory]
    [InlineData(DungeonType.Normal)]
    [InlineData(DungeonType.Type2_Fumo)]
    [InlineData(DungeonType.Type_Res)]
    [InlineData(DungeonType.Type4_Tower)]
    [InlineData(DungeonType.Type5_Roguelike)]
    public void A_floor_whose_last_monster_is_taken_off_with_no_death_counts_it_out_and_is_cleared_once(DungeonType kind)
    {
        var floor = new OneGroupFloor();
        using var rig = new DungeonRig(_ => floor);
        Assert.True(rig.Service.EnterDungeon(kind, rig.Row(DungeonRig.Level1), "", null));
        rig.WorldSide.Land();
        rig.Waves.OnDungeonConfigLoaded(DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(DungeonConfigData.ReadWriteHandler.Write([
            new MonsterWaveSaveData { Center = new(10, 0), Radius = 2 }])));
        var field = rig.Field;
        const float frame = 1f / 60f;
        var f = 0;
        // Waits up to 10 s for both grunts to stand, since the kinds may need a different number
        // of frames to bring them in.
        for (; f < 60 * 10 && field.Alive.Count < 2; f++) rig.Waves.Step(frame, frame);
        Assert.Equal(2, field.Alive.Count);
        // Both stand: the first falls, then a frame later the last one's start fails and it goes with no death.
        var (first, last) = (field.SpawnOrder[0], field.SpawnOrder[1]);
        field.Kill(first, rig.Waves);
        // This frame lets the first death be dealt with alone, so the second monster's going is
        // what has to empty the floor.
        rig.Waves.Step(frame, frame);
        field.Vanish(last);
        // 3 s is well past the one second delay, so a second report would show up too.
        for (var i = 0; i < 60 * 3; i++) rig.Waves.Step(frame, frame);
        Assert.Empty(field.Alive);
        Assert.True(rig.Waves.ClearedReports == 1, $"the {kind} floor was reported cleared {rig.Waves.ClearedReports} times, not once");
        // The run counts the one taken off as it counts the one that fell: none is left on its counters.
        Assert.Equal(new[] { first, last }.Order(), floor.Counted.Order());
    }
}
