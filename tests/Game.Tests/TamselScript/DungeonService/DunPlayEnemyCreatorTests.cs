/*
 * Tests how DunPlayEnemyCreator queues waves by group and lets their units in one at a time,
 * against a field that records the spawns. Make builds a creator with a fixed random seed, and Run
 * steps it while noting the frames on which WavesDone rose. Two clocks matter: the first Update
 * argument is game time and drives the group intervals, the second is real time and paces the
 * entry of queued units. IsDone needs the waves queued and the queue drained.
 */
using System.Numerics;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

public class DunPlayEnemyCreatorTests
{
    private static (DunPlayEnemyCreator Creator, DungeonRig.Monsters Field) Make(Vector2? target = null)
    {
        var field = new DungeonRig.Monsters();
        var creator = new DunPlayEnemyCreator(field, () => target ?? Vector2.Zero, new Random(5));
        // Reset comes before the area is set and groups are added. Without a given target, the
        // target and the allowed centre are both the origin, with radii from 2 to 4.
        creator.Reset();
        creator.SetSpawnArea(2f, 4f, Vector2.Zero);
        return (creator, field);
    }

    /// <summary>Steps frames of 0.1 s game time and real time; returns, per group, the frame numbers its waves were queued on.</summary>
    private static List<int>[] Run(DunPlayEnemyCreator creator, int frames)
    {
        var waves = creator.Groups.Select(_ => new List<int>()).ToArray();
        for (var f = 1; f <= frames; f++)
        {
            // WavesDone is only a running count, so it has to be copied before Update to tell on
            // which frame a wave came.
            var before = creator.Groups.Select(g => g.WavesDone).ToArray();
            creator.Update(0.1f, 0.1f);
            for (var g = 0; g < before.Length; g++)
                if (creator.Groups[g].WavesDone > before[g]) waves[g].Add(f);
        }
        return waves;
    }

    [Fact]
    public void Groups_spawn_on_the_first_step_then_on_their_own_intervals_in_half_second_steps()
    {
        var (creator, _) = Make();
        creator.AddGroup(1001, 2, 3, 3f, 1);
        creator.AddGroup(1002, 1, 2, 5f, 1);
        var waves = Run(creator, 200);
        // Steps come every 6 frames (0.6 s > 0.5 s): 3 s is reached after 5 steps, 5 s after 9.
        Assert.Equal([6, 36, 66], waves[0]);
        // Nine steps take 54 frames and make 5.4 s, the first total past 5 s, hence 6 + 54 = 60.
        Assert.Equal([6, 60], waves[1]);
        Assert.True(creator.IsDone);
    }

    [Fact]
    public void A_group_without_waves_still_spawns_once_on_the_first_step()
    {
        var (creator, field) = Make();
        // The third argument asks for zero waves, yet the first step still brings one wave of two
        // units.
        creator.AddGroup(1001, 2, 0, 1f, 1);
        Run(creator, 30);
        Assert.Equal(1, creator.Groups[0].WavesDone);
        Assert.Equal(2, field.SpawnOrder.Count);
        Assert.True(creator.IsDone);
    }

    [Fact]
    public void Units_enter_one_per_tenth_of_real_time_last_position_first_and_waves_in_order()
    {
        var (creator, field) = Make();
        creator.AddGroup(1001, 3, 1, 9f, 1);
        creator.AddGroup(1002, 2, 1, 9f, 1);
        for (var i = 0; i < 5; i++) creator.Update(0.1f, 0.1f);
        // Five frames make 0.5 s, which does not exceed the step length, so nothing is queued yet.
        Assert.Empty(field.SpawnOrder);
        // The step queues both waves; game time sped up fourfold does not hurry the pacing.
        creator.Update(0.4f, 0.1f);
        Assert.Equal([3], field.SpawnOrder);
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            creator.Update(0.4f, 0.1f);
            counts.Add(field.SpawnOrder.Count);
        }
        // Units are numbered as they are created, 1 to 3 for the first wave and 4 and 5 for the
        // second. Each wave is taken from its end, giving 3, 2, 1 and then 5, 4.
        Assert.Equal([3, 2, 1, 5, 4], field.SpawnOrder);
        Assert.Equal([2, 3, 4, 5, 5, 5], counts);
        Assert.True(creator.IsDone);
    }

    [Fact]
    public void Stopping_mid_wave_keeps_the_rest_unspawned()
    {
        var (creator, field) = Make();
        creator.AddGroup(1001, 4, 1, 9f, 1);
        for (var i = 0; i < 7; i++) creator.Update(0.1f, 0.1f);
        // Frame 6 queues the wave and lets in the first unit, frame 7 the second. The other two
        // already exist in Units but have not entered.
        Assert.Equal(2, field.SpawnOrder.Count);
        creator.Stopped = true;
        for (var i = 0; i < 10; i++) creator.Update(0.1f, 0.1f);
        Assert.Equal(2, field.SpawnOrder.Count);
        Assert.Equal(4, field.Units.Count);
        Assert.False(creator.IsDone);
    }

    [Fact]
    public void Unshuffled_positions_are_evenly_spaced_on_one_ring_around_the_target()
    {
        var target = new Vector2(1, 1);
        var (creator, _) = Make(target);
        creator.SetSpawnArea(2f, 4f, target);
        creator.FillSpawnPositions(4);
        var radii = creator.Positions.Select(p => (p - target).Length()).ToList();
        Assert.All(radii, r => Assert.InRange(r, 2f - 1e-3f, 4f + 1e-3f));
        Assert.All(radii, r => Assert.Equal(radii[0], r, 3));
        for (var i = 0; i < 4; i++)
        {
            var a = creator.Positions[i] - target;
            var b = creator.Positions[(i + 1) % 4] - target;
            // Four evenly spaced points lie 90 degrees apart, so neighbours have a dot product of
            // 0; the positive cross product below fixes the turn as counterclockwise.
            Assert.Equal(0f, Vector2.Dot(a, b), 2);
            Assert.True(a.X * b.Y - a.Y * b.X > 0, "points follow the angle order");
        }
    }

    [Fact]
    public void Points_far_from_the_allowed_centre_are_pulled_onto_its_ring()
    {
        var (creator, _) = Make(new Vector2(50, 0));
        creator.ShufflePositions = true;
        // The target lies 50 from the centre set in Make, so points up to 4 around it are at least
        // 46 from the origin, far outside the ring they must end on.
        creator.FillSpawnPositions(6);
        Assert.Equal(6, creator.Positions.Count);
        Assert.All(creator.Positions, p => Assert.InRange(p.Length(), 2f - 1e-3f, 4f + 1e-3f));
    }

    [Fact]
    public void No_groups_is_done_at_once_and_empty_waves_drain()
    {
        var (creator, field) = Make();
        Assert.True(creator.IsDone);
        creator.Update(1f, 1f);
        // A wave of zero units brings nobody in and must not hold IsDone at false.
        creator.AddGroup(1001, 0, 1, 1f, 1);
        Run(creator, 10);
        Assert.Empty(field.SpawnOrder);
        Assert.True(creator.IsDone);
    }
}
