/*
 * Runs ResourceManager.PlanUpdatedBundles over a table of cases, each giving three version lists
 * and the files present as short strings. List turns the strings into the dictionaries the planner
 * takes, and a set of full paths answers its question whether a file exists. The test then
 * compares the planned deletions and downloads with those of the case.
 */
using Main;

namespace Game.Tests.Main.Manager.Download;

/// <summary>Which local bundles the changed-bundles update deletes and which it downloads.</summary>
public class UpdatePlanTests
{
    private const string Folder = "/data";
    private const string Package = "game_googleplay_1_0_1.zip";

    public sealed record Case(string Name, string[] Local, string[] Cdn, string[] Shipped, string[] FilesPresent, string[] Delete, string[] Download)
    {
        /// <summary>
        /// The runner names a theory case by this text, so a failure shows the broken rule rather
        /// than the arrays.
        /// </summary>
        public override string ToString() => Name;
    }

    // Entries are "name=md5"; file presence is by name in the writable folder.
    public static TheoryData<Case> Cases => new()
    {
        new("unchanged bundles stay", ["game/download0/a=1"], ["game/download0/a=1"], [], ["game/download0/a"], [], []),
        new("MD5 compares ignoring case", ["game/download0/a=ab"], ["game/download0/a=AB"], [], [], [], []),
        new("a bundle gone from the content server is deleted", ["game/download0/a=1"], [], [], ["game/download0/a"], ["game/download0/a"], []),
        new("a changed bundle is downloaded", ["game/download0/a=1"], ["game/download0/a=2"], ["game/download0/a=1"], [], [], ["game/download0/a"]),
        new("a changed bundle whose shipped copy is current again is deleted, not downloaded",
            ["game/download0/a=2"], ["game/download0/a=1"], ["game/download0/a=1"], ["game/download0/a"], ["game/download0/a"], []),
        new("a changed on-demand bundle already here is refreshed", ["game/download/a=1"], ["game/download/a=2"], [], ["game/download/a"], [], ["game/download/a"]),
        new("a new on-demand bundle is downloaded", [], ["game/download/n=1"], [], [], [], ["game/download/n"]),
        new("a new bundle of the first folder is not", [], ["game/download0/n=1"], [], [], [], []),
        new("a listed on-demand bundle whose file is missing is downloaded once", ["game/download/m=1"], ["game/download/m=1"], [], [], [], ["game/download/m"]),
        new("the package is never planned", [Package + "=1"], [Package + "=2"], [], [], [], []),
    };

    /// <summary>
    /// An entry without "=" fails on p[1], and a name listed twice in one list makes ToDictionary
    /// throw, so a mistyped case cannot pass unnoticed.
    /// </summary>
    private static Dictionary<string, AssetBundleInfoEntity> List(string[] entries) => entries.Select(e => e.Split('='))
        .ToDictionary(p => p[0], p => new AssetBundleInfoEntity { AssetBundleName = p[0], MD5 = p[1] }, StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_plan_follows_the_version_lists(Case c)
    {
        // Built as folder, slash, name, for example "/data/game/download0/a". The lookup is an
        // exact string match, so a planner joining paths in another way would see these files as
        // missing.
        var present = c.FilesPresent.Select(f => Folder + "/" + f).ToHashSet();
        var (delete, download) = ResourceManager.PlanUpdatedBundles(List(c.Local), List(c.Cdn), List(c.Shipped), Package, Folder, present.Contains);
        Assert.Equal(c.Delete, delete);
        Assert.Equal(c.Download, download);
    }
}
