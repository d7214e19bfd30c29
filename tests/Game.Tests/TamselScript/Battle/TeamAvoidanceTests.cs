using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using global::TamselScript.Battle;
using global::TamselScript.Role;

namespace Game.Tests.TamselScript.Battle;

/// <summary>
/// The team in the avoidance: a player steered the leader at a plate in front of a house on which two of its own
/// companions stood, and the two, pinned against the wall, held it off for minutes by pushing back as hard as it pushed.
/// A companion that follows gives way to its leader.
/// </summary>
public class TeamAvoidanceTests
{
    // The following node's priority while a companion walks after its leader.
    private const int Following = 80;
    private static readonly Vector2 Plate = new(5f, 4.3f);
    private const float HouseFront = 4.7f;

    private static void BuildYardBeforeAHouse()
    {
        var s = new SceneObject("Navigation").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 10, 8);
        s.CellSize = 0.1f;
        s.AddLand(NavShape.Box(new Vector2(5, 4), new Vector2(10, 8)));
        s.AddObstacle(NavShape.Box(new Vector2(5, HouseFront + 1.5f), new Vector2(6, 3)));
        s.Build();
    }

    private static ActorNavAgent Hero(string name, Vector2 at, int basePriority)
    {
        var agent = new ActorNavAgent(new SceneObject(name), 0.4f * 0.6f, basePriority);
        Assert.True(agent.Warp(at), $"{name} could not stand at {at}");
        return agent;
    }

    [Theory]
    [InlineData(Following)]
    [InlineData(0)]
    public void The_leader_steered_at_a_plate_its_companions_stand_on_reaches_it(int companionsPriority)
    {
        using var host = new TestHost();
        BuildYardBeforeAHouse();
        var leader = Hero("Leader", Plate - new Vector2(0f, 2.5f), TeamEntry.LeaderPriority);
        var companions = new[] { Plate + new Vector2(0.12f, 0f), Plate - new Vector2(0.12f, 0f) }
            .Select((at, i) => Hero("Companion" + i, at, Creature.AIHandlePriority(2, 0))).ToList();
        foreach (var c in companions) c.SetPriority(companionsPriority);

        // Steered straight at the plate, as the stick walks the leader (no stopping short); 2.5 units at 4 a second
        // take 38 frames, and the budget leaves the companions time to step aside.
        const int budget = 150;
        var reached = -1;
        for (var frame = 0; frame < budget && reached < 0; frame++)
        {
            leader.MoveTo(Plate, 4f, stopShort: false);
            host.Host.RunFrame();
            if (Vector2.Distance(leader.Position, Plate) < 0.2f) reached = frame;
        }
        Assert.True(reached >= 0,
            $"the leader did not reach the plate in {budget} frames: it stands {Vector2.Distance(leader.Position, Plate):0.00} from it, " +
            $"the companions at {string.Join(" and ", companions.Select(c => c.Position))}");
    }
}
