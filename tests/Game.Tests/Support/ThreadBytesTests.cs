using System.Runtime;

namespace Game.Tests.Support;

public class ThreadBytesTests
{
    // A reading whose work collected, or outgrew the room, ended its region early; the next reading is held all the
    // same and a real allocation in it reads as itself.
    [Theory]
    [InlineData("collects")]
    [InlineData("outgrows the room")]
    public void A_reading_after_one_whose_region_ended_early_is_held_and_a_real_allocation_still_reads(string work)
    {
        ThreadBytes.Held(() =>
        {
            if (work == "collects") GC.Collect();
            else for (var i = 0; i < 160; i++) GC.KeepAlive(new byte[1 << 20]);
        });
        var mode = GCLatencyMode.Batch;
        var bytes = ThreadBytes.Of(() =>
        {
            mode = GCSettings.LatencyMode;
            GC.KeepAlive(new byte[200]);
        });
        Assert.Equal(GCLatencyMode.NoGCRegion, mode);
        Assert.InRange(bytes, 200, 264);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
