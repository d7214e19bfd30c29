/*
 * Exercises the shapes a battle uses to find creatures: sector, box, line and circle queries, and
 * the detector that bullets collect their hits with. Creatures are spawned at known points in a
 * fixture's world, and each query runs against that world's physics with a layer mask. Queries
 * fill a fixed result buffer and return a count, so only the entries below the count are hits.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill.Collision;

/// <summary>The battle's area queries on the engine's 2D physics, against the creatures' colliders.</summary>
public class AreaQueryTests
{
    /// <summary>
    /// Ten steps of 9 degrees cover the 90 degree arc and need eleven points. With the centre in
    /// front that makes the twelve the buffer holds.
    /// </summary>
    [Fact]
    public void A_sector_path_is_the_centre_then_eleven_points_every_tenth_of_the_arc()
    {
        var points = new Vector2[12];
        SectorCollision.Path(90f, 1f, points);
        Assert.Equal(Vector2.Zero, points[0]);
        for (var k = 0; k <= 10; k++)
        {
            var a = k * 9f * PlaneMath.Deg2Rad;
            Assert.Equal(MathF.Cos(a), points[k + 1].X, 4);
            Assert.Equal(MathF.Sin(a), points[k + 1].Y, 4);
        }
    }

    [Fact]
    public void Shapes_find_the_creatures_of_their_layer_only()
    {
        using var f = new BattleFixture();
        var physics = f.World.Physics;
        var ahead = f.Spawn(CreateType.Monster, BattleFixture.Slime, 2f, 0f);
        var behind = f.Spawn(CreateType.Monster, BattleFixture.Slime, -2f, 0f);
        var beside = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f, 2.5f);
        var friend = f.Spawn(CreateType.Team, BattleFixture.Knight, 1.5f, 0.3f);
        const int monsters = 1 << BattleWorld.MonsterLayer;

        // The arc reaches 45 degrees to either side of the X axis. That leaves out the slime
        // behind and the one straight above, and the knight inside it is on another layer.
        var sector = new SectorCollision { LayerMask = monsters };
        sector.ConfigureAndBuild(Vector2.Zero, new Vector2(1, 0), 90f, 3f);
        Assert.Equal(1, sector.Run(physics));
        Assert.Same(ahead, sector.Results[0]!.Owner);
        Assert.Null(sector.Results[1]);

        // The upright box covers Y from -0.25 to 2.75 and so holds the slime at 2.5. Turned by 90
        // degrees it covers only Y from 1 to 1.5 and misses it.
        var box = new BoxCollision { LayerMask = monsters, Center = new Vector2(0, 1.25f), Size = new Vector2(0.5f, 3f) };
        Assert.Same(beside, Assert.Single(Hits(box, physics)));
        box.Angle = 90f;
        Assert.Empty(Hits(box, physics));

        var line = new LineCollision { LayerMask = monsters, Origin = new Vector2(-5, 0), Direction = new Vector2(1, 0), Distance = 10f };
        // Hits come in order along the line, which starts at X = -5: first the slime at -2, then
        // the one at 2.
        Assert.Equal(new[] { behind, ahead }, Hits(line, physics));
        var teamLine = new LineCollision { LayerMask = 1 << BattleWorld.TeamLayer, Origin = new Vector2(-5, 0.3f), Direction = new Vector2(1, 0), Distance = 10f };
        Assert.Same(friend, Assert.Single(Hits(teamLine, physics)));
    }

    /// <summary>
    /// Slots past the count are null, so Take must come before the owner is read.
    /// </summary>
    private static List<object?> Hits(CollisionBase q, Engine.Physics2D.PhysicsWorld2D physics)
    {
        var n = q.Run(physics);
        return q.Results.Take(n).Select(c => c!.Owner).ToList();
    }

    [Fact]
    public void A_query_keeps_at_most_sixteen_hits_and_ticks_every_second_frame_with_its_hit_runs()
    {
        using var f = new BattleFixture();
        // All twenty slimes stand within 0.19 units of the centre, so only the size of the buffer
        // limits the count.
        for (var i = 0; i < 20; i++) f.Spawn(CreateType.Monster, BattleFixture.Slime, 0.01f * i, 0f);
        var runs = new List<int>();
        var q = new CircleCollision { LayerMask = 1 << BattleWorld.MonsterLayer, Center = Vector2.Zero, Radius = 1f, OnHit = n => runs.Add(n), OnClear = n => runs.Add(-1) };
        var physics = f.World.Physics;
        // Frames 10, 12 and 14 run the query and frames 11 and 13 skip it. OnHit therefore gets 1,
        // 2 and 3, the number of runs with hits in a row.
        Assert.Equal(new[] { true, false, true, false, true }, Enumerable.Range(10, 5).Select(frame => q.Tick(physics, frame)));
        Assert.Equal(CollisionBase.BufferSize, q.Count);
        Assert.Equal(new[] { 1, 2, 3 }, runs);
        q.Center = new Vector2(50, 50);
        q.Tick(physics, 16);
        q.Tick(physics, 18);
        // Two empty runs follow, but OnClear fires only on the first, when the hits are lost. The
        // old results are cleared too.
        Assert.Equal(new[] { 1, 2, 3, -1 }, runs);
        Assert.All(q.Results, r => Assert.Null(r));
    }

    [Fact]
    public void A_fan_bullet_hits_only_what_lies_in_its_arc_and_a_budget_of_two_stops_at_two()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // The four slimes stand at Y from -0.3 to 0.3, at most about 17 degrees off the axis and
        // well inside the 45 on either side.
        for (var i = 0; i < 4; i++) f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f, -0.3f + 0.2f * i);
        f.Spawn(CreateType.Monster, BattleFixture.Slime, -1f, 0f);
        var detector = new BulletColliderComponent();
        detector.Setup(knight, friendly: false, maxHits: 0, stopAtFirstHit: false, hitEachTargetOnce: true, onceResetSeconds: 0f, arc: 90f);
        var uids = new int[16];
        Assert.Equal(4, detector.Collect(f.World.Physics, f.World, knight, knight.Position, new Vector2(1, 0), 2f, uids));
        // Each target counts once, so the same sweep finds nothing new. The maxHits of 0 set no
        // limit on the first sweep.
        Assert.Equal(0, detector.Collect(f.World.Physics, f.World, knight, knight.Position, new Vector2(1, 0), 2f, uids));

        // A new Setup forgets the targets already hit. With repeats allowed, only the budget of
        // two can stop the sweep, and once spent it also blocks the next one.
        detector.Setup(knight, friendly: false, maxHits: 2, stopAtFirstHit: false, hitEachTargetOnce: false, onceResetSeconds: 0f, arc: 90f);
        Assert.Equal(2, detector.Collect(f.World.Physics, f.World, knight, knight.Position, new Vector2(1, 0), 2f, uids));
        Assert.True(detector.HasNoHits);
        Assert.Equal(0, detector.Collect(f.World.Physics, f.World, knight, knight.Position, new Vector2(1, 0), 2f, uids));
    }
}
