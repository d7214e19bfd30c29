using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.Monster;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// A monster sees a hero in sight only when it can walk there within the corner limit: a long way round the walls
/// leaves the hero out of reach (it does not press against the wall toward it); a hero no way reaches is still
/// fought from where the monster stands (the planner finds no way to the edge of the walkable ground either).
/// </summary>
public class MonsterSightReachTests
{
    // A 10×10 field; the monster stands at its west end, the hero at its east end, in sight.
    private static readonly Vector2 MonsterAt = new(1f, 5f), HeroAt = new(9f, 5f);

    private static void Field(params NavShape[] walls)
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 10, 10);
        s.CellSize = 0.125f;
        s.AddLand(NavShape.Box(new Vector2(5, 5), new Vector2(10, 10)));
        foreach (var w in walls) s.AddObstacle(w);
        s.Build();
    }

    // Walls across the field every unit, their gaps by turns at the top and the bottom: a winding way.
    private static NavShape[] Serpentine() =>
        Enumerable.Range(2, 7).Select(i => NavShape.Box(new Vector2(i, i % 2 == 0 ? 4f : 6f), new Vector2(0.25f, 8f))).ToArray();

    public static TheoryData<string, bool> Layouts => new()
    {
        { "open", true },
        { "winding", false },
        { "closed", true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_hero_in_sight_is_seen_only_along_a_way_within_the_corner_limit(string layout, bool seen)
    {
        using var f = new BattleFixture();
        Field(layout switch
        {
            "winding" => Serpentine(),
            "closed" => [NavShape.Box(new Vector2(5, 5), new Vector2(0.5f, 10))],
            _ => [],
        });
        var hero = f.Spawn(CreateType.Team, BattleFixture.Knight, HeroAt.X, HeroAt.Y);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, MonsterAt.X, MonsterAt.Y);
        var agent = new ActorNavAgent(goblin.Object!, 0.24f, 1);
        var actor = new CreatureAIActor(goblin, agent, false, () => Vector2.Zero) { Monster = new MonsterProfile { SpawnPosition = MonsterAt, SightRadius = 30f } };
        Assert.True(agent.Warp(MonsterAt));
        var board = new Dictionary<string, object?>();
        var leaf = new IsSeeTarget();
        leaf.Init("see", board, new Dictionary<string, Vector3>(), actor, new FakeBehaviorWorld());

        var corners = agent.CalculatePathCorners(HeroAt);
        Assert.Equal(seen ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE, leaf.Tick());
        Assert.True(layout switch { "winding" => corners > IsSeeTarget.MaxCorners, "closed" => corners == 0, _ => corners is >= 2 and <= IsSeeTarget.MaxCorners }, $"{corners} corners");
        Assert.Equal(seen ? hero : null, (board.GetValueOrDefault(AIBoardKeys.TeamTarget) as ChosenCreature)?.Creature);
    }
}
