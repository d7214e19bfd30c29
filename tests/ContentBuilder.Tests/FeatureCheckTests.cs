using ContentBuilder;
using TamselScript.Data;

namespace ContentBuilder.Tests;

public class FeatureCheckTests
{
    private static string Fixture(string missions, string movies, string camp)
    {
        var dir = Directory.CreateTempSubdirectory("features").FullName;
        var tables = Directory.CreateDirectory(Path.Combine(dir, "tables")).FullName;
        File.WriteAllText(Path.Combine(tables, FeatureCheck.MissionTable), "Id\tMapId\tUnlockFeature\n" + missions);
        File.WriteAllText(Path.Combine(tables, FeatureCheck.MovieTable), "Id\tMapId\tMissionId\tDialogId\tGuideName\tUnlockFeature\tRepeatable\n" + movies);
        File.WriteAllText(Path.Combine(tables, FeatureCheck.CampTable), "Id\tRequireLevel\tEffectKind\tEffectValuesText\n" + camp);
        return dir;
    }

    /// <summary>Every feature the code does not raise, spread over the three tables.</summary>
    private static readonly int[] TableFeatures = Enumerable.Range(1, 19).Where(f => !FeatureUnlockSources.RaisedByCode.Contains((FeatureSwitch)f)).ToArray();

    private static string MissionRows(IEnumerable<int> features) => string.Concat(features.Select((f, i) => $"{i + 1}\t331\t{f}\n"));

    [Fact]
    public void Missions_movies_and_camp_steps_count_as_sources()
    {
        var missions = TableFeatures[..4];
        var movies = string.Concat(TableFeatures[4..8].Select((f, i) => $"{i + 1}\t331\t0\t0\t\t{f}\tfalse\n"));
        var camp = string.Concat(TableFeatures[8..].Select((f, i) => $"{1001 + i}\t2\t4\t{f}\n"));
        var errors = new List<string>();
        var line = FeatureCheck.Check(Fixture(MissionRows(missions), movies, camp), errors);
        Assert.Empty(errors);
        Assert.Equal("features: 19 of 19 have an unlock source", line);
    }

    [Theory]
    // a movie row that plays a dialog or starts a guide does not raise its feature; a camp step of another kind unlocks nothing
    [InlineData("1\t331\t0\t7\t\t{0}\tfalse\n", "")]
    [InlineData("1\t331\t0\t0\tFormTeam\t{0}\tfalse\n", "")]
    [InlineData("", "1001\t2\t2\t{0}\n")]
    public void A_feature_without_a_source_fails(string movie, string camp)
    {
        var missing = TableFeatures[^1];
        var errors = new List<string>();
        var line = FeatureCheck.Check(Fixture(MissionRows(TableFeatures[..^1]), string.Format(movie, missing), string.Format(camp, missing)), errors);
        Assert.Equal("features: 18 of 19 have an unlock source", line);
        Assert.Contains(errors, e => e.Contains($"{(FeatureSwitch)missing} ({missing}) has no unlock source"));
    }

    [Fact]
    public void A_raise_of_no_feature_is_an_error()
    {
        var errors = new List<string>();
        FeatureCheck.Check(Fixture(MissionRows(TableFeatures) + "99\t331\t42\n", "", ""), errors);
        Assert.Equal(["features: mission 99 raises 42, which is no feature"], errors);
    }

    [Fact]
    public void The_shipped_content_gives_every_feature_a_way_in()
    {
        var errors = new List<string>();
        Assert.Equal("features: 19 of 19 have an unlock source", FeatureCheck.Check(Path.Combine(ContentChecksTests.Repo(), "content"), errors));
        Assert.Empty(errors);
    }
}
