/*
 * Runs the wave driver through three floors with a minimal factory, ThreeFloors, that keeps a
 * floor number and a spawn layout. When a floor's monsters are dead, DungeonEnemyKilled is raised,
 * OnCleared answers it with DungeonTurnFinish, and NextStep decides between another floor and the
 * end. The test kills each floor in turn and compares the counts gathered on the way.
 */
using TamselFramework;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The wave driver over a run of several floors on one map: each cleared floor brings the next, the last ends the run once.</summary>
public class DungeonFloorsTests
{
    /// <summary>Three floors of grunts (1, 2, then 3 of them) in the first wave area of map 901.</summary>
    private sealed class ThreeFloors : DungeonFactoryBase
    {
        private readonly MonsterPlaceInfo _layout = new();
        private int _floor = 1;
        /// <summary>
        /// A count and not a flag, so that finishing twice would show.
        /// </summary>
        public int Finished;
        public readonly List<int> Deaths = new();

        public override void Init(int level)
        {
            // Clearing first keeps a repeated Init from adding the floors twice.
            _layout.Clear();
            for (var f = 1; f <= 3; f++) _layout.Add(f, new MonsterSpawnItem { Area = 1, ConfigId = DungeonRig.Grunt, Level = 1, Count = f });
        }

        public override int NextStep() => _floor < 3 ? StepNextFloor : StepFinish;
        public override void OnEntityDead(DungeonDeath death) => Deaths.Add(_floor);
        /// <summary>
        /// Release must remove this same listener, or a released run would go on answering cleared
        /// reports.
        /// </summary>
        public override void Start() { _floor = 1; Service.Events.AddListener(GameEventId.DungeonEnemyKilled, OnCleared); }
        public override void Complete() { Finished++; Finish(); }
        public override void Release() => Service.Events.RemoveListener(GameEventId.DungeonEnemyKilled, OnCleared);
        public override void LateTick() { }
        /// <summary>
        /// Increments before returning, so the result is the new floor.
        /// </summary>
        public override int AdvanceFloor() => ++_floor;
        public override int CurrentFloor() => _floor;
        public override int CurrentMapId() => DungeonRig.Map;
        public override MonsterPlaceInfo SpawnLayout() => _layout;
        private void OnCleared(object? _) => Service.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
    }

    [Fact]
    public void Each_cleared_floor_spawns_the_next_on_the_same_map_and_the_last_finishes_the_run_once()
    {
        var run = new ThreeFloors();
        using var rig = new DungeonRig(type => type == DungeonType.Normal ? run : null);
        rig.EnterAndLand();
        var alive = new List<int>();
        for (var floor = 1; floor <= 3; floor++)
        {
            Assert.Equal(floor, run.CurrentFloor());
            alive.Add(rig.Field.Alive.Count);
            Assert.False(rig.Waves.Over);
            // The cleared report and the next floor's spawn come some frames after the last death,
            // so the rig steps on.
            rig.KillAllThenStep(frames: 15);
        }
        Assert.Equal([1, 2, 3], alive);
        // Each entry is the floor that was current at a death. A floor that advanced before its
        // last monster died would put a higher number here.
        Assert.Equal([1, 2, 2, 3, 3, 3], run.Deaths);
        Assert.True(rig.Waves.Over);
        Assert.Equal(1, run.Finished);
        Assert.Equal(3, rig.Waves.ClearedReports);
        // The floors never left the map.
        Assert.DoesNotContain(rig.WorldSide.Log, l => l.StartsWith("to ", StringComparison.Ordinal) && l != "to " + DungeonRig.Map);
    }
}
