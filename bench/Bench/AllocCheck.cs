using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Objects;

namespace Bench;

/// <summary>
/// "alloc-check": that the allocation rows hide no real allocation, on a bare headless host. A behaviour allocates a
/// known size in each frame: held frames read exactly that much, with another thread allocating beside them too; a
/// frame a collection paused (another thread's, asked for in its middle) is listed apart when it is no more than a
/// buffer, and the row still reads the size over the rest; a paused frame over a buffer still counts; a row nearly all
/// paused fails. A call read through the hold reads its bytes too. Exits 1 when a case does not hold.
/// </summary>
internal static class AllocCheck
{
    private sealed class Allocates : Behaviour
    {
        public static int Size;
        // Every so many frames a collection comes in the frame's middle; 0 for none.
        public static int PauseEvery;
        public static object? Kept;
        private int _frame;

        protected internal override void OnUpdate()
        {
            if (Size > 0) Kept = new byte[Size];
            if (PauseEvery > 0 && _frame++ % PauseEvery == 0) Collector.InFrame();
        }
    }

    // Another thread's collection, asked for inside the frame, as the server's threads bring one: the frame runs on
    // (spins) until it has ended, so the collection pauses it where it stands.
    private static class Collector
    {
        private static readonly SemaphoreSlim s_ask = new(0);
        private static int s_done;
        public static int Asked;

        public static void Start()
        {
            var thread = new Thread(() =>
            {
                while (true)
                {
                    s_ask.Wait();
                    GC.Collect(0);
                    Volatile.Write(ref s_done, 1);
                }
            })
            { IsBackground = true, Name = "alloc-check collector" };
            thread.Start();
        }

        public static void InFrame()
        {
            Asked++;
            Volatile.Write(ref s_done, 0);
            s_ask.Release();
            while (Volatile.Read(ref s_done) == 0) Thread.SpinWait(1);
        }
    }

    // Beside the frames, as the local server's threads allocate: 2 MB a frame, so the region's room is renewed too.
    private static readonly SemaphoreSlim s_sideAsk = new(0), s_sideDone = new(0);
    private static volatile bool s_side;

    private static void StartSide()
    {
        var thread = new Thread(() =>
        {
            var keep = new object[64];
            var n = 0;
            while (true)
            {
                s_sideAsk.Wait();
                for (var i = 0; i < 2_048; i++) keep[n++ % keep.Length] = new byte[1_000];
                s_sideDone.Release();
            }
        })
        { IsBackground = true, Name = "alloc-check side" };
        thread.Start();
    }

    private sealed record Case(string Label, int Size, int PauseEvery, bool Side, Func<SteadyRow, long, string?> Holds);

