using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Storage;
using Server;
using TamselFramework;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "world-start [--window] [--rounds N]": the whole start-up in this process against the local server, timed from
/// the boot scene to the frame the first map is entered, then a switch to the home map and back (headless on the
/// fixed 60 frames-per-second clock, or in the Raylib window). Content is built first so only the game is timed.
/// </summary>
public static class WorldStartHarness
{
    private const int MaxFrames = 20_000;

    public static int Run(string[] args)
    {
        var window = args.Contains("--window");
        var rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(int.Parse).FirstOrDefault(3);
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        if (args.Contains("--child"))
        {
            var (b, h, k, f) = Once(content, window, args.Contains("--cpu-trace"));
            Console.WriteLine(FormattableString.Invariant($"RESULT {b} {h} {k} {f}"));
            return 0;
        }
        var boots = new List<double>();
        var switches = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            // Each round is a fresh process: a start-up is timed as a player meets it, statics and all.
            var (boot, toHome, back, bootFrames) = Child(window);
            boots.Add(boot);
            switches.Add(toHome);
            switches.Add(back);
            Console.WriteLine($"round {i + 1}: boot to first map {boot:0} ms ({bootFrames} frames), switch to 101 {toHome:0} ms, back to 331 {back:0} ms");
        }
        Console.WriteLine($"{(window ? "window" : "headless")}: boot to first map median {Median(boots):0} ms; map switch median {Median(switches):0} ms");
        return 0;
    }

    private static (double, double, double, int) Child(bool window)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WorldStartHarness).Assembly.Location, "world-start", "--child" }) start.ArgumentList.Add(a);
        if (window) start.ArgumentList.Add("--window");
        using var child = Process.Start(start)!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        var result = lines.LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))
                     ?? throw new InvalidOperationException("the timed run gave no result:\n" + string.Join("\n", lines.TakeLast(20)));
        var v = result.Split(' ');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (double.Parse(v[1], inv), double.Parse(v[2], inv), double.Parse(v[3], inv), int.Parse(v[4], inv));
    }

    private static (double Boot, double ToHome, double Back, int Frames) Once(string content, bool window, bool cpuTrace = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "tamsel-worldbench-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "world-start" };
        using GameHost host = window ? new RaylibHost(options) : new HeadlessHost(options);
        host.Initialize();
        var server = BenchGame.StartServer(data);
        var entered = 0;
        void OnLine(LogMessage m) { if (m.Message.StartsWith("World: entered map", StringComparison.Ordinal)) entered++; }
        EngineLog.MessageLogged += OnLine;
        try
        {
            // "--child --cpu-trace": the main thread's stack samples of the boot, summed by method.
            var tracer = cpuTrace ? new CpuSampleTracer(Console.Out) : null;
            var watch = Stopwatch.StartNew();
            global::Main.BootScene.Load();
            var frames = StepUntil(host, () => entered >= 1);
            var boot = watch.Elapsed.TotalMilliseconds;
            tracer?.Dispose();
            var world = GameEntry.World!;
            watch.Restart();
            world.SwitchMap(101);
            StepUntil(host, () => entered >= 2);
            var toHome = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            world.SwitchMap(331);
            StepUntil(host, () => entered >= 3);
            var back = watch.Elapsed.TotalMilliseconds;
            return (boot, toHome, back, frames);
        }
        finally
        {
            EngineLog.MessageLogged -= OnLine;
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static int StepUntil(GameHost host, Func<bool> done)
    {
        var frames = 0;
        while (!done())
        {
            if (++frames > MaxFrames) throw new TimeoutException("the world was not reached");
            host.RunFrame();
        }
        return frames;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
