using ContentBuilder;
using TamselScript.Data;

namespace ContentBuilder.Tests;

public class FeatureCheckTests
{
    private const string CampHeader = "Id\tRequireLevel\tParam2\tDescId\tIconAtlas\tIconSprite\tCost\tEffectKind\tEffectValuesText\n";

    private static string Fixture(string missions, string movies, string camp, params (string Table, string Text)[] more)
    {
        var dir = Directory.CreateTempSubdirectory("features").FullName;
        var tables = Directory.CreateDirectory(Path.Combine(dir, "tables")).FullName;
        File.WriteAllText(Path.Combine(tables, FeatureCheck.MissionTable), "Id\tMapId\tRequireLevel\tReward\tUnlockFeature\n" + missions);
        File.WriteAllText(Path.Combine(tables, FeatureCheck.MovieTable), "Id\tMapId\tMissionId\tDialogId\tGuideName\tUnlockFeature\tRepeatable\n" + movies);
        File.WriteAllText(Path.Combine(tables, FeatureCheck.CampTable), CampHeader + camp);
        foreach (var (table, text) in more) File.WriteAllText(Path.Combine(tables, table), text);
        return dir;
    }

    /// <summary>Every feature the code does not raise, spread over the three tables.</summary>
    private static readonly int[] TableFeatures = Enumerable.Range(1, 19).Where(f => !FeatureUnlockSources.RaisedByCode.Contains((FeatureSwitch)f)).ToArray();

    private static readonly int Camp = (int)FeatureSwitch.EnableTranningCamp;

    /// <summary>Missions for the features (the camp's own first, so that camp steps can be taken), all free.</summary>
    private static string MissionRows(IEnumerable<int> features, string reward = "") =>
        string.Concat(features.Select((f, i) => $"{i + 1}\t331\t0\t{(i == 0 ? reward : "")}\t{f}\n"));

    private static int[] WithCampFirst(IEnumerable<int> features) => [Camp, .. features.Where(f => f != Camp)];

    private static (string Line, List<string> Errors, List<string> Lines) Run(string dir)
    {
        var errors = new List<string>();
        var lines = new List<string>();
        return (FeatureCheck.Check(dir, errors, lines), errors, lines);
    }

    [Fact]
    public void Missions_movies_and_paid_camp_steps_count_as_sources()
    {
        var rest = TableFeatures.Where(f => f != Camp).ToArray();
        var missions = WithCampFirst(rest[..4]);
        var movies = string.Concat(rest[4..8].Select((f, i) => $"{i + 1}\t331\t0\t0\t\t{f}\tfalse\n"));
        // red steps at rising levels, paid from a repeatable dungeon reward
        var camp = string.Concat(rest[8..].Select((f, i) => $"{1001 + i}\t{2 + i}\t\t0\t\t\t18,100\t4\t{f}\n"));
        var (line, errors, lines) = Run(Fixture(MissionRows(missions), movies, camp,
            ("Dungeon_Type1_Enter.tsv", "Id\tEnterCost\tReward\n1\t\t1:(18,30,100)\n")));
        Assert.Empty(errors);
        Assert.Equal("features: 19 of 19 reachable", line);
        Assert.Contains($"feature {rest[^1]} {(FeatureSwitch)rest[^1]}: camp step {1000 + rest[8..].Length}, player level {1 + rest[8..].Length}", lines);
    }

    /// <summary>Two red steps: the camp's first-open guide pays the first once, the second unlocks the feature.</summary>
    private const string Paid = "1001\t1\t\t0\t\t\t18,100\t1\t10003,5\n1002\t2\t\t0\t\t\t18,100\t4\t{0}\n";

