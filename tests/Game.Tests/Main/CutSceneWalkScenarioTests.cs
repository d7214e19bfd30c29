using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.Timeline;
using TamselScript.WorldModule.Building;
using Xunit;

namespace Game.Tests.Main;

/// <summary>A cut-scene's walk to a building on the first map, headless with the shipped content.</summary>
public class CutSceneWalkScenarioTests
{
    // The healer's hut of map 331.
    private const int Hut = 4;

    [Fact]
    public async Task A_walk_asked_while_the_team_is_away_starts_once_the_leader_stands()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true } && BuildingSystem.Current?.FindBuildingByConfigId(Hut) is not null));
        var hut = BuildingSystem.Current!.FindBuildingByConfigId(Hut)!;
        var target = hut.Board?.BoardPosition ?? hut.Position;

        // The team leaves and is placed again, as on a map switch; the walk is asked in between.
        team.ClearTeam();
        Assert.True(GameMovieWorld.Instance.FollowMoviePos(Hut));
        team.SpawnTeam();
        Assert.True(host.StepUntil(() => team.Captain is not null));
        Assert.Equal(target, team.Captain!.Actor.MovieMovePos);

        // With the leader standing the walk is asked at once; a building that is not there says so.
        team.Captain.Actor.MovieMovePos = Vector2.Zero;
        Assert.True(GameMovieWorld.Instance.FollowMoviePos(Hut));
        Assert.Equal(target, team.Captain.Actor.MovieMovePos);
        Assert.False(GameMovieWorld.Instance.FollowMoviePos(4242));
    }
}
