/*
 * Boots the headless game, teleports the team to a waystone by config id or by a click on the
 * world map, then restarts and compares positions. Three positions carry the check: the start, the
 * landing and the place after the restart. The restart must come after the landing wait, since the
 * landed position is what the second boot is measured against.
 */
using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Teleport;
using Xunit;

namespace Game.Tests.Main;

/// <summary>The player teleports to a waystone and quits there: the next start puts the team at that waystone (each of the hub's).</summary>
public class WaystoneRestartTests
{
    private const string HubEntered = "World: entered map 331.";

    /// <summary>
    /// Looked up anew on each use, because a restart replaces the world and a stored team would
    /// belong to the old one.
    /// </summary>
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(14, false)]
    [InlineData(6, true)]
    [InlineData(13, true)]
    public async Task A_restart_after_a_waystone_teleport_starts_the_team_at_that_waystone(int waystone, bool byWorldMap)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var start = Team.LeaderPosition();
        var teleports = GameEntry.World!.Comps.Find<TeleportSystem>()!;
        var landing = WorldTool.BuildingPoint(waystone)!.Value;
        if (byWorldMap)
        {
            // The world map's marker stands on the waystone's building, not on its door.
            var map = GameEntry.UI!.OpenFormOfType<FormWorldMap>()!;
            var building = WorldTool.BuildingPoint(GameEntry.World.Data.CurrentMapId, waystone)!.Value;
            // Exact match on both coordinates; Single throws if no marker, or more than one,
            // stands there.
            var marker = map.ViewModel.BuildingPoints.Single(p => new Vector2(p.WorldPosition.X, p.WorldPosition.Y) == building);
            map.OnPointClicked(true, marker.WorldPosition);
            landing = building;
        }
        else Assert.True(GameEntry.World.TeleportByConfigId(waystone));
        // Both conditions are needed: an idle teleport state alone does not show that the leader
        // has moved.
        Assert.True(host.StepUntil(() => teleports.CurrentState == TeleportState.None && Team.Captain is { } c && Vector2.Distance(c.Position, landing) < 1.5f, 900),
            $"the team landed by {landing}: leader at {Team.Captain?.Position}, teleport {teleports.CurrentState}");
        var landed = Team.LeaderPosition();
        // Keeps the last assert meaningful: a team put back at the start would be over 3 from the
        // waystone, outside its 2.5 limit.
        Assert.True(Vector2.Distance(start, landed) > 3f, $"the waystone at {landed} is no way from the start at {start}");

        game.Restart(HubEntered);
        // Restart disposes the old host and assigns a new one, so the local host must not be
        // stepped here.
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(Vector2.Distance(Team.LeaderPosition(), landed) < 2.5f, $"the team starts at {Team.LeaderPosition()}, not at the waystone {landed}");
    }
}
