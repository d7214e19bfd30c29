using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>The order the team is placed in on a map: the leader first, the others as the team lists them.</summary>
public sealed class TeamPlacingOrderTests
{
    public static TheoryData<int[], int> Teams => new()
    {
        { [1001, 1002, 1003], 1002 },
        { [1002, 1001, 1003], 1002 },
        { [1001, 1003, 1002], 1002 },
        { [1001, 1003], 1002 },
        { [], 1002 },
        // A leader listed twice (two levels of one hero) keeps both places first, in their order.
        { [1001, 1002, 1003, 1002], 1002 },
    };

    // The same places, in the same order, as a stable sort by "is the leader" gives.
    [Theory]
    [MemberData(nameof(Teams))]
    public void The_leader_comes_first_and_the_others_keep_their_order(int[] roles, int leader)
    {
        var team = roles.Select((role, i) => (role, i + 1)).ToList();
        var expected = team.OrderBy(h => h.role == leader ? 0 : 1).ToList();
        Assert.Equal(expected, TeamEntry.LeaderFirst(team, leader));
    }
}
