using System.Globalization;
using Engine.Logging;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;

namespace Bench;

/// <summary>
/// "member-falls [--rounds N]": the main thread's bytes of a team member's fall and rise on the first map, headless
/// against the local server. The pet dog is rented, then falls N times (the killing hit as the battle step deals it,
/// with what the fall sets off there: its sound, its bar over it, the HUD's news) and lies until its revive brings it
/// up; its frames from the fall to the rise are counted beside as many frames of the dog standing. The first fall is
/// apart (what a process's first fall makes once); the later ones are the steady cost. One more fall comes after the
/// asset pools have let every idle asset go, as their timed release does in a long play. The fall and each frame are
/// read with collections held off (see <see cref="CollectionHold"/>); a frame or fall a collection paused all the same,
/// with no more than an allocation buffer's bytes, is left out of the sums, and the line of paused readings says how
/// many were ("--unheld" lets collections run). "member-falls --shots DIR"
/// (under a display) plays two falls in the real window instead and writes what a player sees of each as PNG files:
/// the fallen dog with its bar a second after the fall, and the dog up again.
/// </summary>
internal static class MemberFallsHarness
{
    public static int Run(string[] args)
    {
        var rounds = args.SkipWhile(a => a != "--rounds").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(6);
        if (args.SkipWhile(a => a != "--shots").Skip(1).FirstOrDefault() is { } shots) return Shots(shots);
        CollectionHold.Unheld = args.Contains("--unheld");
        var (headless, server, data) = BenchGame.StartHeadless("member-falls");
        using var host = headless;
        var entered = false;
        void OnLine(LogLine m)
        {
            if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered = true;
        }
        EngineLog.LineLogged += OnLine;
        try
        {
            global::Main.BootScene.Load();
            if (!host.StepUntil(() => entered, 20_000)) throw new TimeoutException("the first map was not entered");
            host.Step(900);
            var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
            HeroEntity? dog = null;
            TamselScript.Data.LeaseMgr.Current!.StartLeaseByConfig(1003);
            if (!host.StepUntil(() => (dog = team.TryGetMemberByConfigId(TeamEntry.DogRoleId)) is { Start.IsDone: true }, 5_000))
            {
                Console.WriteLine("RATIO|bytes of a member's fall|could not measure: the rented dog did not join the team|—|—|0 B");
                return 1;
            }
            host.Step(300);
            s_paused = new PausedTally();
            var falls = new List<long>();
            // Whether each fall's reading counts: one a collection paused may be the pause's alone.
            var fallCounted = new List<bool>();
            var lying = new List<long>();
            var standing = new List<long>();
            for (var round = 0; round < rounds; round++)
            {
                var fall = Bytes(() => Fell(dog!), out var fallCounts);
                var frames = 0;
                long down = 0;
                for (; frames < 3_000 && !(frames > 5 && dog!.IsAlive && dog.Creature.IsAlive); frames++) down += Frame(host);
                down += Frame(host) + Frame(host);
                long up = 0;
                for (var f = 0; f < frames + 2; f++) up += Frame(host);
                falls.Add(fall);
                fallCounted.Add(fallCounts);
                lying.Add(down);
                standing.Add(up);
                Console.WriteLine($"member-falls: round {round}: the fall {fall} B{(fallCounts ? "" : " (a collection paused it: left out)")}; its {frames + 2} frames to the rise {down} B; as many frames standing {up} B");
            }
            var pools = GameEntry.Resource!.Pool;
            var clock = pools.Now;
            pools.Now = () => clock() + 100_000f;
            try { pools.ReleaseResourcePools(); }
            finally { pools.Now = clock; }
            var afterRelease = Bytes(() => Fell(dog!), out var releaseCounts);
            CollectionHold.Release();
            Console.WriteLine($"member-falls: a fall after the asset pools let idle assets go: {afterRelease} B{(releaseCounts ? "" : " (a collection paused it)")}");
            Console.WriteLine("member-falls: " + s_paused.Line("readings"));
            var laterFalls = falls.Skip(1).Where((_, i) => fallCounted[i + 1]).ToList();
            if (s_paused.TooMany(s_paused.Readings) || !fallCounted[0] || !releaseCounts || rounds > 1 && laterFalls.Count == 0)
            {
                Console.WriteLine($"RATIO|bytes per team member's fall and rise|could not measure: a collection paused {s_paused.LeftOut} of its {s_paused.Readings} readings, the first fall's or the last's among them|—|—|0 B");
                return 1;
            }
            var later = rounds > 1 ? laterFalls.Average() : 0;
            // By the median: a standing stretch may hold the world's own one-offs (a timed pool release, a sync).
            var laterLying = rounds > 1 ? Median(lying.Skip(1).Zip(standing.Skip(1), (l, s) => l - s)) : 0;
            Console.WriteLine(FormattableString.Invariant($"ALLOC member_fall_first {falls[0]}"));
            Console.WriteLine(FormattableString.Invariant($"ALLOC member_fall_later {later:0.#}"));
            Console.WriteLine(FormattableString.Invariant($"ALLOC member_fall_to_rise_over_standing {laterLying}"));
            Console.WriteLine(FormattableString.Invariant($"ALLOC member_fall_after_release {afterRelease}"));
            return 0;
        }
        finally { Stop(server, data, OnLine); }
    }

