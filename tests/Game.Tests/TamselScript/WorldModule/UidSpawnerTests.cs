/*
 * Pins how a spawner hands out uids per map: marked and handed-out uids are skipped, released ones
 * come back, and a full map yields 0.
 */
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class UidSpawnerTests
{
    [Fact]
    public void Run_time_uids_take_the_lowest_free_one_of_the_map_and_a_reset_frees_them()
    {
        var uids = new UidSpawner();
        uids.MarkUsed(331, 3310001);
        uids.MarkUsed(331, 3310003);
        // 3310001 and 3310003 are marked, so the gap at 3310002 goes first and the next call skips
        // on to 3310004.
        Assert.Equal(3310002, uids.Next(331));
        Assert.Equal(3310004, uids.Next(331));
        Assert.Equal(1010001, uids.Next(101));
        uids.Release(331, 3310002);
        Assert.Equal(3310002, uids.Next(331));
        uids.ResetMap(331);
        Assert.Equal(3310001, uids.Next(331));
        Assert.Equal(1010002, uids.Next(101));
    }

    [Fact]
    public void A_full_map_gives_no_uid_instead_of_one_of_the_next_map()
    {
        var uids = new UidSpawner();
        for (var uid = UidSpawner.FirstUid(7); uid <= UidSpawner.LastUid(7); uid++) uids.MarkUsed(7, uid);
        Assert.Equal(0, uids.Next(7));
        Assert.Equal(80001, uids.Next(8));
    }
}
