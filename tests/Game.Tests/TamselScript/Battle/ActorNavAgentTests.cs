/*
 * Puts an ActorNavAgent on a navigation surface made from the fixture map and checks its moves,
 * warps, path corners and full walks. The tests open a TestHost, call BuildSurface and only then
 * create the agent, because moves and warps depend on a surface being there. They read results
 * both from the wrapper and from the inner Agent it drives.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Game.Tests.Support;
using Game.Tests.TamselScript.WorldModule;
using global::TamselScript.Battle;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.Battle;

public class ActorNavAgentTests
{
    /// <summary>
    /// The land and obstacles are handed to the surface before Build runs, since Build works on
    /// what has been added by then.
    /// </summary>
    private static void BuildSurface()
    {
        var map = MapFileReader.Read(MapFixture.Bytes(), out _)!;
        var surface = new SceneObject("Navigation").AddComponent<NavSurface2D>();
        MapNavigation.Build(surface, map.Land!, map.Obstacles, Vector2.Zero);
        surface.Build();
    }

    [Fact]
    public void A_move_acts_only_on_an_enabled_agent_standing_on_the_surface()
    {
        using var host = new TestHost();
        BuildSurface();
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(400, 400, 0);
        var agent = new ActorNavAgent(walker, 0.3f, 1);

        // Off the surface: nothing changes.
        var speed = agent.Agent.Speed;
        agent.MoveTo(new Vector2(-3, -2), 9f);
        Assert.Equal((speed, Vector2.Zero), (agent.Agent.Speed, agent.Agent.Destination));

        // The warp puts the agent on the surface, so the disabled state is the one reason left for
        // the next move to be ignored.
        Assert.True(agent.Warp(new Vector2(-3, -1)));
        agent.SetAgentEnabled(false);
        agent.MoveTo(new Vector2(-3, -2), 9f);
        Assert.Equal((speed, Vector2.Zero), (agent.Agent.Speed, agent.Agent.Destination));

        agent.SetAgentEnabled(true);
        agent.MoveTo(new Vector2(-2, -2), 4f);
        Assert.Equal((4f, new Vector2(-2, -2)), (agent.Agent.Speed, agent.Agent.Destination));
    }

    [Fact]
    public void A_planned_path_gives_its_corner_count_and_first_corners_and_a_warp_near_lands_close_by()
    {
        using var host = new TestHost();
        BuildSurface();
        var walker = new SceneObject("Walker");
        var agent = new ActorNavAgent(walker, 0.3f, 1);
        Assert.True(agent.Warp(new Vector2(-3, -1)));

        var n = agent.CalculatePathCorners(new Vector2(-2, -2));
        Assert.True(n >= 2, $"{n} corners");
        // The goal is the last corner: with n = 2 the index is 1. The cap at 5 keeps the index at
        // 4 or below on a longer path.
        Assert.Equal(new Vector2(-2, -2), agent.Corners[Math.Min(n, 5) - 1]);
        Assert.Equal(agent.Path.CornerCount, n);

        // A picker that returns its upper bound takes chance out: x goes from -3 to -2.8 and y
        // from -1 to -0.8, so the bound is 0.2 on each axis.
        Assert.True(agent.WarpNear(new Vector2(-3, -1), static (lo, hi) => hi));
        Assert.Equal(new Vector2(-2.8f, -0.8f), agent.Position);
        agent.SetStoppingDistance(0.4f);
        Assert.Equal(0.4f, agent.Agent.StoppingDistance);
    }

    [Fact]
    public void A_walk_halts_short_of_its_goal_but_within_the_distance_a_lock_on_manoeuvre_counts_as_arrived()
    {
        using var host = new TestHost();
        BuildSurface();
        // A monster's agent (a creature of radius 0.4), as the enemy system makes it.
        var agent = new ActorNavAgent(new SceneObject("Walker"), 0.4f * 0.6f, 1);
        Assert.True(agent.Warp(new Vector2(-3, -1)));
        var goal = new Vector2(-2, -2);
        agent.MoveTo(goal, 3f);
        // The path must be gone and the speed below 0.01 (its square below 1e-4), so the distance
        // is measured at rest.
        Assert.True(host.StepUntil(() => !agent.HasPath && agent.Agent.Velocity.LengthSquared() < 1e-4f, maxFrames: 600));
        var d = Vector2.Distance(agent.Position, goal);
        Assert.InRange(d, 0f, global::TamselScript.Battle.Monster.LockManoeuvre.StoppedShortDistance);
    }
}
