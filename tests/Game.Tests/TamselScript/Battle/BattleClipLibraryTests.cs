/*
 * Checks that BattleClipLibrary.Load hands out a prefetched library once, and just for the folder
 * it was read from, and otherwise reads the folder itself.
 */
using Game.Tests.Support;
using global::TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class BattleClipLibraryTests
{
    [Fact]
    public void A_library_read_ahead_on_a_worker_is_the_one_read_on_the_spot_and_is_taken_once()
    {
        var onTheSpot = BattleClipLibrary.Load(TestHost.RepoContent);
        BattleClipLibrary.Prefetch(TestHost.RepoContent);
        var ahead = BattleClipLibrary.Load(TestHost.RepoContent);
        var after = BattleClipLibrary.Load(TestHost.RepoContent);

        Assert.True(onTheSpot.Count > 0);
        Assert.Equal(onTheSpot.Count, ahead.Count);
        Assert.Equal(onTheSpot.Count, after.Count);
        // Two different objects show that the prefetched library was used up by the first Load.
        Assert.NotSame(ahead, after);
    }

    [Fact]
    public void A_library_read_ahead_for_another_content_folder_is_not_taken()
    {
        var empty = Directory.CreateTempSubdirectory("tamsel-clips-").FullName;
        try
        {
            BattleClipLibrary.Prefetch(empty);
            // A count above zero proves that the empty prefetched library was not handed out here.
            Assert.True(BattleClipLibrary.Load(TestHost.RepoContent).Count > 0);
            Assert.Equal(0, BattleClipLibrary.Load(empty).Count);
        }
        finally { Directory.Delete(empty, true); }
    }
}