    public static TheoryData<string, string, (string, string)[]> Unreachable => new()
    {
        // a movie row that plays a dialog or starts a guide does not raise its feature; a camp step of another kind unlocks nothing
        { "1\t331\t0\t7\t\t{0}\tfalse\n", "no unlock source", [] },
        { "1\t331\t0\t0\tFormTeam\t{0}\tfalse\n", "no unlock source", [] },
        { "1001\t2\t\t0\t\t\t18,0\t2\t{0}\n", "no unlock source", [] },
        // a step whose cost item nothing gives, or gives too few of (the first step is the guide's)
        { Paid, "camp step 1002 costs 200 of item 18 (a player can earn 100)", [] },
        { Paid, "camp step 1002 costs 200 of item 18 (a player can earn 160)",
            [("Sys_MainlineMission.tsv", "Id\tReward\n1\t1:(18,60,100)\n")] },
        // a good paid with money is not a way to earn; a store good that costs an unearnable item neither
        { Paid, "costs 200 of item 18",
            [("Mall_ShopResources.tsv", "Id\tRewards\tBuyLimit\tPayType\tCost\n1\t1:(18,500,100)\t0\t0\t\n2\t1:(18,500,100)\t0\t1\t(77,10)\n")] },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_feature_without_a_reachable_source_fails(string movieOrCamp, string why, (string, string)[] more)
    {
        var missing = TableFeatures[^1];
        var text = string.Format(movieOrCamp, missing);
        var isCamp = text.StartsWith("100", StringComparison.Ordinal);
        var covered = WithCampFirst(TableFeatures.Where(f => f != missing));
        var (camp, movie) = isCamp ? (text, "") : ("", text);
        var (line, errors, lines) = Run(Fixture(MissionRows(covered), movie, camp, more));
        Assert.Equal("features: 18 of 19 reachable", line);
        var error = Assert.Single(errors);
        Assert.Contains($"{(FeatureSwitch)missing} ({missing}) has ", error);
        Assert.Contains(why, error);
        Assert.Contains(lines, l => l.StartsWith($"feature {missing} ", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void Costs_are_followed_through_what_pays_them()
    {
        // item 18 from a store good paid in item 5, item 5 from a trade order paid in gold, gold from a monster on a map
        var dir = Fixture(MissionRows(WithCampFirst(TableFeatures.Where(f => f != (int)FeatureSwitch.EnableGem))), "",
            "1001\t1\t\t0\t\t\t18,100\t1\t10003,5\n1002\t3\t\t0\t\t\t18,300\t4\t19\n",
            ("Mall_ShopResources.tsv", "Id\tRewards\tBuyLimit\tPayType\tCost\n1\t1:(18,100,100)\t0\t1\t(5,10)\n"),
            ("Sys_OrderCandidate.tsv", "Id\tCost\tRewardItemId\tRewardCount\n1\t(1,20)\t5\t2\n"),
            ("Proto_Role.tsv", "Id\tFirstDrops\tDrops\tRebornSeconds\n2001\t\t1:(1,15,100)\t30\n"));
        var (line, errors, _) = Run(dir);
        Assert.Equal("features: 18 of 19 reachable", line);
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        File.WriteAllText(Path.Combine(dir, "maps", "map_331.json"), """{"units": {"enemies": [{"uid": 3310001, "configId": 2001}]}}""");
        (line, errors, var lines) = Run(dir);
        Assert.Empty(errors);
        Assert.Equal("features: 19 of 19 reachable", line);
        Assert.Contains("feature 19 EnableGem: camp step 1002, player level 3", lines);
    }

    [Fact]
    public void A_raise_of_no_feature_is_an_error()
    {
        var errors = new List<string>();
        FeatureCheck.Check(Fixture(MissionRows(TableFeatures) + "99\t331\t0\t\t42\n", "", ""), errors);
        Assert.Equal(["features: mission 99 raises 42, which is no feature"], errors);
    }

    /// <summary>An axe, a pickaxe or a piece of equipment given as a plain item would throw when granted.</summary>
    [Theory]
    [InlineData(20, "1", true)]
    [InlineData(21, "1", true)]
    [InlineData(100, "1", true)]
    [InlineData(100, "101", false)]
    [InlineData(1, "1", false)]
    public void Equipment_given_as_a_plain_item_is_an_error(int kind, string dropType, bool error)
    {
        var dir = Fixture(MissionRows(WithCampFirst(TableFeatures), $"1:(2,50,100)|{dropType}:(30101,1,100)"), "", "",
            ("Sys_ItemId.tsv", $"Id\tKind\n2\t1\n30101\t{kind}\n"));
        var (_, errors, _) = Run(dir);
        Assert.Equal(error ? ["mission 1: item 30101 is equipment but drops as a plain item (type 1); equipment drops as type 101"] : [], errors);
    }

    [Fact]
    public void The_shipped_content_lets_a_player_reach_every_feature()
    {
        var (line, errors, lines) = Run(Path.Combine(ContentChecksTests.Repo(), "content"));
        Assert.Empty(errors);
        Assert.Equal("features: 19 of 19 reachable", line);
        Assert.Equal(19, lines.Count(static l => l.StartsWith("feature ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A camp step at level 3 with its crystals paid once: the level counts only when the experience earned once
    /// reaches it; experience a player grinds (a dungeon run again and again) does not pace the first hours.
    /// </summary>
    [Theory]
    [InlineData("1:(7,250,100)", "", "feature 19 EnableGem: camp step 1002, player level 3", "player level 3 of 3 on experience earned once (250)")]
    [InlineData("1:(7,150,100)|1:(7,100,100)", "", "feature 19 EnableGem: camp step 1002, player level 3", "player level 3 of 3 on experience earned once (250)")]
    [InlineData("1:(7,120,100)", "1:(7,500,100)", "needs player level 3 (the experience a player earns once, 120, reaches level 2; the next needs 250)", "player level 2 of 3 on experience earned once (120)")]
    public void Levels_come_from_experience_earned_once(string mainline, string dungeon, string gem, string level)
    {
        var dir = Fixture(MissionRows(WithCampFirst(TableFeatures.Where(f => f != (int)FeatureSwitch.EnableGem))), "",
            "1001\t1\t\t0\t\t\t18,100\t1\t10003,5\n1002\t3\t\t0\t\t\t18,100\t4\t19\n",
            ("Sys_LvTable.tsv", "Id\tExpThreshold\n1\t0\n2\t100\n3\t250\n"),
            ("Sys_MainlineMission.tsv", $"Id\tReward\n1\t{mainline}|1:(18,100,100)\n"),
            ("Dungeon_Type1_Enter.tsv", $"Id\tEnterCost\tReward\n1\t\t{dungeon}\n"));
        var (_, errors, lines) = Run(dir);
        Assert.Contains(lines, l => l.StartsWith("feature 19 ", StringComparison.Ordinal) && l.Contains(gem, StringComparison.Ordinal));
        Assert.Contains(level, lines);
        Assert.Equal(gem.StartsWith("feature", StringComparison.Ordinal) ? 0 : 1, errors.Count);
    }
}
