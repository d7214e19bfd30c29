using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Teleport;
using Xunit;

namespace Game.Tests.Main;

/// <summary>The player teleports to a waystone and quits there: the next start puts the team at that waystone (each of the hub's).</summary>
public class WaystoneRestartTests
{
    private const string HubEntered = "World: entered map 331.";

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public async Task A_restart_after_a_waystone_teleport_starts_the_team_at_that_waystone(int waystone)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var start = Team.LeaderPosition();
        var teleports = GameEntry.World!.Comps.Find<TeleportSystem>()!;
        Assert.True(GameEntry.World.TeleportByConfigId(waystone));
        var landing = WorldTool.BuildingPoint(waystone)!.Value;
        Assert.True(host.StepUntil(() => teleports.CurrentState == TeleportState.None && Team.Captain is { } c && Vector2.Distance(c.Position, landing) < 1f, 900));
        var landed = Team.LeaderPosition();
        Assert.True(Vector2.Distance(start, landed) > 3f, $"the waystone at {landed} is no way from the start at {start}");

        game.Restart(HubEntered);
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        Assert.True(Vector2.Distance(Team.LeaderPosition(), landed) < 1f, $"the team starts at {Team.LeaderPosition()}, not at the waystone {landed}");
    }
}
