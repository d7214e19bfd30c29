using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule.Field;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Field;

/// <summary>The running game's side of the safe places, on the real first map with its team standing.</summary>
public class GameFieldWorldTests
{
    [Fact]
    public async Task The_teams_first_heal_in_a_safe_place_reads_its_members_making_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "the team never stood ready");
        var world = new GameFieldWorld();
        IReadOnlyList<IFieldMember> members = [];
        var first = ThreadBytes.Of(() => members = world.Members);
        Assert.Equal(team.Members.Select(m => m.Uid), members.Select(m => m.Uid));
        Assert.Equal(team.Members.Select(m => m.Creature.GetMaxHp()), members.Select(m => m.MaxHp));
        var wrappers = members.ToList();
        // Read again at the next heal: the same wrappers, nothing made.
        Assert.Equal((0L, 0L), (first, ThreadBytes.Of(() => members = world.Members)));
        Assert.Equal(wrappers, members);
    }
}
