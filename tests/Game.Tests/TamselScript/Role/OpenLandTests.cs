using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// On the real first map the AI's world tells open land from the clouds: walking may cut a clouded tile's corner, so
/// a point on walkable ground can still lie in locked land, and the monsters' manoeuvre points are kept off it.
/// </summary>
public class OpenLandTests
{
    [Fact]
    public async Task The_AI_world_calls_the_clouded_tiles_locked_even_where_a_walker_may_cut_their_corners()
    {
        await using var game = await HeadlessGame.StartAsync();
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is { Start.IsDone: true } && team.AIWorld is not null));
        var ai = team.AIWorld!;
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        Assert.False(tiles.IsInLockedLand(team.Captain!.Position));
        Assert.True(ai.IsOpenLand(team.Captain.Position));
        Assert.NotEmpty(tiles.FrontierCells);
        foreach (var cell in tiles.FrontierCells) Assert.False(ai.IsOpenLand(tiles.CellToPoint(cell)), $"the clouded tile {cell} is called open land");

        // Near the corners of the clouds the team's surface is walkable although the tile is locked: a point picked
        // on walkable ground alone can lie there.
        var surface = world.Data.NavMeshRoot!.SceneObject.GetComponent<Engine.Navigation.NavSurface2D>()!;
        var r = tiles.Layout.CellSize.X / 2f;
        var walkableLocked = tiles.FrontierCells.SelectMany(c => Enumerable.Range(0, 72).Select(i =>
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 72f);
            return tiles.CellToPoint(c) + new Vector2(cos, sin) * r * 1.12f;
        })).Where(p => tiles.IsInLockedLand(p) && surface.IsWalkable(p)).ToList();
        Assert.NotEmpty(walkableLocked);
        Assert.All(walkableLocked, p => Assert.False(ai.IsOpenLand(p), $"{p} is called open land"));
    }
}
