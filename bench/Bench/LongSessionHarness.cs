using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Storage;
using Server;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.ServerModule;

namespace Bench;

/// <summary>
/// "long-session [--minutes N] [--sample M]": the game played headless against the local server for N minutes of game
/// time (60 unless given): the team walks the hub, enters the first normal dungeon and the roguelike run in turn, fights
/// there a while and goes back to the hub, over and over. Every M minutes of game time (5 unless given) one line: the
/// live scene objects (every object under the loaded scenes' roots), the pooled objects (spawned and waiting in every
/// spawn pool), the managed heap after a full collection and the process's working set, with the time the samples
/// took. After the warm-up (the first sample) an hour should keep all four flat.
/// </summary>
public static class LongSessionHarness
{
    private const int FramesPerMinute = 60 * 60;
    private const int HubMap = 331, CaveMap = 901, HollowMap = 941;

    public static int Run(string[] args)
    {
        var minutes = Option(args, "--minutes", 60);
        var sampleEvery = Option(args, "--sample", 5);
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        var data = Path.Combine(Path.GetTempPath(), "tamsel-longsession-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "long-session" };
        using var host = new HeadlessHost(options);
        host.Initialize();
        var settings = new NetworkSettings();
        var server = LocalGameServer.StartAsync(new ServerSettings { DataPath = Path.Combine(data, "server"), PayloadKey = settings.PayloadKey, MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning }).GetAwaiter().GetResult();
        settings.PayloadKey = server.PayloadKey;
        GameNetworkSystem.Settings = settings;
        Prefs.SetInt(global::Main.MainEntry.ServerTypeKey, 1);
        Prefs.SetString(global::Main.MainEntry.ServerUrlKey, server.BaseUrl);
        // The log of an hour is not the point: errors still show.
        EngineLog.MinimumKind = LogKind.Error;
        var wall = Stopwatch.StartNew();
        try
        {
            global::Main.BootScene.Load();
            EngineLog.MinimumKind = LogKind.Error;
            if (!host.StepUntil(() => InMap(HubMap), 30_000)) throw new TimeoutException("the hub was not entered");
            Console.WriteLine($"long-session: {minutes} game minutes, a sample every {sampleEvery}; the columns: game minute, live scene objects, pooled objects (spawned+waiting), heap MB after a full collection, working set MB");
            Sample(host, 0, wall);
            var frame = 0L;
            var end = (long)minutes * FramesPerMinute;
            var nextSample = (long)sampleEvery * FramesPerMinute;
            var cycle = 0;
            while (frame < end)
            {
                // One cycle: two minutes on the hub, two in a dungeon (the normal one and the roguelike in turn).
                frame += Walk(host, 2 * FramesPerMinute, ref nextSample, sampleEvery, wall, end);
                if (frame >= end) break;
                var roguelike = cycle++ % 2 == 1;
                var entered = roguelike ? GameEntry.Dungeon!.EnterRoguelikeRun() : GameEntry.Dungeon!.EnterDungeonById(DungeonType.Normal, 1, "");
                if (entered && host.StepUntil(() => InMap(roguelike ? HollowMap : CaveMap), 20_000))
                {
                    frame += Walk(host, 2 * FramesPerMinute, ref nextSample, sampleEvery, wall, end);
                    GameEntry.Event!.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
                    if (!host.StepUntil(() => InMap(HubMap), 20_000)) throw new TimeoutException("the way back to the hub did not end on the hub");
                }
                else Console.WriteLine($"long-session: the {(roguelike ? "roguelike run" : "normal dungeon")} was not entered at game minute {frame / FramesPerMinute}");
            }
            Console.WriteLine($"long-session: done in {wall.Elapsed.TotalSeconds:0} s of wall time; load {File.ReadAllText("/proc/loadavg").Trim()}");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    private static bool InMap(int map) => GameEntry.World is { } world && world.Data.CurrentMapId == map && world.MapEntered.CurrentValue;

    /// <summary>Frames of walking right and back (the team fights what it meets on the way); the samples fall due on the way.</summary>
    private static long Walk(HeadlessHost host, int frames, ref long nextSample, int sampleEvery, Stopwatch wall, long end)
    {
        var input = host.SimulatedInput;
        for (var f = 0; f < frames; f++)
        {
            var right = f / 240 % 2 == 0;
            input.Release(right ? Key.Left : Key.Right);
            input.Press(right ? Key.Right : Key.Left);
            host.Step(1);
            s_frames++;
            if (s_frames >= nextSample && s_frames <= end)
            {
                Sample(host, s_frames / FramesPerMinute, wall);
                nextSample += (long)sampleEvery * FramesPerMinute;
            }
        }
        input.Release(Key.Left);
        input.Release(Key.Right);
        return frames;
    }

    private static long s_frames;

    private static void Sample(HeadlessHost host, long minute, Stopwatch wall)
    {
        var live = 0;
        foreach (var scene in host.Runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects) live += Count(root.Transform);
        var (spawned, waiting) = (0, 0);
        var pools = TamselFramework.SpawnPoolRegistry.Pools;
        foreach (var name in pools.Keys)
            foreach (var tp in pools[name].TemplatePoolList)
            {
                spawned += tp.Spawned.Count;
                waiting += tp.Despawned.Count;
            }
        var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        using var self = Process.GetCurrentProcess();
        var ws = self.WorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  minute {minute,3}: {live,6} live objects, {spawned,5}+{waiting,-5} pooled, heap {heap,6:0.0} MB, working set {ws,6:0.0} MB   ({wall.Elapsed.TotalSeconds:0} s wall)"));
    }

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    private static int Option(string[] args, string name, int fallback) =>
        args.SkipWhile(a => a != name).Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(fallback);
}
