/*
 * Checks the choices that paths and agents make on the fixture's field: which way is taken, who
 * swerves, when to slow down and when to plan again. Path tests query the surface directly, while
 * agent tests set destinations and step the host, reading the agents after each step or once they
 * arrive. Obstacle edits show in surface queries straight away, but agents take them up only as
 * steps run, within the replan budget.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

/// <summary>The rules paths and agents keep: no corner cutting, the shortest way, who gives way, braking, the replan budget, live obstacle edits.</summary>
public class NavRuleTests : IDisposable
{
    private readonly TestHost _t = new(fixedDelta: 1.0 / 30.0);
    private readonly NavPath _path = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    // Two blocks meeting at one corner (10, 5) close the field; a cell's worth apart they leave a way.
    [InlineData(0f, false)]
    [InlineData(0.25f, true)]
    public void A_path_never_slips_between_two_blocked_cells_that_meet_at_a_corner(float apart, bool found)
    {
        // The blocks cover x 9 to 10 below y 5 and x 10 to 11 above it. Raised by 0.25, the second
        // leaves a single row of cells between them; its top then passes the field's edge at 10,
        // so no way opens above.
        var s = NavFixture.Field(
            NavShape.Box(new Vector2(9.5f, 2.5f), new Vector2(1, 5)),
            NavShape.Box(new Vector2(10.5f, 7.5f + apart), new Vector2(1, 5)));
        Assert.Equal(found, s.CalculatePath(new Vector2(5, 8), new Vector2(15, 2), -1, _path));
        if (found) Assert.Equal(NavPathStatus.Complete, _path.Status);
    }

    [Fact]
    public void A_path_takes_the_shorter_of_two_ways_round_and_its_length_is_that_ways()
    {
        // A block from y 0.5 to 6 between x 6 and 14: over it (about 19.3) or through the strip along the bottom (about 16.7).
        var s = NavFixture.Field(NavShape.Box(new Vector2(10, 3.25f), new Vector2(8, 5.5f)));
        Assert.True(s.CalculatePath(new Vector2(2, 2), new Vector2(18, 2), -1, _path));
        Assert.Equal(NavPathStatus.Complete, _path.Status);
        // Start and goal lie at y 2, and the way over the block would need a corner at y 6 or
        // higher.
        Assert.All(_path.Corners.ToArray(), c => Assert.True(c.Y < 2.01f, $"corner {c}"));
        // The tightest way along the bottom is 4.27 + 8 + 4.27 = 16.54; the room above that allows
        // for corners kept a little off the block.
        Assert.InRange(_path.Length, 16.5f, 16.9f);
    }

    [Fact]
    public void A_partial_path_ends_at_the_reached_cell_nearest_the_goal()
    {
        var s = NavFixture.Field(NavFixture.Wall(0f));
        Assert.True(s.CalculatePath(new Vector2(2, 2), new Vector2(18, 8), -1, _path, allowPartial: true));
        Assert.Equal(NavPathStatus.Partial, _path.Status);
        var end = _path.Corners[^1];
        // The last open column before the wall's face at 9.5. In y, 8 is a border between cells,
        // so the row on either side of it is equally near.
        Assert.InRange(end.X, 9.25f, 9.5f);
        Assert.InRange(end.Y, 7.75f, 8.25f);
    }

    /// <summary>
    /// The lower number is the more important agent. Both walk along y = 5 towards each other, so
    /// one has to swerve, and drift from that line shows which. Both orders are run because the
    /// result must not hang on who was registered first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_more_important_agent_keeps_its_line_whichever_was_registered_first(bool bossFirst)
    {
        NavFixture.Field();
        NavAgent2D boss, minion;
        if (bossFirst)
        {
            boss = NavFixture.Agent("boss", 4, 5, priority: 10);
            minion = NavFixture.Agent("minion", 16, 5, priority: 60);
        }
        else
        {
            minion = NavFixture.Agent("minion", 16, 5, priority: 60);
            boss = NavFixture.Agent("boss", 4, 5, priority: 10);
        }
        _t.Step();
        boss.SetDestination(new Vector2(16, 5));
        minion.SetDestination(new Vector2(4, 5));
        float bossDrift = 0f, minionDrift = 0f;
        // Twelve seconds at most, twice what 12 units take at speed 2; the loop ends sooner once
        // both have arrived.
        for (var i = 0; i < 30 * 12 && (boss.HasPath || minion.HasPath); i++)
        {
            _t.Step();
            bossDrift = MathF.Max(bossDrift, MathF.Abs(boss.Position2D.Y - 5));
            minionDrift = MathF.Max(minionDrift, MathF.Abs(minion.Position2D.Y - 5));
        }
        Assert.True(minionDrift > bossDrift, $"boss {bossDrift}, minion {minionDrift}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_brakes_before_its_goal_only_when_it_auto_brakes(bool braking)
    {
        NavFixture.Field();
        var a = NavFixture.Agent("a", 2, 5);
        // Stopping from speed 2 now takes 2² / (2 x 2) = 1 unit, so the stretch measured below
        // lies within it. With the fixture's 20 it would take 0.1, and both cases would look the
        // same there.
        a.Acceleration = 2f;
        a.AutoBraking = braking;
        _t.Step();
        a.SetDestination(new Vector2(10, 5));
        var fastNearGoal = 0f;
        for (var i = 0; i < 30 * 10 && a.HasPath; i++)
        {
            _t.Step();
            var left = 10f - a.Position2D.X;
            // The last 0.1 is left out, so the reading is of the approach and not of the arrival
            // itself.
            if (left is > 0.1f and < 0.5f) fastNearGoal = MathF.Max(fastNearGoal, a.Velocity.Length());
        }
        Assert.False(a.HasPath);
        if (braking)
        {
            // Slowed to about what stops in the way left (v² = 2 a d: 1.41 at 0.5), and stopped on the goal.
            Assert.True(fastNearGoal < 1.6f, $"{fastNearGoal}");
            Assert.InRange(a.Position2D.X, 9.95f, 10.01f);
        }
        // Without it the agent comes in at full speed.
        else Assert.True(fastNearGoal > 1.9f, $"{fastNearGoal}");
    }

    [Fact]
    public void A_step_replans_at_most_its_budget_and_the_rest_wait_their_turn()
    {
        var s = NavFixture.Field(NavFixture.Wall(1f));
        EngineRuntime.Current.Navigation.MaxReplansPerStep = 1;
        // ToList creates the agents once and in order, so an agent's index is also its place in
        // the order of registration.
        var agents = Enumerable.Range(0, 3).Select(i => NavFixture.Agent("a" + i, 2, 2 + 3 * i)).ToList();
        _t.Step();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector2(18, 5)));
        // All three have a way at once although the budget is 1: a destination set directly does
        // not wait for a turn.
        Assert.All(agents, a => Assert.Equal(NavPathStatus.Complete, a.PathStatus));
        var plug = new SceneObject("plug");
        plug.Transform.Position = new Vector3(10, 5, 0);
        // Covers y 4.25 to 5.75, more than the gap of 4.5 to 5.5, so the agents' ways are cut and
        // a new plan can only be partial.
        plug.AddComponent<NavObstacle2D>().Size = new Vector2(1, 1.5f);
        Assert.False(s.CalculatePath(new Vector2(2, 2), new Vector2(18, 5), -1, _path));
        var partial = new List<int>();
        var first = -1;
        for (var i = 0; i < 3; i++)
        {
            _t.Step();
            if (i == 0) first = agents.FindIndex(a => a.PathStatus == NavPathStatus.Partial);
            partial.Add(agents.Count(a => a.PathStatus == NavPathStatus.Partial));
        }
        // One more agent changes over with each step, which shows both the limit and that nobody
        // is passed over.
        Assert.Equal([1, 2, 3], partial);
        // Of equal priorities the one registered first goes first.
        Assert.Equal(0, first);
    }

    [Fact]
    public void An_obstacle_resized_or_reshaped_after_it_is_placed_blocks_as_it_is_now()
    {
        var s = NavFixture.Field(NavFixture.Wall(1.5f));
        Vector2 left = new(2, 5), right = new(18, 5);
        var plug = new SceneObject("plug");
        plug.Transform.Position = new Vector3(10, 5, 0);
        var o = plug.AddComponent<NavObstacle2D>();
        // The gap runs from y 4.25 to 5.75. This box fills 4.75 to 5.25 and leaves 0.5 on both
        // sides; at 1.5 high it closes the gap.
        o.Size = new Vector2(1, 0.5f);
        Assert.True(s.CalculatePath(left, right, -1, _path));
        o.Size = new Vector2(1, 1.5f);
        Assert.False(s.CalculatePath(left, right, -1, _path));
        o.Shape = NavShapeKind.Circle;
        o.Radius = 0.2f;
        Assert.True(s.CalculatePath(left, right, -1, _path));
        o.Radius = 0.8f;
        Assert.False(s.CalculatePath(left, right, -1, _path));
        o.Offset = new Vector2(0, 3);
        Assert.True(s.CalculatePath(left, right, -1, _path));
        // The circle now sits at (10, 8) inside the wall's upper half. This point is past the
        // wall's face at 10.5 but within the circle's 0.8, so only the moved obstacle can block
        // it.
        Assert.False(s.IsWalkable(new Vector2(10.6f, 8f)));
        // A new scale counts once the obstacle is placed again.
        o.Offset = Vector2.Zero;
        o.Radius = 0.2f;
        plug.Transform.LocalScale = new Vector3(4, 4, 1);
        o.Enabled = false;
        o.Enabled = true;
        // 0.2 scaled by 4 is 0.8, the radius that closed the gap before.
        Assert.False(s.CalculatePath(left, right, -1, _path));
    }
}
