/*
 * Exercises HeroFragmentCheck, which ties each hero's fragment item to a card for that same hero.
 * Run sets the given hero rows beside one fixed item table and returns the errors found, while the
 * last test runs the check on the repository's own content folder.
 */
using ContentBuilder;

namespace ContentBuilder.Tests;

public class HeroFragmentCheckTests
{
    private static List<string> Run(string heroes) => ContentChecksTests.CheckTables(HeroFragmentCheck.Check,
        (HeroFragmentCheck.ItemTable, "Id\tKind\tTargetId\n20005\t200\t1002201\n20006\t200\t1004201\n21002\t1\t0\n"),
        (HeroFragmentCheck.HeroTable, "Id\tRoleConfigId\tFragmentItemId\n" + heroes));

    /// <summary>
    /// Item 20005 has kind 200 and target 1002201, so it passes for that hero. Item 21002 fails
    /// with kind 1, 20006 because it targets 1004201, and 29999 for having no row; a fragment item
    /// of 0 gives no error.
    /// </summary>
    [Theory]
    [InlineData("1001201\t1001\t0\n1002201\t1002\t20005\n", "")]
    [InlineData("1002201\t1002\t21002\n", "tables/Hero_Config.tsv: hero 1002201's fragment item 21002 is no card of that hero, so the cards drawn never raise its level")]
    [InlineData("1002201\t1002\t20006\n", "tables/Hero_Config.tsv: hero 1002201's fragment item 20006 is no card of that hero, so the cards drawn never raise its level")]
    [InlineData("1002201\t1002\t29999\n", "tables/Hero_Config.tsv: hero 1002201's fragment item 29999 is not in Sys_ItemId.tsv")]
    public void A_heros_fragments_are_its_own_cards(string heroes, string error)
    {
        Assert.Equal(error.Length == 0 ? [] : [error], Run(heroes));
    }

    [Fact]
    public void The_shipped_heroes_level_with_their_cards()
    {
        var errors = new List<string>();
        HeroFragmentCheck.Check(Path.Combine(ContentChecksTests.Repo(), "content"), errors);
        Assert.Empty(errors);
    }
}
