/*
 * Checks how NavAgent2D walks on a built surface: round walls, toward goals it cannot reach, past
 * other agents, after being restored, and when an obstacle moves. Each test lays out a field with
 * NavFixture, adds agents, sets destinations and then steps the host, which moves the agents.
 * xUnit creates a new instance of the class for each test, so each gets its own host, disposed at
 * the end.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavAgentTests : IDisposable
{
    /// <summary>
    /// A step is 1/30 s, so the step counts below read as seconds: 30 * 20 steps are twenty seconds
    /// of walking.
    /// </summary>
    private readonly TestHost _t = new(fixedDelta: 1.0 / 30.0);
    public void Dispose() => _t.Dispose();

    [Fact]
    public void An_agent_walks_round_the_wall_and_stops_within_its_stopping_distance()
    {
        var s = NavFixture.Field(NavFixture.Wall(1f));
        var a = NavFixture.Agent("walker", 2, 2);
        a.StoppingDistance = 0.2f;
        _t.Step();
        Assert.True(a.IsOnNavMesh);
        Assert.True(a.SetDestination(new Vector2(18, 2)));
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        var minX = 100f;
        // The step limit keeps a stuck agent from hanging the test; the check that the path has
        // ended then fails instead.
        for (var i = 0; i < 30 * 20 && a.HasPath; i++)
        {
            _t.Step();
            Assert.True(s.IsWalkable(a.Position2D), $"left the surface at {a.Position2D}");
            Assert.InRange(a.Velocity.Length(), 0f, a.Speed + 1e-3f);
            minX = MathF.Min(minX, a.Position2D.X);
        }
        Assert.False(a.HasPath);
        // The agent may stop up to 0.2 short of the goal, plus 0.02 of slack.
        Assert.InRange(Vector2.Distance(a.Position2D, new Vector2(18, 2)), 0f, 0.2f + 0.02f);
        Assert.Equal(Vector2.Zero, a.Velocity);
        Assert.Equal(0f, a.RemainingDistance);
    }

    [Fact]
    public void Agents_that_leave_and_join_between_steps_leave_the_rest_walking()
    {
        NavFixture.Field();
        var walkers = new[] { NavFixture.Agent("a", 2, 2), NavFixture.Agent("b", 2, 5), NavFixture.Agent("c", 2, 8) };
        _t.Step();
        foreach (var w in walkers) Assert.True(w.SetDestination(new Vector2(18, w.Position2D.Y)));
        _t.Step(15);
        // One falls out (fewer agents than the step before), then a newcomer joins (as many again).
        walkers[1].Enabled = false;
        // Compared exactly at the end: a disabled agent must not be moved, even though its object
        // lives on.
        var left = walkers[1].Position2D;
        _t.Step(15);
        // The count is three again but the agents are not the same three, so data kept by position
        // in a list would end up with the wrong agent.
        var late = NavFixture.Agent("d", 2, 3.5f);
        _t.Step();
        Assert.True(late.SetDestination(new Vector2(18, 3.5f)));
        _t.Step(30 * 12);
        Assert.Equal(left, walkers[1].Position2D);
        foreach (var (w, goal) in new[] { (walkers[0], new Vector2(18, 2)), (walkers[2], new Vector2(18, 8)), (late, new Vector2(18, 3.5f)) })
            Assert.InRange(Vector2.Distance(w.Position2D, goal), 0f, 0.3f);
    }

    [Fact]
    public void A_restored_agent_holds_what_a_new_one_holds_and_walks_as_a_new_one_walks()
    {
        NavFixture.Field(NavFixture.Wall(1f));
        // A fresh walker's way round the wall, then the same walk by a used agent restored on an object kept for reuse.
        var fresh = Walk(new SceneObject("fresh").AddComponent<NavAgent2D>());
        // Gives the agent other settings, a half-walked path and a stop, so that the restore has
        // something to undo.
        var used = NavFixture.Agent("used", 4, 6, priority: 7, radius: 0.8f);
        used.StoppingDistance = 0.4f;
        used.AreaMask = 1;
        used.AutoBraking = used.AvoidanceEnabled = used.AllowPartialPaths = false;
        _t.Step();
        Assert.True(used.SetDestination(new Vector2(18, 2)));
        _t.Step(20);
        used.IsStopped = true;
        used.Enabled = false;
        used.SceneObject.SetActive(false);
        var live = NavFixture.Agent("live", 3, 3);
        // An agent on an active object refuses to be restored. This one is destroyed at once so
        // that it cannot get in the way of the second walk.
        Assert.Throws<InvalidOperationException>(live.RestoreDefaults);
        SceneObject.DestroyImmediate(live.SceneObject);

        // Called while the object is inactive and the agent disabled; afterwards the agent must be
        // enabled again.
        used.RestoreDefaults();

        // Built on an inactive object: never on a surface, as the restored one is now.
        var shelf = new SceneObject("blank");
        shelf.SetActive(false);
        var blank = shelf.AddComponent<NavAgent2D>();
        // Compares the instance fields declared by NavAgent2D itself, private ones included. A
        // field added later that the restore forgets, and whose value differs, fails here by name.
        foreach (var field in typeof(NavAgent2D).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
        {
            // Each agent holds its own path object, so the path is checked through Corners and
            // PathStatus below.
            if (field.FieldType == typeof(NavPath)) continue;
            Assert.True(Equals(field.GetValue(blank), field.GetValue(used)), $"{field.Name}: new {field.GetValue(blank)}, restored {field.GetValue(used)}");
        }
        Assert.Equal((0, NavPathStatus.Invalid), (used.Corners.Length, used.PathStatus));
        Assert.True(used.Enabled);
        SceneObject.DestroyImmediate(blank.SceneObject);
        used.SceneObject.SetActive(true);
        // The two walks must match position by position with no tolerance, so left-over state that
        // alters speed or steering shows up.
        Assert.Equal(fresh, Walk(used));

        List<Vector2> Walk(NavAgent2D a)
        {
            // Both walks begin with the same place, warp and single step, without which their
            // positions could not be compared exactly.
            a.Transform.Position = new Vector3(2, 2, 0);
            a.Warp(new Vector2(2, 2));
            _t.Step();
            Assert.True(a.SetDestination(new Vector2(18, 2)), "no way to (18, 2)");
            var at = new List<Vector2>();
            for (var i = 0; i < 30 * 20 && a.HasPath; i++)
            {
                _t.Step();
                at.Add(a.Position2D);
            }
            // Takes the walker off the field, so the first one does not stand at the goal during
            // the second walk.
            a.SceneObject.SetActive(false);
            return at;
        }
    }

    [Fact]
    public void Stop_warp_and_reset_follow_their_meaning()
    {
        NavFixture.Field(NavFixture.Wall(1f));
        var a = NavFixture.Agent("a", 2, 5);
        _t.Step();
        a.SetDestination(new Vector2(8, 5));
        // Stopping keeps the path: ten steps move the agent by at most 0.01, and clearing the flag
        // sets it walking again without a new destination.
        a.IsStopped = true;
        _t.Step(10);
        Assert.InRange(a.Position2D.X, 2f, 2.01f);
        Assert.True(a.HasPath);
        a.IsStopped = false;
        _t.Step(10);
        Assert.True(a.Position2D.X > 2.3f);
        Assert.False(a.Warp(new Vector2(10, 2)));        // inside the wall, too deep to land
        Assert.True(a.Warp(new Vector2(15, 5)));
        Assert.False(a.HasPath);
        Assert.Equal(new Vector2(15, 5), a.Position2D);
        Assert.True(a.SetDestination(new Vector2(16, 5)));
        // The path is dropped before any step has run, so the agent must not move at all.
        a.ResetPath();
        _t.Step(5);
        Assert.Equal(new Vector2(15, 5), a.Position2D);
        Assert.False(a.SetDestination(new Vector2(50, 50)));   // off every surface
        Assert.Equal(NavPathStatus.Invalid, a.PathStatus);
        a.SetDestination(new Vector2(18, 5));
        a.Enabled = false;                                      // off and on again: back on the surface, no path
        Assert.False(a.HasPath);
        a.Enabled = true;
        Assert.True(a.IsOnNavMesh);
        Assert.False(a.HasPath);
    }

    [Fact]
    public void An_unreachable_destination_walks_to_the_nearest_reachable_point()
    {
        // A wall without a gap: the goal lies on the surface but cannot be reached. SetDestination
        // still returns true, with a partial path that ends on the near side of the wall.
        NavFixture.Field(NavFixture.Wall(0f));
        var a = NavFixture.Agent("a", 2, 5);
        _t.Step();
        Assert.True(a.SetDestination(new Vector2(18, 5)));
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        _t.Step(30 * 6);
        Assert.InRange(a.Position2D.X, 9f, 9.5f);
    }

    [Fact]
    public void Agents_meeting_head_on_pass_without_overlapping_and_the_less_important_gives_way()
    {
        NavFixture.Field();
        var boss = NavFixture.Agent("boss", 4, 5, priority: 10);
        var minion = NavFixture.Agent("minion", 16, 5, priority: 60);
        _t.Step();
        boss.SetDestination(new Vector2(16, 5));
        minion.SetDestination(new Vector2(4, 5));
        // Drift is the furthest each agent strays from the line y = 5 that both start on. The
        // lower priority number is the more important agent, so the minion has to stray further.
        float bossDrift = 0f, minionDrift = 0f, closest = float.MaxValue;
        for (var i = 0; i < 30 * 12 && (boss.HasPath || minion.HasPath); i++)
        {
            _t.Step();
            closest = MathF.Min(closest, Vector2.Distance(boss.Position2D, minion.Position2D));
            bossDrift = MathF.Max(bossDrift, MathF.Abs(boss.Position2D.Y - 5));
            minionDrift = MathF.Max(minionDrift, MathF.Abs(minion.Position2D.Y - 5));
        }
        Assert.False(boss.HasPath);
        Assert.False(minion.HasPath);
        // 0.6 is the two radii together, with 0.02 allowed for slack.
        Assert.True(closest >= 0.6f - 0.02f, $"overlapped: {closest}");
        Assert.True(minionDrift > bossDrift, $"boss {bossDrift}, minion {minionDrift}");
    }

    [Fact]
    public void A_crowd_of_equals_reaches_a_shared_area_without_piling_up()
    {
        NavFixture.Field();
        var agents = new List<NavAgent2D>();
        // Lays the agents out three to a row; i / 3 is an integer division. Agent 7 stands in
        // column 1 of row 2, at (3, 5), and its goal is the same place 14 further right, at (17,
        // 5).
        for (var i = 0; i < 12; i++) agents.Add(NavFixture.Agent("a" + i, 2 + (i % 3), 2 + i / 3 * 1.5f, radius: 0.25f));
        _t.Step();
        for (var i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector2(16 + (i % 3), 2 + i / 3 * 1.5f));
        _t.Step(30 * 15);
        // Checks each pair once. Two radii of 0.25 make 0.5, less 0.05 of slack.
        for (var i = 0; i < agents.Count; i++)
        for (var j = i + 1; j < agents.Count; j++)
            Assert.True(Vector2.Distance(agents[i].Position2D, agents[j].Position2D) >= 0.5f - 0.05f);
        // The goals start at x = 16, so an agent that the crowd holds up a little short of its own
        // still passes.
        Assert.All(agents, a => Assert.True(a.Position2D.X > 14f, $"{a.Name} stuck at {a.Position2D}"));
    }

    [Fact]
    public void A_carving_obstacle_follows_its_object_and_agents_repath_around_it()
    {
        var s = NavFixture.Field(NavFixture.Wall(2f));
        var o = new SceneObject("rock");
        o.Transform.Position = new Vector3(4, 8, 0);
        var carve = o.AddComponent<NavObstacle2D>();
        carve.Shape = NavShapeKind.Circle;
        carve.Radius = 1.2f;
        carve.Carve = true;
        var a = NavFixture.Agent("a", 2, 5);
        _t.Step();
        Assert.False(s.IsWalkable(new Vector2(4, 8)));
        Assert.True(a.SetDestination(new Vector2(18, 5)));
        o.Transform.Position = new Vector3(10, 5, 0);   // into the gap
        // One step has to free the cells at the old place, block those at the new one and replan
        // the agent's path. No new SetDestination is made: the rock fills the gap, so the path
        // turns partial by itself.
        _t.Step();
        Assert.True(s.IsWalkable(new Vector2(4, 8)));
        Assert.False(s.IsWalkable(new Vector2(10, 5)));
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        // Switching the object off takes its carving away too, and the next step makes the path
        // complete again.
        o.SetActive(false);
        _t.Step();
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
    }
}
