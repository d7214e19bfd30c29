using System.Numerics;
using Game.Tests.Support;
using global::TamselFramework;
using global::TamselScript.Role;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>The clouds over locked land stop the team on the first map, a member carried into them by a forced move comes
/// back to open land, and the land takes the team once it is open.</summary>
public sealed class CloudEdgeTests
{
    /// <summary>On the first map, open land a few tiles east of the western clouds.</summary>
    private static readonly Vector2 Start = new(-2.5f, -3.5f);

    /// <summary>The team of a fresh game placed at a point, with no monster near the clouds west of it.</summary>
    private static (TeamEntry Team, TileMapMgr Tiles) TeamAt(TestHost host, Vector2 at)
    {
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null));
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        // No fight near the walk: a skill's dash is a forced move, which no wall stops.
        Assert.True(host.StepUntil(() => global::TamselScript.WorldModule.Enemy.EnemySystem.Current?.Enemies.Count > 0));
        foreach (var e in global::TamselScript.WorldModule.Enemy.EnemySystem.Current!.Enemies.ToList())
            if (Vector2.Distance(e.Position, at + new Vector2(-1.5f, 0)) < 9f)
            {
                e.Creature.OnHurt(1_000_000, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
                e.Creature.OnDamage(0);
            }
        foreach (var m in team.Members) m.SetPosition(at);
        host.Step(5);
        return (team, tiles);
    }

    [Fact]
    public async Task The_leader_steered_at_the_clouds_stops_at_their_edge_and_walks_on_once_the_land_opens()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var (team, tiles) = TeamAt(host, Start);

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

    [Fact]
    public async Task No_spot_the_team_can_stand_on_lies_inside_the_inner_circle_of_a_clouded_tile()
    {
        await using var game = await HeadlessGame.StartAsync();
        var world = GameEntry.World!;
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        var surfaces = new[]
        {
            world.Data.NavMeshRoot!.SceneObject.GetComponent<Engine.Navigation.NavSurface2D>()!,
            world.Comps.Find<MapNavigation>()!.Surface!,
        };
        var inner = tiles.Layout.CellSize.X / 2f;
        Assert.NotEmpty(tiles.FrontierCells);
        foreach (var cell in tiles.FrontierCells)
        {
            var centre = tiles.CellToPoint(cell);
            foreach (var surface in surfaces)
                for (var ring = 1; ring <= 8; ring++)
                    for (var step = 0; step < 90; step++)
                    {
                        var (sin, cos) = MathF.SinCos(step * MathF.Tau / 90f);
                        var p = centre + new Vector2(cos, sin) * (inner * ring / 8f * 0.999f);
                        Assert.False(surface.IsWalkable(p), $"{surface.Name} lets the team stand at {p}, inside the cloud of {cell} at {centre}");
                    }
        }
    }

    [Fact]
    public async Task A_member_knocked_into_the_clouds_is_put_back_where_it_left_open_land()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var (team, tiles) = TeamAt(host, Start);
        var start = Start;
        Assert.False(tiles.IsInLockedLand(start));
        // Eight units west of the start lies locked land two tiles deep.
        Assert.True(tiles.IsInLockedLand(start + new Vector2(-8f, 0)));

        var member = team.Captain!;
        var battle = team.Battle!;
        member.Creature.CantHandle.HandleOnStun(global::TamselScript.Battle.HitEffectType.StunBeatBack, member.Position,
            member.Position + new Vector2(1f, 0), 8f, Vector2.Zero, battle.Time);
        Assert.True(member.Creature.CantHandle.IsMoving);
        var frames = 0;
        while (member.Creature.CantHandle.IsMoving && frames++ < 120)
        {
            host.Step(1);
            Assert.False(tiles.IsInLockedLand(member.Position), $"the knock-back left the member under a cloud at {member.Position}");
        }
        Assert.False(member.Creature.CantHandle.IsMoving);
        host.Step(5);
        // Put back at the edge it crossed: pushed west, stopped in the last open tile.
        var at = member.Position;
        Assert.False(tiles.IsInLockedLand(at));
        Assert.True(at.X < start.X - 1f, $"the member was not pushed: {at}");
        Assert.True(tiles.IsInLockedLand(at + new Vector2(-tiles.Layout.CellSize.X, 0)), $"the member stopped short of the edge at {at}");
    }

    [Fact]
    public void The_put_back_point_is_the_edge_of_the_locked_land_pulled_back_toward_where_the_move_began()
    {
        // Locked land: x below −5.
        static bool Locked(Vector2 p) => p.X < -5f;
        var cases = new (Vector2 Outside, Vector2 Inside, Vector2 Expected)[]
        {
            (new(0, 0), new(-10, 0), new(-5f + global::TamselScript.Battle.CreatureAIActor.PutBackPull, 0)),
            (new(-4, 2), new(-6, 0), new(-5f + 0.03f / MathF.Sqrt(2f), 1f + 0.03f / MathF.Sqrt(2f))),
            // Closer to the edge than the pull: the edge itself, never behind where it began.
            (new(-4.99f, 0), new(-6, 0), new(-5f, 0)),
        };
        foreach (var (outside, inside, expected) in cases)
        {
            var got = global::TamselScript.Battle.CreatureAIActor.EdgeBefore(Locked, outside, inside);
            Assert.True(Vector2.Distance(got, expected) < 2e-3f, $"{outside} -> {inside}: {got}, not {expected}");
            Assert.False(Locked(got));
        }
    }

    // On the real first map the land's tile rims are drawn into the ground's baked pictures: once those are baked the
    // screen's frame holds none of the rims' commands, and the ground's pictures hold them.
    [Fact]
    public async Task The_land_rims_are_baked_into_the_ground_and_not_drawn_each_frame()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!;
        Assert.True(host.StepUntil(() => tiles.Land?.DrawnBy is Engine.Rendering.ShapeBatch { BakedTiles: > 0 }, 600), "the rims were not laid on a baked ground");
        var land = tiles.Land!;
        var ground = (Engine.Rendering.ShapeBatch)land.DrawnBy!;
        Assert.Equal(MapLandBuilder.GroundName, ground.SceneObject.Name);
        host.Step(30);
        var cells = new List<Engine.Objects.Vector3Int>();
        land.GetUsedCells(cells);
        var rims = cells.Select(c => land.GetTile(c)!.Sprite!.Texture).ToHashSet();
        var recorder = host.Host.Recorder;
        var frame = recorder.LastFrame;
        Assert.DoesNotContain(frame, c => c.Texture is not null && rims.Contains(c.Texture));
        var pictures = frame.Where(c => c.Kind == Engine.Rendering.RenderCommandKind.Texture && c.Texture is not null).Select(c => recorder.LastTargetFrame(c.Texture!));
        Assert.Contains(pictures, p => p.Any(c => c.Texture is not null && rims.Contains(c.Texture)));
    }
}
