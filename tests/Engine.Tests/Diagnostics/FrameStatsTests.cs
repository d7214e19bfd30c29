using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Objects;

namespace Engine.Tests.Diagnostics;

public class FrameStatsTests
{
    private sealed class Checks : Behaviour
    {
        private int _frame;

        protected internal override void OnUpdate()
        {
            if (++_frame != 5) return;
            // A check that works 5 ms of CPU.
            var start = FrameStats.BeginAside();
            var cpu = ThreadCpuTime.Nanoseconds();
            while (System.Diagnostics.Stopwatch.GetTimestamp() == start || ThreadCpuTime.Nanoseconds() - cpu < 5_000_000) Thread.SpinWait(10);
            EngineRuntime.Current.FrameStats.EndAside(start);
        }
    }

    // Frame 7 waits without working (as a frame whose core was given to others), frame 8 works.
    private sealed class WaitsThenWorks : Behaviour
    {
        private int _frame;

        protected internal override void OnUpdate()
        {
            _frame++;
            if (_frame == 7) Thread.Sleep(40);
            if (_frame != 8) return;
            var start = ThreadCpuTime.Nanoseconds();
            while (ThreadCpuTime.Nanoseconds() - start < 15_000_000) Thread.SpinWait(100);
        }
    }

    private sealed class Allocates : Behaviour
    {
        public static int EveryNth;
        private int _frame;
        public static object? Kept;

        protected internal override void OnUpdate()
        {
            if (++_frame % EveryNth == 0) Kept = new byte[100_000];
        }
    }

    [Fact]
    public void Every_frame_is_one_line_with_its_bytes_collections_and_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "stats", "frames.tsv");
        try
        {
            using (var host = new HeadlessHost(new HostOptions { PersistentDataPath = dir, FrameStatsPath = file }))
            {
                host.Initialize();
                Allocates.EveryNth = 3;
                new SceneObject("allocates").AddComponent<Allocates>();
                new SceneObject("checks").AddComponent<Checks>();
                new SceneObject("waits").AddComponent<WaitsThenWorks>();
                host.Step(9);
                Assert.True(host.Runtime.FrameStats.BytesPerFrame >= 0);
                host.Shutdown();
            }
            var lines = File.ReadAllLines(file);
            Assert.Equal("frame\tms\tbytes\tgen0\tgen1\tgen2\tscene\tupdate\tbuild\tpresent\tclock\tdriver\tcpu\tpresent cpu\tdriver cpu", lines[0]);
            var rows = lines.Skip(1).Select(l => l.Split('\t')).ToList();
            Assert.Equal(9, rows.Count);
            Assert.All(rows, r => Assert.Equal(15, r.Length));
            // The parts of a frame add up to its time (each rounded to a microsecond when written).
            var c = System.Globalization.CultureInfo.InvariantCulture;
            Assert.All(rows, r => Assert.InRange(double.Parse(r[7], c) + double.Parse(r[8], c) + double.Parse(r[9], c) + double.Parse(r[11], c) - double.Parse(r[1], c), -0.004, 0.004));
            // The driver's check is counted apart, in the frame it ran in only.
            Assert.True(double.Parse(rows[4][11], c) > 0);
            Assert.All(rows.Where((_, i) => i != 4), r => Assert.Equal(0, double.Parse(r[11], c)));
            Assert.All(rows, r => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d$", r[10]));
            // The main thread's CPU beside the wall time: the frame that waited used little of it, the one that worked
            // its 15 ms at least; what ran inside the device is a part of it.
            if (ThreadCpuTime.Available)
            {
                double Cpu(int frame) => double.Parse(rows[frame - 1][12], c);
                double Wall(int frame) => double.Parse(rows[frame - 1][1], c);
                Assert.True(Wall(7) >= 40 && Cpu(7) < Wall(7) - 30, $"the waiting frame: {Wall(7)} ms, {Cpu(7)} ms of CPU");
                Assert.True(Cpu(8) >= 15 && Wall(8) >= Cpu(8) - 1, $"the working frame: {Wall(8)} ms, {Cpu(8)} ms of CPU");
                Assert.All(rows, r => Assert.InRange(double.Parse(r[13], c) + double.Parse(r[14], c), 0, double.Parse(r[12], c)));
                // The driver's check is its CPU too, in its frame only.
                Assert.True(double.Parse(rows[4][14], c) >= 5, $"the check's CPU: {rows[4][14]} ms");
                Assert.All(rows.Where((_, i) => i != 4), r => Assert.Equal(0, double.Parse(r[14], c)));
            }
            else Assert.All(rows, r => Assert.Equal("", r[12]));
            Assert.Equal(Enumerable.Range(1, 9).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
            // Frames 3, 6 and 9 made the array; the frame that made it holds its bytes.
            Assert.All(new[] { 3, 6, 9 }, f => Assert.True(long.Parse(rows[f - 1][2], System.Globalization.CultureInfo.InvariantCulture) >= 100_000));
            Assert.All(rows, r => Assert.True(double.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture) >= 0));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
