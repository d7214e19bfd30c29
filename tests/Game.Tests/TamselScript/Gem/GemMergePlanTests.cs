using TamselScript.Gem;

// Not "...TamselScript.Gem": that name would hide the item tests' gem constant.
namespace Game.Tests.TamselScript.Gems;

/// <summary>Which gem a merge makes, and which of the player's gems a merge call takes, step by step.</summary>
public sealed class GemMergePlanTests
{
    // Family 7 of group 11 at stars 1 to 3 (three make one); family 5 at stars 1 and 2 (three make one);
    // family 6 whose first gem merges alone.
    private static readonly GemMergeRule Rule = new([
        new GemMergeRow(101, 11, 7, 1, 3, true),
        new GemMergeRow(102, 11, 7, 2, 3, true),
        new GemMergeRow(103, 11, 7, 3, 3, true),
        new GemMergeRow(51, 11, 5, 1, 3, true),
        new GemMergeRow(52, 11, 5, 2, 3, true),
        new GemMergeRow(61, 11, 6, 1, 1, true),
        new GemMergeRow(62, 11, 6, 2, 1, true),
    ]);

    [Theory]
    // rows in table order (id group family star) -> the gem a merge of gem 1 makes
    [InlineData("1 11 7 1|2 12 7 2|3 11 8 2|4 11 7 2", 4)]
    [InlineData("1 11 7 1|4 11 7 2|5 11 7 2", 4)]
    [InlineData("1 11 7 1|2 11 7 3|3 11 7 1", 0)]
    [InlineData("1 0 7 1|2 0 7 2", 0)]
    public void The_next_gem_is_the_first_of_the_same_group_and_family_one_star_up(string rows, int result)
    {
        var rule = new GemMergeRule(rows.Split('|').Select(r => r.Split(' ').Select(int.Parse).ToArray())
            .Select(r => new GemMergeRow(r[0], r[1], r[2], r[3], 3, true)));
        Assert.Equal(result, rule.ResultOf(1));
    }

    [Fact]
    public void A_gem_that_merges_alone_merges_from_one_gem() =>
        Assert.Equal((true, false), (Rule.CanMerge(61, 1), Rule.CanMerge(61, 0)));

    [Fact]
    public void The_gems_a_merge_makes_are_used_before_the_players_and_unused_ones_stay()
    {
        // Twelve first-star gems and one second-star gem the player holds, none equipped.
        var gems = Enumerable.Range(3001, 12).Select(uid => (uid, 101)).Append((3020, 102));
        var steps = Rule.Plan(gems, _ => false);

        Assert.Equal([
            "3001 3002 3003 -> 102", "3004 3005 3006 -> 102", "3007 3008 3009 -> 102", "3010 3011 3012 -> 102",
            "-1 -2 -3 -> 103",
        ], steps.Select(s => $"{string.Join(' ', s.ConsumedUids)} -> {s.ResultConfigId}"));
        var net = GemMergeRule.Net(steps);
        Assert.Equal(Enumerable.Range(3001, 12), net.Removed);
        // The fourth gem made and the player's own second-star gem stay; so does the third-star gem.
        Assert.Equal([102, 103], net.Added);
    }

    [Fact]
    public void Of_two_configs_at_the_same_star_the_lower_id_merges_first()
    {
        // The lower id listed first, whatever order the bag holds them in.
        var gems = new[] { (3001, 51), (3002, 51), (3003, 51), (3004, 101), (3005, 101), (3006, 101) };
        Assert.Equal([52, 102], Rule.Plan(gems, _ => false).Select(s => s.ResultConfigId));
        gems = [(3001, 101), (3002, 101), (3003, 101), (3004, 51), (3005, 51), (3006, 51)];
        var steps = Rule.Plan(gems, _ => false);
        Assert.Equal([52, 102], steps.Select(s => s.ResultConfigId));
    }
}
