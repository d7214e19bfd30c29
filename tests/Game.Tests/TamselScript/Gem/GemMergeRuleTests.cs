using TamselScript.Gem;

// Not "...TamselScript.Gem": that name would hide the item tests' gem constant.
namespace Game.Tests.TamselScript.Gems;

/// <summary>The merge rule the client and the server share.</summary>
public sealed class GemMergeRuleTests
{
    // Family 7 at stars 1 to 3 (three make one), a family-8 gem without synthesis count, and a family-9 gem that may not merge.
    private static readonly GemMergeRule Rule = new([
        new GemMergeRow(101, 11, 7, 1, 3, true),
        new GemMergeRow(102, 11, 7, 2, 3, true),
        new GemMergeRow(103, 11, 7, 3, 3, true),
        new GemMergeRow(201, 11, 8, 1, 0, true),
        new GemMergeRow(202, 11, 8, 2, 1, true),
        new GemMergeRow(301, 12, 9, 1, 2, false),
        new GemMergeRow(302, 12, 9, 2, 2, true),
        new GemMergeRow(401, 13, 7, 2, 3, true),
    ]);

    [Theory]
    [InlineData(101, 3, true)]
    [InlineData(101, 2, false)]
    [InlineData(103, 9, false)]
    [InlineData(201, 5, false)]
    [InlineData(301, 5, false)]
    [InlineData(999, 5, false)]
    public void Enough_gems_merge_only_when_the_synthesis_allows_it_and_a_next_star_exists(int config, int count, bool merges) =>
        Assert.Equal(merges, Rule.CanMerge(config, count));

    [Fact]
    public void The_next_gem_is_of_the_same_family_and_group_one_star_up() =>
        Assert.Equal((102, 103, 0), (Rule.ResultOf(101), Rule.ResultOf(102), Rule.ResultOf(103)));

    [Fact]
    public void A_merge_call_goes_on_with_the_gems_it_makes()
    {
        var gems = Enumerable.Range(1, 10).Select(i => (3000 + i, 101));
        var outcome = GemMergeRule.Net(Rule.Plan(gems, _ => false));

        Assert.Equal(Enumerable.Range(3001, 9), outcome.Removed.Order());
        Assert.Equal([103], outcome.Added);
    }

    [Fact]
    public void An_equipped_gem_is_used_only_when_the_unequipped_ones_are_not_enough()
    {
        var gems = new[] { (3001, 101), (3002, 101), (3003, 101), (3004, 101), (3005, 101), (3006, 101) };
        var steps = Rule.Plan(gems.Take(4), uid => uid == 3001);
        Assert.Equal([3002, 3003, 3004], Assert.Single(steps).ConsumedUids);

        steps = Rule.Plan(gems.Take(3), uid => uid == 3001);
        Assert.Equal([3002, 3003, 3001], Assert.Single(steps).ConsumedUids);
    }
}
