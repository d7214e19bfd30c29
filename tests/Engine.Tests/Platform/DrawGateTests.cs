/*
 * Feeds a DrawGate rising frame times in seconds and compares the indexes of the frames it lets
 * draw with the expected ones.
 */
using Engine.Hosting;

namespace Engine.Tests.Platform;

public sealed class DrawGateTests
{
    /// <summary>
    /// At a 33.3 ms interval the jittered frame at 31 ms draws though 2.3 ms early, while the
    /// unpaced one at 25 ms, 8.3 ms early, waits for the next at 30 ms.
    /// </summary>
    public static TheoryData<string, double[], double, int[]> Cases => new()
    {
        { "no interval: every frame", [0, 0.001, 0.002, 0.003], 0, [0, 1, 2, 3] },
        { "paced at 60, drawn at 30: every other frame", [.. Enumerable.Range(0, 8).Select(k => k / 60.0)], 1 / 30.0, [0, 2, 4, 6] },
        { "paced with jitter: a frame a little early still draws", [0, 0.018, 0.031, 0.050, 0.064], 1 / 30.0, [0, 2, 4] },
        { "unpaced 5 ms frames: one in about 30 ms", [.. Enumerable.Range(0, 20).Select(k => k * 0.005)], 1 / 30.0, [0, 6, 12, 18] },
        { "a slow frame draws at once", [0, 0.010, 0.080, 0.085], 1 / 30.0, [0, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_are_drawn_at_least_the_interval_apart_less_the_slack(string name, double[] times, double interval, int[] drawn)
    {
        var gate = new DrawGate();
        // The gate remembers earlier draws, so each time is asked once and in order.
        var got = times.Select((t, i) => (t, i)).Where(f => gate.Draws(f.t, interval)).Select(f => f.i).ToArray();
        Assert.True(drawn.SequenceEqual(got), $"{name}: drew frames {string.Join(",", got)}, wanted {string.Join(",", drawn)}");
    }
}
