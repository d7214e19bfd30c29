using System.Numerics;
using Game.Tests.Support;
using global::TamselFramework;
using global::TamselScript.Role;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>The clouds over locked land stop the team on the first map, and the land takes it once it is open.</summary>
public sealed class CloudEdgeTests
{
    [Fact]
    public async Task The_leader_steered_at_the_clouds_stops_at_their_edge_and_walks_on_once_the_land_opens()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null));
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        // No fight near the walk: a skill's dash is a forced move, which no wall stops.
        Assert.True(host.StepUntil(() => global::TamselScript.WorldModule.Enemy.EnemySystem.Current?.Enemies.Count > 0));
        foreach (var e in global::TamselScript.WorldModule.Enemy.EnemySystem.Current!.Enemies.ToList())
            if (Vector2.Distance(e.Position, new Vector2(-4, -3.5f)) < 9f)
            {
                e.Creature.OnHurt(1_000_000, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
                e.Creature.OnDamage(0);
            }
        foreach (var m in team.Members) m.SetPosition(new Vector2(-2.5f, -3.5f));
        host.Step(5);

        void SteerWest(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                GameEntry.Input!.SetAxis(InputAxisName.Horizontal, -1f);
                GameEntry.Input!.SetAxis(InputAxisName.Vertical, 0f);
                host.Step(1);
                // A hexagon's corners reach past its obstacle circle; its inner circle is never entered.
                var at = team.Captain!.Position;
                var cell = tiles.PointToCell(at);
                Assert.False(tiles.HasCloud(cell) && Vector2.Distance(at, tiles.CellToPoint(cell)) < tiles.Layout.CellSize.X / 2f,
                    $"the leader stands under a cloud at {at}");
            }
        }
        SteerWest(150);
        var stopped = team.Captain!.Position;
        Assert.InRange(stopped.X, -7f, -5f);

        var west = tiles.FindUnitViewByTileKey(TileMapMgr.TileKey(tiles.PointToCell(stopped + new Vector2(-2.6f, 0))))!;
        tiles.UnlockTiles(west.TileKeys.ToList(), 331, send: false);
        Assert.True(host.StepUntil(() => !tiles.Clearing));
        SteerWest(60);
        Assert.True(team.Captain.Position.X < stopped.X - 2f, $"the leader stayed at {team.Captain.Position}");
        GameEntry.Input!.SetAxis(InputAxisName.Horizontal, 0f);
    }
}
