using System.Numerics;
using Engine.Input;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Teleport;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The player walks somewhere (on the hub, or after a waystone took the team away) and closes the game there: the
/// next start puts the team where it stood, not back at the map's first spot. A kept spot whose land is shut again
/// gives way to the map's first spot.
/// </summary>
public class TeamPlaceRestartTests
{
    private const int Hub = 331, Home = 101, ShoreWaystone = 6, HomeWaystone = 2005;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static string Entered(int map) => $"World: entered map {map}.";

    public static TheoryData<int, int, Key> Walks => new()
    {
        // No waystone: the hub's start, walked north over the bridge.
        { 0, Hub, Key.W },
        { ShoreWaystone, Hub, Key.A },
        { HomeWaystone, Home, Key.W },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public async Task Closing_the_game_where_the_team_walked_starts_it_there_again(int waystone, int map, Key walk)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var firstSpot = Team.LeaderPosition();
        var teleports = GameEntry.World!.Comps.Find<TeleportSystem>()!;
        if (waystone != 0)
        {
            Assert.True(GameEntry.World.TeleportByConfigId(waystone));
            Assert.True(host.StepUntil(() => teleports.CurrentState == TeleportState.None && GameEntry.World.Data.CurrentMapId == map
                && Team.Captain is { Start.IsDone: true }, 1800), $"the team never landed on map {map} by waystone {waystone}");
        }
        var landed = Team.LeaderPosition();
        // The elder's welcome waits by the shore for a new player: tapped through, line by line, as the player does.
        var closed = new List<string>();
        for (var taps = 0; taps < 40 && !host.StepUntil(() => !GameEntry.UI!.OpenForms.Any(f => f is FormDialogFullScreen), 30, 0); taps++)
            FormDialogFullScreen.Current?.btnClicked?.OnSubmit(null!);

        // The player holds a direction key for a few seconds and lets go.
        host.Host.SimulatedInput.Press(walk);
        host.StepUntil(() => Vector2.Distance(Team.LeaderPosition(), landed) > 5f, 300, 0);
        host.Host.SimulatedInput.Release(walk);
        host.Step(30);
        var stood = Team.LeaderPosition();
        Assert.True(Vector2.Distance(stood, landed) > 3f, $"the leader walked nowhere: from {landed} to {stood}; {Popups.Cover(closed)}");
        Assert.True(Vector2.Distance(stood, WorldTool.RebornPoint(map)) > 3f, $"the walk ended at the map's reborn point {stood}");

        // The start is the standing point nearest the leader. The waystone's landing is drawn near its point, so where
        // the walk ends moves from run to run; by the shore the points are sparse, so the point is found from the table.
        var keptBefore = WorldStores.Instance.MapDataMgr.RebornPoints[map];
        var nearest = NearestStandingPoint(map, stood, keptBefore);
        Assert.True(nearest.Id != keptBefore, $"the walk to {stood} ended nearest the spot kept before it, {nearest.WorldPos}");

        // Closed as the window's close button does it: the game's quit runs, then it is gone.
        Engine.Platform.Application.Quit();
        game.Restart(Entered(map));
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.Equal(map, GameEntry.World!.Data.CurrentMapId);
        Assert.True(WorldStores.Instance.MapDataMgr.RebornPoints[map] == nearest.Id && Vector2.Distance(Team.LeaderPosition(), nearest.WorldPos) < SettleReach,
            $"the team starts at {Team.LeaderPosition()} (point {WorldStores.Instance.MapDataMgr.RebornPoints[map]}), not at the point {nearest.Id} " +
            $"{nearest.WorldPos} nearest where it stood at {stood} (first spot {firstSpot}, landed {landed})");
        // Nor where a tile's pay bar would begin before the player asks.
        Assert.False(GameEntry.World.Comps.Find<TileMapWorld>()!.Manager.IsInPayReach(Team.LeaderPosition()), $"the team starts in a pay reach at {Team.LeaderPosition()}");
    }

    // The shore's point lies against a house: the leader, put down there, steps some 0.7 clear of it as it starts.
    private const float SettleReach = 1f;

    // The map's standing point nearest the spot: the one kept now always in the running, another only on open land.
    private static Map_PointSpecificEntity NearestStandingPoint(int map, Vector2 at, int kept)
    {
        var maps = WorldStores.Instance.MapDataMgr;
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!.Manager;
        return DataTableManager.Instance!.Map_PointSpecific!.GetList()
            .Where(r => r.MapId == map && r.PointType == Map_PointSpecificEntity.RebornPoint)
            .Where(r => r.Id == kept || ((string.IsNullOrEmpty(r.TileKey) || maps.IsTileUnlocked(r.TileKey, map))
                && !TeamEntry.InLockedLand(r.WorldPos) && !tiles.IsInPayReach(r.WorldPos)))
            .MinBy(r => Vector2.DistanceSquared(r.WorldPos, at))!;
    }

    [Fact]
    public async Task Closing_the_game_at_a_clouds_edge_starts_the_team_near_it_out_of_the_tiles_pay_reach()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!.Manager;
        // The team stopped on open land right at a cloud, on one of the hub's points: standing there pays for the tile.
        var edge = DataTableManager.Instance!.Map_PointSpecific!.GetList()
            .First(r => r.MapId == Hub && r.PointType == 1 && !TeamEntry.InLockedLand(r.WorldPos) && tiles.IsInPayReach(r.WorldPos)).WorldPos;
        foreach (var m in Team.Members) m.SetPosition(edge);
        host.Step(2);

        Engine.Platform.Application.Quit();
        game.Restart(Entered(Hub));
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var start = Team.LeaderPosition();
        tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!.Manager;
        Assert.False(tiles.IsInPayReach(start), $"the team starts at {start}, in the pay reach of the cloud it stood by at {edge}");
        Assert.True(Vector2.Distance(start, edge) < 3f, $"the team starts at {start}, far from the cloud's edge at {edge}");
    }

    [Fact]
    public async Task A_kept_spot_on_land_shut_again_gives_way_to_the_maps_first_spot()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var maps = WorldStores.Instance.MapDataMgr;
        var first = MapDataMgr.FirstRebornRow(Hub)!;
        // A reborn row of the hub out under the clouds, as a kept spot may be once its tiles are locked again.
        var shut = DataTableManager.Instance!.Map_PointSpecific!.GetList()
            .First(r => r.MapId == Hub && r.PointType == 1 && TeamEntry.InLockedLand(r.WorldPos));
        maps.SetRebornPoint(shut.Id);
        Assert.Equal(shut.WorldPos, WorldTool.RebornPoint(Hub));

        Team.SpawnTeam();
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(Vector2.Distance(Team.LeaderPosition(), first.WorldPos) < 0.5f,
            $"the team stands at {Team.LeaderPosition()}, the shut spot is {shut.WorldPos}, the map's first {first.WorldPos}");
    }
}
