/*
 * Measures effects-layer costs in two settings and prints the results to the console. Run calls
 * Allocations first, which counts bytes over headless frames, and then opens a windowed host and
 * builds one scene that three timing comparisons share. Each comparison passes Interleave two
 * setters that put the scene into state A or B; Interleave does the frame stepping, and returns
 * the median times and the median B/A ratio. The scene carries over from one comparison to the
 * next, so whatever a pair of setters does not switch has to be set beforehand.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Effects;
using Engine.Hosting;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Timeline;

namespace Bench;

/// <summary>
/// "effects": the effects layer's figures. In a real window, with frames timed in interleaved blocks (A, B, B,
/// A, ...) so machine load hits both paths alike: 5,000 live particles updated and drawn against 5,000 plain
/// sprites drawn; a frame with a render-texture camera against the same frame without it. Headless, the bytes
/// allocated per frame in steady state by particles, lines and timeline evaluation.
/// </summary>
public static class EffectsHarness
{
    /// <summary>
    /// Sets both the number of plain sprites and the particle cap, so the two paths are compared at
    /// nearly equal counts.
    /// </summary>
    private const int Count = 5_000;
    /// <summary>
    /// An even number gives each order the same share: 8 rounds start with A and 8 with B. With 8
    /// frames per block that is 128 timed frames per state.
    /// </summary>
    private const int Rounds = 16;
    private const int FramesPerBlock = 8;

    public static int Run(string[] args)
    {
        // Runs to its end before the window's host is created, so the headless host is already
        // disposed by then.
        Allocations();
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-effects-" + Guid.NewGuid().ToString("N"));
        using var host = new RaylibHost(new HostOptions { Title = "Bench", PersistentDataPath = dataDir, Resizable = false });
        host.Initialize();
        var texture = host.Graphics.CreateTexture(16, 16, Disc(16));
        var sprite = new Sprite(texture, pixelsPerUnit: 100f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;

        // Particles against plain sprites.
        var particles = new SceneObject("Particles");
        var ps = particles.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        var e = ps.Emitter;
        e.MaxParticles = Count;
        e.Shape = ParticleShape.Box;
        e.BoxSize = new Vector3(5.4f, 9.6f, 0f);
        e.StartLifetime = 2f;
        // Each lives 2 s: this rate keeps just under the cap alive without hitting it.
        e.RateOverTime = Count / 2f - 10f;
        e.StartSpeed = 0.2f;
        e.StartSize = new MinMax(0.08f, 0.24f);
        e.ColorOverLifetime = new ColorGradient(Color.White, new Color(255, 255, 255, 0));
        e.Play();
        // 150 steps of 1/60 s make 2.5 s, longer than the 2 s lifetime, so the population has
        // levelled off at about 2,490 x 2 = 4,980 before any frame is timed.
        for (var i = 0; i < 150; i++) ps.Simulate(1f / 60f);
        // One parent for all the sprites lets a single SetActive switch the whole set between
        // blocks.
        var sprites = new SceneObject("Sprites");
        // The fixed seed repeats the same layout from run to run.
        var rng = new Random(5);
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("s");
            o.Transform.SetParent(sprites.Transform, false);
            o.Transform.Position = new Vector3((float)(rng.NextDouble() * 5.4 - 2.7), (float)(rng.NextDouble() * 9.6 - 4.8), 0);
            // The texture is 16 px at 100 pixels per unit, so 0.16 units wide, and 6.25 is 1 /
            // 0.16. Scales therefore run from 0.5 to 1.5 and widths from 0.08 to 0.24 units, the
            // range given to StartSize, which keeps the filled area comparable.
            o.Transform.LocalScale = new Vector3(0.08f + (float)rng.NextDouble() * 0.16f) * 6.25f;
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        host.RunFrame();
        var live = new List<int>();
        // State A is the sprites and B the particles, so the ratio reads particles / sprites. The
        // live count is sampled once each time B is set, the warm-up switches included, and not on
        // every frame.
        var (spriteMs, particleMs, ratio) = Interleave(host,
            () => { particles.SetActive(false); sprites.SetActive(true); },
            () => { sprites.SetActive(false); particles.SetActive(true); live.Add(ps.ParticleCount); });
        Console.WriteLine($"Particles: {live.Min():N0}..{live.Max():N0} live particles updated and drawn vs {Count:N0} plain sprites drawn ({Rounds} rounds of {FramesPerBlock} frames, interleaved):");
        Console.WriteLine($"  sprites    median {spriteMs:F2} ms per frame");
        Console.WriteLine($"  particles  median {particleMs:F2} ms per frame");
        Console.WriteLine($"  particles / sprites = {ratio:F2}");

        // A render-texture camera: the same 2,000 sprites seen again into a 512 x 512 texture.
        particles.SetActive(false);
        // The setters below switch only the second camera, so the sprites must be on and the
        // particles off before they run.
        sprites.SetActive(true);
        var second = new SceneObject("Portrait").AddComponent<Camera>();
        second.OrthographicSize = 4.8f;
        second.TargetTexture = ((IRenderTargetDevice)host.Graphics).CreateRenderTexture(512, 512);
        var (withoutMs, withMs, rtRatio) = Interleave(host, () => second.Enabled = false, () => second.Enabled = true);
        Console.WriteLine($"Render-texture camera drawing the {Count:N0} sprites again into 512 x 512:");
        Console.WriteLine($"  without  median {withoutMs:F2} ms per frame");
        // The added milliseconds are a difference of two medians, while the ratio below is a
        // median of per-round ratios, so the two need not agree exactly.
        Console.WriteLine($"  with     median {withMs:F2} ms per frame (+{withMs - withoutMs:F2} ms)");
        Console.WriteLine($"  with / without = {rtRatio:F2}");
        second.CullingMask = 1 << 30;   // a layer nothing is on: the pass's own cost
        var (bareMs, emptyMs, emptyRatio) = Interleave(host, () => second.Enabled = false, () => second.Enabled = true);
        Console.WriteLine($"Render-texture camera seeing nothing (the pass's own cost):");
        Console.WriteLine($"  without {bareMs:F2} ms, with {emptyMs:F2} ms per frame (+{emptyMs - bareMs:F2} ms); with / without = {emptyRatio:F2}");
        // The camera still holds this texture, so it is released only after the last frame has
        // run.
        second.TargetTexture.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Steady-state bytes per frame of the particle, line and timeline paths, on the headless host.</summary>
    private static void Allocations()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "bench-effects-alloc-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dataDir });
        host.Initialize();
        new SceneObject("Camera").AddComponent<Camera>();
        var sprite = new Sprite(host.Graphics.CreateTexture(4, 4, new byte[64]));
        for (var f = 0; f < 600; f++) host.RunFrame();
        // A starting reading of a counter that only grows and covers this thread alone. The 600
        // frames before it keep start-up allocations out of the baseline, which is printed beside
        // the result and not subtracted from it.
        var empty = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 600; f++) host.RunFrame();
        var baseline = GC.GetAllocatedBytesForCurrentThread() - empty;

        var ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.Emitter.MaxParticles = Count;
        // 2,600 per second over a 2 s lifetime would keep 5,200 alive, above the 5,000 cap, so
        // here the cap sets the count.
        ps.Emitter.RateOverTime = 2600f;
        ps.Emitter.StartLifetime = 2f;
        ps.Emitter.Bursts.Add(new ParticleBurst(0.5f, 100));
        ps.Emitter.Duration = 1f;
        ps.Emitter.SizeOverLifetime = new FloatCurve(1f, 0f);
        ps.Emitter.ColorOverLifetime = new ColorGradient(Color.White, Color.Clear);

        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        // One array refilled in place for every frame, so the harness adds no array of its own to
        // the measured bytes.
        var points = new Vector3[32];
        line.ColorGradient = new ColorGradient(Color.White, Color.Blue);

        var director = new SceneObject("Director").AddComponent<PlayableDirector>();
        var kinds = new TimelineClipKinds();
        // The kind has to be registered before Parse, which is handed this table to resolve the
        // "Beat" track.
        kinds.Register("Beat", _ => new Beat());
        var json = new StringBuilder("{\"tracks\": [{\"kind\": \"Beat\", \"name\": \"b\", \"clips\": [");
        // Clips start every 0.2 s and last 0.5 s, so neighbours overlap: at 0.45 s the first three
        // are active, at 0.55 s only the second and third. The last ends at 6.3 s.
        for (var i = 0; i < 30; i++) json.Append(i == 0 ? "" : ",").Append($"{{\"start\": {i * 0.2}, \"end\": {i * 0.2 + 0.5}}}");
        json.Append("]}, {\"kind\": \"Activation\", \"name\": \"a\", \"clips\": [{\"start\": 0, \"end\": 3}]}]}");
        director.Asset = TimelineAsset.Parse("bench", Encoding.UTF8.GetBytes(json.ToString()), kinds);
        director.WrapMode = DirectorWrapMode.Loop;
        // The activation track stays unbound: switching an object on and off is the object lifecycle's cost
        // (a few dozen bytes per switch, at a clip's start and end), not the timeline's evaluation.
        director.Play();

        void Frame(int f)
        {
            for (var i = 0; i < points.Length; i++) points[i] = new Vector3(i * 0.1f, MathF.Sin(f * 0.1f + i), 0);
            line.SetPositions(points);
            host.RunFrame();
        }
        for (var f = 0; f < 600; f++) Frame(f);   // warm: particles at their cap, every clip met, buffers grown
        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++) Frame(f);
        // Read before the report is formatted, so the strings built for printing are not counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Allocation, steady state over {frames} headless frames ({ps.ParticleCount:N0} particles, a 32-point line, a looping 31-clip timeline): {bytes / (double)frames:F1} bytes per frame ({bytes} bytes in all; the empty scene's frames alone: {baseline} bytes)");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A minimal clip: its behaviour only adds the playable's time to a field, so its own
    /// ProcessFrame puts nothing on the heap.
    /// </summary>
    private sealed class Beat : IPlayableAsset
    {
        public Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create<Behaviour>(graph);

        private sealed class Behaviour : PlayableBehaviour
        {
            public double Seen;
            public override void ProcessFrame(Playable playable, FrameData info, object? binding) => Seen += playable.Time;
        }
    }

    /// <summary>
    /// Times both states in every round and returns the medians over rounds. The ratio is taken
    /// within a round, between neighbouring blocks, and only then reduced to a median, so a slow
    /// spell covering a whole round largely cancels out.
    /// </summary>
    private static (double A, double B, double BOverA) Interleave(RaylibHost host, Action setA, Action setB)
    {
        // 40 untimed frames let both states run, and the switch between them happen, before the
        // first measurement.
        for (var i = 0; i < 20; i++) { setA(); host.RunFrame(); setB(); host.RunFrame(); }
        var a = new List<double>();
        var b = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var aFirst = round % 2 == 0;
            double Block(Action set)
            {
                set();
                host.RunFrame();   // the switch frame is not timed
                var times = new List<double>();
                for (var i = 0; i < FramesPerBlock; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    host.RunFrame();
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                return Median(times);
            }
            var first = Block(aFirst ? setA : setB);
            var second = Block(aFirst ? setB : setA);
            // Puts the results back in A, B order whichever ran first; without it odd rounds would
            // record the ratio upside down.
            var (ra, rb) = aFirst ? (first, second) : (second, first);
            a.Add(ra);
            b.Add(rb);
            ratios.Add(rb / ra);
        }
        return (Median(a), Median(b), Median(ratios));
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order. An even count averages the middle two, so
    /// 8 frame times give the mean of the 4th and 5th. The list must not be empty, or the index
    /// falls below zero.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Builds a white, soft-edged disc as four bytes per pixel, row by row, with the shape held in
    /// the fourth byte alone.
    /// </summary>
    private static byte[] Disc(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in radii, measured at pixel centres so the disc is
                // symmetric. Up to 0.2 the pixel is opaque and from 1.2 it is clear. At size 16 a
                // corner is about 1.33 away and gets 0, while a pixel at the middle of an edge is
                // about 0.94 away and gets 66.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(1.2f - d, 0f, 1f) * 255);
            }
        return px;
    }
}
