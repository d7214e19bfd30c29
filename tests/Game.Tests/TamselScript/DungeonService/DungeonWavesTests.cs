using System.Numerics;
using TamselFramework;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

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
            var (center, radius) = role == DungeonRig.Boss ? (new Vector2(-10, 0), 3f) : (new Vector2(10, 0), 2f);
            Assert.InRange(Vector2.Distance(rig.Field.Units[uid].Point, center), 0f, radius + 1e-4f);
        }
        Assert.Equal([0, -1, 3, 1], new[] { 0, 5, 3, 4 }.Select(k => rig.Forms.Counters.GetValueOrDefault(k)));
    }

    [Fact]
    public void Several_deaths_in_one_frame_clear_the_floor_once_and_end_the_run()
    {
        using var rig = new DungeonRig();
        rig.EnterAndLand();
        var killed = 0;
        rig.Events.AddListener(GameEventId.DungeonEnemyKilled, _ => killed++);
        var first = rig.Field.Alive.Keys.First();
        rig.Field.Kill(first, rig.Waves);
        rig.Field.Kill(first, rig.Waves);
        rig.KillAllThenStep(frames: 10);
        Assert.Equal(0, killed);
        rig.KillAllThenStep(frames: 20);
        Assert.Equal(1, killed);
        Assert.Equal(1, rig.Waves.ClearedReports);
        Assert.True(rig.Waves.Over);
        Assert.Equal(30, rig.Bag.Bag.GetValueOrDefault(5));
        var run = (DungeonNormalFactory)rig.Service.CurrentRun!;
        Assert.Equal((0, 0), (run.MonstersLeft, run.BossesLeft));
    }

    [Fact]
    public void A_floor_without_spawn_items_counts_as_cleared()
    {
        using var rig = new DungeonRig();
        rig.Service.EnterDungeon(DungeonType.Normal, rig.Row(DungeonRig.Level1), "", null);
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
        for (var uid = 1; uid <= 3; uid++) creator.AddEnemy(field.NextUid(), 1001, 1, Vector2.Zero);
        Assert.False(creator.IsDone);
        creator.Tick(0.016f);
        Assert.Equal([3, 2, 1], field.SpawnOrder);
        Assert.True(creator.IsDone);
    }
}
