/*
 * Starts a headless game, enters the cave dungeon and checks the boulders on its map. Blockers
 * collects the components under a map's obstacle holder; it is called for hub map 331 before the
 * entry and for map 901 after it. Starting and entering are spread over frames, so the test steps
 * the host until each has been reached.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Obstacle;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The cave's boulders: real blockers on the dungeon's map that carry their blocking data; the hub's carry none.</summary>
public class DungeonBlockerTests
{
    [Fact]
    public async Task The_caves_boulders_block_the_way_and_carry_their_blocking_data()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        Assert.Empty(Blockers(331));

        Assert.True(GameEntry.Dungeon!.EnterDungeonById(DungeonType.Normal, 1, ""));
        Assert.True(game.Host.StepUntil(() => GameEntry.World.Data.CurrentMapId == 901 && GameEntry.World.MapEntered.CurrentValue));
        game.Host.Step(2);
        var blockers = Blockers(901);
        Assert.Equal(2, blockers.Count);
        Assert.All(blockers, b =>
        {
            var box = Assert.IsType<ObstacleBoxView>(b.Collision);
            Assert.Same(b.SceneObject, box.SceneObject);
            Assert.False(b.IsBlockWithDoor);
            // The shape it stands for blocks the team's way.
            var at = new Vector2(box.Transform.Position.X, box.Transform.Position.Y);
            // Asks the world's obstacle data at the box's own position, so a collider that exists
            // without blocking there fails.
            Assert.True(GameEntry.World.Obstacles!.IsInObstacle(at));
        });
        // Sorted first, so the order of the children does not matter.
        Assert.Equal([0, 1], blockers.Select(b => b.m_BlockId).Order());
    }

    /// <summary>
    /// Only direct children of the obstacle holder are searched. A missing map root, land or holder
    /// gives an empty list.
    /// </summary>
    private static List<DungeonColliderComponent> Blockers(int mapId)
    {
        var land = GameEntry.World!.Data.MapRootOf(mapId)?.Find(MapLandBuilder.LandRootName);
        var holder = land?.Find(MapLandBuilder.ObstacleRootName);
        var found = new List<DungeonColliderComponent>();
        if (holder is null) return found;
        foreach (var child in holder.Children) if (child.SceneObject.GetComponent<DungeonColliderComponent>() is { } c) found.Add(c);
        return found;
    }
}
