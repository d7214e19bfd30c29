using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using Xunit;

namespace Game.Tests.Main;

/// <summary>A rented hero on the first map: it joins near the leader and, when its lease ends, leaves the map for good.</summary>
public class RentedHeroScenarioTests
{
    private const int RentedMage = 1004201;

    [Fact]
    public async Task A_rented_hero_whose_lease_ends_leaves_the_team_and_the_map_and_is_not_placed_again()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)));
        Assert.Null(team.TryGetMemberByConfigId(RentedMage));
        team.AddRentedHero(RentedMage, default);
        Assert.True(host.StepUntil(() => team.TryGetMemberByConfigId(RentedMage) is { Start.IsDone: true }));
        var hero = team.TryGetMemberByConfigId(RentedMage)!;
        var uid = hero.Uid;

        Assert.True(team.RemoveRentedHero(RentedMage));
        Assert.Null(team.TryGetMemberByConfigId(RentedMage));
        Assert.False(team.MembersByUid.ContainsKey(uid));
        Assert.False(team.RentedHeroes.ContainsKey(RentedMage));
        Assert.True(hero.IsDestroyed);
        host.Step(30);
        Assert.False(GameEntry.World!.Data.Entities.TryGetEntity(uid, out _));

        // The team placed again (a map change) brings no rented hero back.
        team.SpawnTeam();
        Assert.True(host.StepUntil(() => team.Captain is not null));
        host.Step(30);
        Assert.Null(team.TryGetMemberByConfigId(RentedMage));
        Assert.False(team.RemoveRentedHero(RentedMage));
    }
}