    private static int Shots(string dir)
    {
        var source = ContentBuilder.ShippedContent.FindSourceFolder(AppContext.BaseDirectory)
                     ?? throw new DirectoryNotFoundException("run from a checkout: the content folder is not above " + AppContext.BaseDirectory);
        var content = ContentBuilder.ShippedContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "shipped-content"));
        var data = Path.Combine(Path.GetTempPath(), "tamsel-memberfallshots-" + Guid.NewGuid().ToString("N"));
        using var host = new Engine.Raylib.RaylibHost(new Engine.Hosting.HostOptions
        {
            PersistentDataPath = data, ContentPath = content, VersionName = "0.1.0", VersionCode = 1, Title = "member-falls", KeepsFrameCopy = true,
            WindowWidth = 540, WindowHeight = 960, FontFiles = BenchGame.GameFontFiles(source),
        });
        host.Initialize();
        var server = BenchGame.StartServer(data);
        var entered = false;
        void OnLine(LogLine m)
        {
            if (m.Text.StartsWith("World: entered map", StringComparison.Ordinal)) entered = true;
        }
        EngineLog.LineLogged += OnLine;
        // A window that draws fast runs many frames before a reply or a load it waits for: bounded by the clock too.
        void Frames(int n, Func<bool>? until = null)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var f = 0; (f < n || until is not null && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < 60) && until?.Invoke() != true; f++) host.RunFrame();
        }
        void Shot(string name)
        {
            if (host.Runtime.Rendering.CaptureScreen() is not { } png) return;
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), png);
        }
        try
        {
            global::Main.BootScene.Load();
            Frames(60_000, () => entered);
            Frames(900);
            var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
            HeroEntity? dog = null;
            TamselScript.Data.LeaseMgr.Current!.StartLeaseByConfig(1003);
            Frames(20_000, () => (dog = team.TryGetMemberByConfigId(TeamEntry.DogRoleId)) is { Start.IsDone: true });
            if (dog is null)
            {
                Console.WriteLine("member-falls: the rented dog did not join the team");
                return 1;
            }
            Frames(300);
            foreach (var fall in new[] { "first", "third" })
            {
                if (fall == "third")
                    for (var i = 0; i < 2; i++)
                    {
                        Fell(dog);
                        Frames(20_000, () => dog.IsAlive && dog.Creature.IsAlive && !dog.RevivePending);
                        Frames(60);
                    }
                Fell(dog);
                Frames(60);
                Shot($"{fall}-fall-lying");
                Frames(20_000, () => dog.IsAlive && dog.Creature.IsAlive && !dog.RevivePending);
                Frames(30);
                Shot($"{fall}-fall-up");
            }
            return 0;
        }
        finally { Stop(server, data, OnLine); }
    }

    private static void Stop(Server.LocalGameServer server, string data, LogLineSink onLine)
    {
        EngineLog.LineLogged -= onLine;
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    // The killing hit as the battle step deals it.
    private static void Fell(HeroEntity member)
    {
        member.Creature.OnHurt(member.Creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        member.Creature.OnDamage(0);
    }

    private static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    // The readings a collection paused, over the run.
    private static PausedTally s_paused = new();

    // A call's bytes, collections held off; false in counts when a collection paused it and it may be the pause's alone.
    private static long Bytes(Action act, out bool counts)
    {
        var bytes = CollectionHold.Bytes(act, out var paused);
        counts = s_paused.Counts(bytes, paused, "a fall");
        return bytes;
    }

    // A frame's bytes, read alone; nothing for one a collection paused that may be the pause's alone.
    private static long Frame(Engine.Hosting.HeadlessHost host)
    {
        s_step ??= () => host.Step(1);
        var bytes = CollectionHold.Bytes(s_step, out var paused);
        return s_paused.Counts(bytes, paused, "a frame") ? bytes : 0;
    }

    private static Action? s_step;
}