    public static int Run(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "bench-alloc-check-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = data });
        host.Initialize();
        new SceneObject("allocates").AddComponent<Allocates>();
        Collector.Start();
        StartSide();
        // What one array of each size reads on this runtime (its header and length with it).
        long Of(int size) => CollectionHold.Bytes(() => Allocates.Kept = new byte[size], out _);
        Of(176);
        Of(20_000);
        var small = Of(176);
        var large = Of(20_000);
        CollectionHold.Release();
        const int frames = 100;
        Case[] cases =
        [
            new("held, an array a frame", 176, 0, false, (row, _) => Exactly(row, small, frames, 0)),
            new("held, another thread allocating 2 MB a frame", 176, 0, true, (row, _) => Exactly(row, small, frames, 0)),
            new("paused every 20th frame", 176, 20, false, (row, _) => Exactly(row, small, frames - frames / 20, frames / 20)),
            new("paused every 20th frame, arrays over a buffer", 20_000, 20, false, (row, _) => row.LeftOut.Count == 0 && row.Steady.Count == frames && row.Steady.All(b => b >= large) ? null
                : $"{row.LeftOut.Count} left out, {row.Steady.Count(b => b < large)} under {large} B"),
            new("nothing allocated, paused every 20th frame", 0, 20, false, (row, _) => Exactly(row, 0, frames - frames / 20, frames / 20)),
        ];
        var failed = 0;
        try
        {
            foreach (var c in cases)
            {
                Allocates.Size = c.Size;
                Allocates.PauseEvery = c.PauseEvery;
                s_side = c.Side;
                host.Step(5);
                var probe = new AllocationProbe();
                host.Runtime.Allocations = probe;
                var row = new SteadyRow($"check {c.Label}", oneOffBytes: null, cutScenes: false);
                var regions = CollectionHold.Regions;
                for (var f = 0; f < frames; f++)
                {
                    if (s_side) s_sideAsk.Release();
                    row.Frame(host, probe);
                    if (s_side) s_sideDone.Wait();
                }
                host.Runtime.Allocations = null;
                row.Report(probe, sides: false);
                var wrong = c.Holds(row, CollectionHold.Regions - regions);
                if (c.Side && wrong is null && CollectionHold.Regions - regions < 2) wrong = "the region was not renewed beside 200 MB of another thread's";
                Console.WriteLine(wrong is null ? $"alloc-check: {c.Label}: as it should" : $"alloc-check: {c.Label}: WRONG: {wrong}");
                if (wrong is not null) failed++;
            }
            // A row whose every frame a collection paused fails rather than reading its few frames left.
            Allocates.Size = 176;
            Allocates.PauseEvery = 1;
            var probeAll = new AllocationProbe();
            host.Runtime.Allocations = probeAll;
            var all = new SteadyRow("check paused every frame", oneOffBytes: null, cutScenes: false);
            var output = Console.Out;
            var told = new StringWriter();
            Console.SetOut(told);
            try
            {
                for (var f = 0; f < 20; f++) all.Frame(host, probeAll);
                all.Report(probeAll, sides: false);
            }
            finally { Console.SetOut(output); }
            host.Runtime.Allocations = null;
            Console.Write(told.ToString());
            var fails = told.ToString().Contains("RATIO|bytes per frame, check paused every frame|could not measure", StringComparison.Ordinal) && !told.ToString().Contains("ALLOC ", StringComparison.Ordinal);
            Console.WriteLine(fails ? "alloc-check: a row paused in every frame: fails the report, as it should" : "alloc-check: a row paused in every frame: WRONG: it did not fail the report");
            if (!fails) failed++;
            // A call read through the hold.
            Allocates.PauseEvery = 0;
            var call = CollectionHold.Bytes(() => Allocates.Kept = new byte[176], out var paused);
            CollectionHold.Release();
            var callRight = call == small && !paused;
            Console.WriteLine(callRight ? $"alloc-check: a call: {call} B, as it should" : $"alloc-check: a call: WRONG: {call} B (paused {paused}), not {small} B");
            if (!callRight) failed++;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Console.WriteLine(failed == 0 ? $"alloc-check: every case held ({Collector.Asked} collections asked for in frames)" : $"alloc-check: {failed} cases WRONG");
        return failed == 0 ? 0 : 1;
    }

    // The row's counted frames each read the size, and just the frames a collection paused were left out as such.
    private static string? Exactly(SteadyRow row, long size, int counted, int pausedOut)
    {
        var paused = row.LeftOut.Where(o => o.Why == SteadyRow.Paused).ToList();
        if (row.Steady.Count != counted || row.Steady.Any(b => b != size)) return $"{row.Steady.Count} frames counted, reading {string.Join(", ", row.Steady.Distinct().Take(5))} B, not {counted} of {size} B";
        if (paused.Count != pausedOut || row.LeftOut.Count != pausedOut) return $"{paused.Count} paused frames left out ({row.LeftOut.Count} in all), not {pausedOut}";
        // The bytes of a paused frame are listed, never lost: at least what the frame made.
        if (paused.Any(p => p.Bytes < size)) return $"a paused frame listed {paused.Min(p => p.Bytes)} B, under the {size} B it made";
        return null;
    }
}
