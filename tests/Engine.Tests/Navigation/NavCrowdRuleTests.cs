using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Navigation;

/// <summary>The rules of the navigation step: overlaps pushed apart by importance, avoidance only when asked for,
/// getting stuck, acceleration and stopping, and builds and steps of no length.</summary>
public class NavCrowdRuleTests : IDisposable
{
    private const float Dt = 1f / 30f;
    private readonly TestHost _t = new(fixedDelta: Dt);
    public void Dispose() => _t.Dispose();

    private static NavigationWorld World => EngineRuntime.Current.Navigation;

    private static string At(NavAgent2D a) => $"({a.Position2D.X:0.###}, {a.Position2D.Y:0.###})";

    public static TheoryData<string, Vector2, int, Vector2, int, bool, bool, Vector2, Vector2> Overlaps => new()
    {
        // what; a where it stands with its priority; b likewise, whether b avoids, a wall just past b; where each ends.
        // The pairs stand across the step's neighbour squares (2.1 a side here), so each finds the other only by looking next door.
        { "equals each move half", new(6.2f, 5f), 50, new(6.4f, 5f), 50, true, false, new(6f, 5f), new(6.6f, 5f) },
        { "the less important moves alone", new(6.2f, 5f), 10, new(6.4f, 5f), 60, true, false, new(6.2f, 5f), new(6.8f, 5f) },
        { "the less important moves alone when registered first", new(6.2f, 5f), 60, new(6.4f, 5f), 10, true, false, new(5.8f, 5f), new(6.4f, 5f) },
        { "equals one above the other", new(5f, 4.1f), 50, new(5f, 4.3f), 50, true, false, new(5f, 3.9f), new(5f, 4.5f) },
        { "one that does not avoid is never pushed", new(6.2f, 5f), 50, new(6.4f, 5f), 50, false, false, new(6.2f, 5f), new(6.4f, 5f) },
        { "a push stops at a wall", new(5f, 5f), 10, new(5.2f, 5f), 60, true, true, new(5f, 5f), new(5.2f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Agents_that_overlap_are_pushed_apart_by_their_importance(string what, Vector2 aAt, int ap, Vector2 bAt, int bp,
        bool bAvoids, bool wall, Vector2 aEnd, Vector2 bEnd)
    {
        // A wall whose cells start at x = 5.25.
        if (wall) NavFixture.Field(NavShape.Box(new Vector2(5.75f, 5), new Vector2(1, 10)));
        else NavFixture.Field();
        var a = NavFixture.Agent("a", aAt.X, aAt.Y, priority: ap);
        var b = NavFixture.Agent("b", bAt.X, bAt.Y, priority: bp);
        b.AvoidanceEnabled = bAvoids;
        _t.Step();
        var ok = Vector2.Distance(a.Position2D, aEnd) < 0.01f && Vector2.Distance(b.Position2D, bEnd) < 0.01f;
        Assert.True(ok, $"{what}: a {At(a)}, b {At(b)}");
        // Apart, they stay where they are.
        _t.Step(5);
        Assert.True(Vector2.Distance(a.Position2D, aEnd) < 0.01f && Vector2.Distance(b.Position2D, bEnd) < 0.01f, $"{what}: moved on to a {At(a)}, b {At(b)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_agent_that_avoids_turns_aside_for_one_in_its_way(bool avoids)
    {
        NavFixture.Field();
        var stander = NavFixture.Agent("stander", 10, 5, priority: 10);
        var walker = NavFixture.Agent("walker", 4, 5);
        walker.AvoidanceEnabled = avoids;
        _t.Step();
        walker.SetDestination(new Vector2(16, 5));
        float drift = 0f, early = -1f;
        for (var i = 0; i < 30 * 10 && walker.HasPath; i++)
        {
            _t.Step();
            drift = MathF.Max(drift, MathF.Abs(walker.Position2D.Y - 5));
            if (early < 0f && walker.Position2D.X >= 8.5f) early = drift;
        }
        Assert.False(walker.HasPath, $"walker still walking at {At(walker)}");
        Assert.True(Vector2.Distance(stander.Position2D, new Vector2(10, 5)) < 0.01f, $"the stander was moved to {At(stander)}");
        // Without avoidance it walks straight through, and nothing pushes either of them.
        // It turns well before contact: the pair's radii count from afar.
        if (avoids) Assert.True(drift > 0.3f && early > 0.2f, $"drift {drift}, {early} when 1.5 short of the stander");
        else Assert.True(drift < 0.01f, $"drift {drift}");
    }

    [Fact]
    public void An_agent_held_off_a_goal_it_is_close_to_stops_after_the_stuck_time()
    {
        NavFixture.Field();
        // A more important agent stands on the goal: the walker is pushed back to their two radii and can get no nearer.
        NavFixture.Agent("stander", 10, 5, priority: 10);
        var walker = NavFixture.Agent("walker", 4, 5);
        World.StuckSeconds = 1f;
        _t.Step();
        walker.SetDestination(new Vector2(10, 5));
        var near = -1;
        var frame = 0;
        for (; frame < 30 * 10 && walker.HasPath; frame++)
        {
            _t.Step();
            if (near < 0 && Vector2.Distance(walker.Position2D, new Vector2(10, 5)) < 0.62f) near = frame;
        }
        Assert.False(walker.HasPath, $"walker still walking at {At(walker)}");
        Assert.True(near >= 0, $"walker never came near: {At(walker)}");
        Assert.InRange(Vector2.Distance(walker.Position2D, new Vector2(10, 5)), 0.55f, 0.65f);
        // Stopped one stuck time after it stopped getting nearer (not at once, not after a second try).
        Assert.True(frame - near is >= 25 and <= 45, $"came near at frame {near}, stopped at {frame}");
        Assert.Equal(Vector2.Zero, walker.Velocity);
    }

    [Fact]
    public void An_agent_stuck_far_from_its_goal_plans_once_more_and_then_stops()
    {
        // The gap in the wall is held by a broad, important agent the walker cannot get past.
        NavFixture.Field(NavFixture.Wall(0.8f));
        NavFixture.Agent("plug", 10, 5, priority: 0, radius: 0.45f);
        var walker = NavFixture.Agent("walker", 4, 5);
        World.StuckSeconds = 1f;
        _t.Step();
        Assert.True(walker.SetDestination(new Vector2(16, 5)));
        var blocked = -1;
        var frame = 0;
        for (; frame < 30 * 12 && walker.HasPath; frame++)
        {
            _t.Step();
            if (blocked < 0 && walker.Position2D.X > 9.2f) blocked = frame;
        }
        Assert.False(walker.HasPath, $"walker still walking at {At(walker)}");
        Assert.True(blocked >= 0 && walker.Position2D.X < 9.5f, $"walker at {At(walker)}, reached the plug at frame {blocked}");
        // Two stuck times: one before the fresh plan, one after it.
        Assert.True(frame - blocked is >= 50 and <= 90, $"reached the plug at frame {blocked}, stopped at {frame}");
    }

    [Fact]
    public void An_agent_with_a_stopping_distance_ends_its_path_as_soon_as_it_is_within_it()
    {
        NavFixture.Field();
        var a = NavFixture.Agent("a", 2, 5);
        a.StoppingDistance = 1f;
        a.Acceleration = 2f;
        _t.Step();
        a.SetDestination(new Vector2(10, 5));
        var within = -1;
        var frame = 0;
        var fastNearStop = 0f;
        for (; frame < 30 * 15 && a.HasPath; frame++)
        {
            _t.Step();
            var left = 10f - a.Position2D.X - 1f;
            if (left is > 0.1f and < 0.3f) fastNearStop = MathF.Max(fastNearStop, a.Velocity.Length());
            if (within < 0 && left <= 0.02f) within = frame;
        }
        Assert.False(a.HasPath);
        // It brakes for the point a stopping distance short of the goal (v² = 2 a d: 1.1 at 0.3), not for the goal.
        Assert.True(fastNearStop < 1.3f, $"{fastNearStop} just before the stopping point");
        Assert.True(within >= 0 && frame - within <= 3, $"within at frame {within}, path ended at frame {frame}, at {At(a)}");
        Assert.InRange(10f - a.Position2D.X, 0.98f, 1.02f);
    }

    public static TheoryData<float, float[]> Accelerations => new()
    {
        // Acceleration; speed after each of the first four steps toward a far goal (top speed 2).
        { 20f, [0.667f, 1.333f, 2f, 2f] },
        { 100f, [2f, 2f, 2f, 2f] },
    };

    [Theory]
    [MemberData(nameof(Accelerations))]
    public void An_agent_gains_speed_by_its_acceleration_up_to_its_speed(float acceleration, float[] speeds)
    {
        NavFixture.Field();
        var a = NavFixture.Agent("a", 2, 5);
        a.Acceleration = acceleration;
        _t.Step();
        a.SetDestination(new Vector2(18, 5));
        var seen = new List<float>();
        for (var i = 0; i < speeds.Length; i++)
        {
            _t.Step();
            seen.Add(a.Velocity.Length());
        }
        Assert.True(seen.Zip(speeds).All(p => MathF.Abs(p.First - p.Second) < 0.01f), string.Join(", ", seen));
    }

    [Theory]
    // A stopped agent that brakes slows by its acceleration (20 × 1/30 a step); one that does not halts at once.
    [InlineData(true, 1.333f)]
    [InlineData(false, 0f)]
    public void A_stopped_agent_brakes_or_halts_as_it_is_set(bool autoBraking, float speed)
    {
        NavFixture.Field();
        var a = NavFixture.Agent("a", 2, 5);
        a.AutoBraking = autoBraking;
        _t.Step();
        a.SetDestination(new Vector2(18, 5));
        _t.Step(10);
        Assert.InRange(a.Velocity.Length(), 1.99f, 2.01f);
        a.IsStopped = true;
        _t.Step();
        Assert.InRange(a.Velocity.Length(), speed - 0.01f, speed + 0.01f);
    }

    [Fact]
    public void A_step_of_no_time_moves_no_agent()
    {
        NavFixture.Field();
        var a = NavFixture.Agent("a", 2, 5);
        _t.Step();
        a.SetDestination(new Vector2(18, 5));
        _t.Step(5);
        var (at, v) = (a.Position2D, a.Velocity);
        World.Step(0f);
        Assert.Equal((at, v), (a.Position2D, a.Velocity));
    }

    [Fact]
    public void A_background_build_comes_into_use_on_the_next_step_without_being_polled()
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new Engine.Rendering.RectF(0, 0, 20, 10);
        s.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        var op = s.BuildAsync();
        // Wait for the worker only; applying the result is the step's work.
        Assert.True(SpinWait.SpinUntil(() => op.Task.IsCompleted, TimeSpan.FromSeconds(30)), "the worker's build never ended");
        Assert.False(s.IsBuilt);
        _t.Step();
        Assert.True(s.IsBuilt);
        Assert.True(s.IsWalkable(new Vector2(5, 5)));
    }
    // Monsters reborn and summons join a fight one after another: each step past the most agents so far makes nothing.
    [Fact]
    public void A_crowd_that_grows_one_agent_at_a_time_steps_without_allocating()
    {
        NavFixture.Field();
        _t.Step();
        long bytes = 0;
        for (var i = 0; i < 40; i++)
        {
            var a = NavFixture.Agent("a" + i, 1 + i % 18, 1 + i / 18 * 2);
            a.AvoidanceEnabled = true;
            a.SetDestination(new Vector2(18 - i % 18, 8));
            bytes += ThreadBytes.Of(() => World.Step(Dt));
        }
        Assert.Equal(0, bytes);
    }
}
