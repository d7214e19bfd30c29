using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Summon;

namespace Bench;

/// <summary>
/// "frame-alloc --events N [--quick] [--summoner] [--trace "fight events" [--trace-frames F]]": the team walks from monster to
/// monster until N have died, and each frame's bytes are filed by what happened in it: a monster's fall (its hit
/// points gone, in the battle step), its death (its die clip played: the loot, the death record), its body's
/// removal, a monster's spawn (a respawn once the map is warm), a summon's arrival and its end. Frames with one
/// event alone give that event's bytes, less the middle frame with none. A frame in which one of the story's
/// once-an-account events came (see <see cref="StoryEvents"/>: a kill area done, a guide step, the main mission's step, a
/// safe place opened, a feature or tile unlock, a level-up) is in no row: it is listed under the event's name. The frames run
/// with collections held off; one a collection paused all the same, with no more than one allocation buffer's bytes (see
/// <see cref="CollectionHold"/>), is in no row either: the line of paused frames gives their count and bytes. With --quick a monster the leader has reached
/// falls at the next hit, so kills come often enough for the tracer's samples (one per ~100 KB). "--trace-after K" kills
/// K monsters before the tracer starts.
/// </summary>
internal static class FightEvents
{
    [Flags]
    private enum Happened
    {
        None = 0,
        Fall = 1,
        Death = 2,
        Removal = 4,
        Spawn = 8,
        Summon = 16,
        SummonEnd = 32,
    }

    private const float HomeRadius = 8f;
    // Deaths before the steady row starts counting: the first kills bring what an account meets once.
    private const int WarmKills = 4;
    private const int OneOff = 16 * 1024;

    private sealed class Watch
    {
        // By generation: a monster or summon that goes comes back as a new one in the same object.
        private readonly Dictionary<WorldEntityRef<EnemyLogic>, (bool Fallen, bool Dead)> _enemies = new();
        private readonly HashSet<WorldEntityRef<SummonLogic>> _summons = new();
        private readonly HashSet<WorldEntityRef<EnemyLogic>> _enemiesNow = new();
        private readonly HashSet<WorldEntityRef<SummonLogic>> _summonsNow = new();
        public int Deaths;

        public void Snapshot()
        {
            _enemies.Clear();
            if (EnemySystem.Current is { } enemies)
                for (var i = 0; i < enemies.Enemies.Count; i++)
                {
                    var e = enemies.Enemies[i];
                    _enemies[WorldEntityRef.Of(e)] = (!e.Creature.IsAlive || !e.HoldsCreature, e.Life.State == EntityLifeState.DEAD);
                }
            _summons.Clear();
            if (SummonSystem.Current is { } summons)
                for (var i = 0; i < summons.Summons.Count; i++) _summons.Add(WorldEntityRef.Of(summons.Summons[i]));
        }

        public Happened Compare()
        {
            var what = Happened.None;
            _enemiesNow.Clear();
            if (EnemySystem.Current is { } enemies)
                for (var i = 0; i < enemies.Enemies.Count; i++)
                {
                    var e = enemies.Enemies[i];
                    var held = WorldEntityRef.Of(e);
                    _enemiesNow.Add(held);
                    if (!_enemies.TryGetValue(held, out var was))
                    {
                        what |= Happened.Spawn;
                        continue;
                    }
                    if (!was.Fallen && (!e.Creature.IsAlive || !e.HoldsCreature)) what |= Happened.Fall;
                    if (!was.Dead && e.Life.State == EntityLifeState.DEAD)
                    {
                        what |= Happened.Death;
                        Deaths++;
                    }
                }
            foreach (var e in _enemies.Keys)
                if (!_enemiesNow.Contains(e)) what |= Happened.Removal;
            _summonsNow.Clear();
            if (SummonSystem.Current is { } summons)
                for (var i = 0; i < summons.Summons.Count; i++)
                {
                    var s = WorldEntityRef.Of(summons.Summons[i]);
                    _summonsNow.Add(s);
                    if (!_summons.Contains(s)) what |= Happened.Summon;
                }
            foreach (var s in _summons)
                if (!_summonsNow.Contains(s)) what |= Happened.SummonEnd;
            return what;
        }
    }

    private sealed class Filed
    {
        public int Frames;
        public long Bytes;
        public long Most;
        public readonly List<long> Sizes = new();
        public readonly Dictionary<string, long> Parts = new(StringComparer.Ordinal);
    }

    // A hero whose skill calls wolves: a fresh account's team has no summoner.
    private const int Summoner = 1004201;

    public static void Run(HeadlessHost host, SimulatedInput input, int kills, int traceFrames, bool detail)
    {
        var quick = Environment.GetCommandLineArgs().Contains("--quick");
        // "--summoner": the summoner joins the team beside the leader (put there by the bench, not recruited in play),
        // so its summons' arrivals and ends are filed too; the first of its calls warm before the measured kills.
        if (Environment.GetCommandLineArgs().Contains("--summoner") && TamselScript.WorldModule.WorldManager.Current?.Comps.Find<TamselScript.Role.TeamEntry>() is { } team)
        {
            var joined = team.Members.FirstOrDefault(m => m.ConfigId == Summoner) ?? team.Spawn(Summoner, 1, team.LeaderPosition() + new System.Numerics.Vector2(0.5f, 0f), false)
                ?? throw new InvalidOperationException("the summoner did not join the team");
            if (!host.StepUntil(() => joined.Start.IsDone, 600)) throw new TimeoutException("the summoner never stood ready");
            Console.WriteLine("fight events: the summoner joined the team");
            Kills(host, input, 3, 20_000, quick, null);
        }
        if (traceFrames > 0)
        {
            // "--trace-after K": K kills before the tracer starts, so what it prints is the warm kills', not the first ones'.
            var after = Environment.GetCommandLineArgs().SkipWhile(a => a != "--trace-after").Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault(0);
            if (after > 0) Console.WriteLine($"fight events: {Kills(host, input, after, 200_000, quick, null)} kills before the tracer");
            Console.WriteLine($"fight events: kills for {traceFrames} frames under the allocation tracer");
            using var tracer = FrameAllocHarness.Tracer();
            var traced = Kills(host, input, int.MaxValue, traceFrames, quick, null);
            Console.WriteLine($"fight events: {traced} kills traced");
        }
        var probe = new AllocationProbe();
        host.Runtime.Allocations = probe;
        var filed = new Dictionary<Happened, Filed>();
        var perKill = new Dictionary<string, long>(StringComparer.Ordinal);
        // Each frame over the one-off size with the part that made most of it, so the line that leaves it out names it.
        var bigFrames = new List<(long Bytes, string Part)>();
        // The kills after the first few apart: what an account meets once (a feature's unlock, its guide, the first
        // of a kind) comes with the first ones; from then on each kill's bytes are what every kill makes.
        var deaths = 0;
        var warmFrames = 0;
        var warmBytes = 0L;
        var warmParts = new Dictionary<string, long>(StringComparer.Ordinal);
        // A frame a story event came in (an account's once: a kill area done, a guide step, a feature unlock...) is in
        // no row: listed by the event's name, with its bytes and what made most of them.
        var storyFrames = new List<(string Story, Happened What, long Bytes, string Part, bool Warm)>();
        // Frames a collection paused: left out when they may be its settled buffer alone, counted when over it.
        var paused = new PausedTally();
        var killed = Kills(host, input, kills, 200_000, quick, (what, bytes, parts, story, pausedFrame) =>
        {
            if (what.HasFlag(Happened.Death)) deaths++;
            if (story == StoryEvents.Kind.None && !paused.Counts(bytes, pausedFrame, $"in a frame of {Name(what)}")) return;
            if (story != StoryEvents.Kind.None)
            {
                storyFrames.Add((StoryEvents.Name(story), what, bytes, MostOf(parts), deaths > WarmKills));
                return;
            }
            if (bytes > OneOff) bigFrames.Add((bytes, MostOf(parts)));
            if (deaths > WarmKills)
            {
                warmFrames++;
                warmBytes += bytes;
                foreach (var (part, b) in parts) warmParts[part] = warmParts.GetValueOrDefault(part) + b;
            }
            if (!filed.TryGetValue(what, out var f)) filed[what] = f = new Filed();
            f.Frames++;
            f.Bytes += bytes;
            f.Most = Math.Max(f.Most, bytes);
            f.Sizes.Add(bytes);
            foreach (var (part, b) in parts) f.Parts[part] = f.Parts.GetValueOrDefault(part) + b;
            if (bytes <= OneOff)
                foreach (var (part, b) in parts) perKill[part] = perKill.GetValueOrDefault(part) + b;
        }, probe, detail);
        CollectionHold.Release();
        host.Runtime.Allocations = null;
        var quiet = filed.GetValueOrDefault(Happened.None);
        // The middle quiet frame, not their mean: a rare big one (a reply, a timer's report) is no event's.
        var quietPerFrame = quiet is null || quiet.Sizes.Count == 0 ? 0 : quiet.Sizes.Order().ElementAt(quiet.Sizes.Count / 2);
        var frames = filed.Values.Sum(f => f.Frames);
        Console.WriteLine($"fight events: {killed} deaths over {frames} frames{(quick ? " (quick kills)" : "")}, {filed.Values.Sum(f => f.Bytes) / (double)Math.Max(1, frames):0.#} B/frame; frames with nothing of these: {quietPerFrame:0.#} B in the middle one");
        foreach (var (what, f) in filed.OrderBy(p => p.Key))
        {
            var mean = f.Bytes / (double)f.Frames;
            Console.WriteLine($"  {Name(what)}: {f.Frames} frames, {mean:0} B/frame (middle {f.Sizes.Order().ElementAt(f.Sizes.Count / 2)} B, most {f.Most} B)");
            foreach (var (part, b) in f.Parts.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(30))
                Console.WriteLine($"      part {part}: {b / (double)f.Frames:0} B/frame");
        }
        if (storyFrames.Count > 0)
        {
            Console.WriteLine($"  story events left out of every row: {storyFrames.Count} frames, {storyFrames.Sum(x => x.Bytes):N0} B:");
            foreach (var x in storyFrames) Console.WriteLine($"      {x.Story} (in a frame of {Name(x.What)}): {x.Bytes:N0} B, most by {x.Part}");
        }
        else Console.WriteLine($"  story events left out of every row: none ({StoryEvents.Counted})");
        Console.WriteLine("  " + paused.Line());
        if (paused.TooMany(paused.LeftOut + frames))
        {
            SteadyRow.Fail("fight events", $"a collection paused {paused.LeftOut} of {paused.LeftOut + frames} frames, left out as they may be its alone");
            return;
        }
        string StoryLeftOut(Func<(string Story, Happened What, long Bytes, string Part, bool Warm), bool> which)
        {
            var left = storyFrames.Where(which).ToList();
            return left.Count == 0 ? "" : FormattableString.Invariant($"; {left.Count} story-event frames left out: {string.Join(", ", left.Select(x => $"{x.Story} {x.Bytes / 1024.0:0.#} KB"))}");
        }
        foreach (var (what, f) in filed.OrderBy(p => p.Key))
        {
            if (what == Happened.None || f.Frames < 3) continue;
            // A frame of a one-off beside the event (a tile's art built as a kill finishes its mission) is named, not meant.
            var steady = f.Sizes.Where(b => b <= OneOff).ToList();
            var left = f.Sizes.Where(b => b > OneOff).ToList();
            var bytes = steady.Count == 0 ? 0 : steady.Average() - quietPerFrame;
            var leftOut = left.Count == 0 ? "" : FormattableString.Invariant($", {left.Count} over {OneOff / 1024} KB left out: {string.Join(", ", left.Select(b => $"{b / 1024} KB"))}");
            Console.WriteLine(FormattableString.Invariant($"RATIO|bytes per frame of a {Name(what)} (its frames' mean less the middle quiet frame; {steady.Count} frames{leftOut}{StoryLeftOut(x => x.What == what)})|{bytes:0} B|—|—|0 B"));
        }
        // What a kill leaves for later frames too (its drops landing, their replies), over the whole run; a frame of
        // a one-off (a tile's art built, a level-up's form) is left out.
        var sizes = filed.Values.SelectMany(f => f.Sizes).ToList();
        var oneOffs = sizes.Where(b => b > OneOff).ToList();
        var all = sizes.Where(b => b <= OneOff).Sum() - quietPerFrame * (frames - oneOffs.Count);
        Console.WriteLine("  per kill over the run, by part (frames over 16 KB left out):");
        foreach (var (part, b) in perKill.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine($"      part {part}: {b / (double)Math.Max(1, killed):0} B/kill");
        // Every frame from the death after the first few on, the big ones too: only a story event's frame is left out.
        var warmKills = killed - WarmKills;
        if (warmKills > 0)
        {
            Console.WriteLine($"  per kill from the {WarmKills + 1}th on, by part:");
            foreach (var (part, b) in warmParts.Where(p => p.Value > 0 && !p.Key.StartsWith("step ", StringComparison.Ordinal)).OrderByDescending(p => p.Value).Take(20))
                Console.WriteLine($"      part {part}: {b / (double)warmKills:0} B/kill");
            Console.WriteLine(FormattableString.Invariant($"RATIO|bytes per kill from the {WarmKills + 1}th on ({warmKills} kills, every frame from the {WarmKills + 1}th death on, the big ones too, less the middle quiet frame each{StoryLeftOut(x => x.Warm)})|{(warmBytes - quietPerFrame * warmFrames) / (double)warmKills:0} B|—|—|0 B"));
        }
        Console.WriteLine(FormattableString.Invariant($"RATIO|bytes per kill over the run, {killed} deaths ({oneOffs.Count} frames over {OneOff / 1024} KB left out, each by the part that made most of it: {string.Join(", ", bigFrames.Select(b => $"{b.Bytes / 1024} KB {b.Part}"))}{StoryLeftOut(_ => true)})|{all / Math.Max(1, killed):0} B|—|—|0 B"));
    }

    // The part of a frame that made most of its bytes: a named part or behaviour class, not the frame's step or the
    // world's root behaviour, which hold every other.
    private static string MostOf(Dictionary<string, long> parts)
    {
        var most = "unnamed";
        var bytes = 0L;
        foreach (var (part, b) in parts)
        {
            if (part.StartsWith("step ", StringComparison.Ordinal) || part == "in GameEntry" || b <= bytes) continue;
            most = part.StartsWith("in ", StringComparison.Ordinal) ? part[3..] : part;
            bytes = b;
        }
        return most;
    }

    private static string Name(Happened what) => what == Happened.None ? "nothing" : string.Join(" + ", Enum.GetValues<Happened>().Where(h => h != Happened.None && what.HasFlag(h)).Select(h => h switch
    {
        Happened.Fall => "fall",
        Happened.Death => "death",
        Happened.Removal => "removal",
        Happened.Spawn => "spawn",
        Happened.Summon => "summon",
        _ => "summon end",
    }));

    // Walks the leader from one live monster to the next until so many have died or the frames run out; each frame
    // is handed to the filer with what happened in it and its bytes by part. Answers the deaths.
    private static int Kills(HeadlessHost host, SimulatedInput input, int kills, int maxFrames, bool quick, Action<Happened, long, Dictionary<string, long>, StoryEvents.Kind, bool>? file, AllocationProbe? probe = null, bool detail = false)
    {
        var watch = new Watch();
        // Held by generation: the fallen one's object comes back as another monster, maybe far from home.
        WorldEntityRef<EnemyLogic> held = default;
        // Kept to the ground about where the fights start: walks to far monsters would open boxes and start
        // dialogues on the way, whose bytes are not the fight's.
        var home = TamselScript.WorldModule.WorldManager.Current?.Captain?.Position ?? System.Numerics.Vector2.Zero;
        var parts = new Dictionary<string, long>(StringComparer.Ordinal);
        var before = new Dictionary<string, long>(StringComparer.Ordinal);
        for (var frame = 0; frame < maxFrames && watch.Deaths < kills; frame++)
        {
            if (held.Entity is not { IsAlive: true }) held = FrameAllocHarness.Nearest() is { } near && System.Numerics.Vector2.Distance(near.Position, home) <= HomeRadius ? WorldEntityRef.Of(near) : default;
            var target = held.Entity;
            var captain = TamselScript.WorldModule.WorldManager.Current?.Captain;
            var toward = target is null || captain is null ? System.Numerics.Vector2.Zero : target.Position - captain.Position;
            var reached = toward.Length() <= 1f;
            FrameAllocHarness.Steer(input, reached ? System.Numerics.Vector2.Zero : toward);
            if (quick && reached && target is { CanBeFought: true } && target.Creature.CurHp > 1) target.Creature.Data.CurHp = 1;
            watch.Snapshot();
            if (probe is null)
            {
                host.Step();
                watch.Compare();
                continue;
            }
            before.Clear();
            foreach (var (k, v) in probe.Parts) before[k] = v;
            foreach (var (k, v) in probe.Behaviours) before["in " + k.Name] = v;
            foreach (var (k, v) in probe.Steps) before["step " + k] = v;
            var bytes = FrameAllocHarness.StepCounted(host, probe, frame, out var story, out var paused);
            var what = watch.Compare();
            parts.Clear();
            foreach (var (k, v) in probe.Parts)
                if (v != before.GetValueOrDefault(k)) parts[k] = v - before.GetValueOrDefault(k);
            foreach (var (k, v) in probe.Behaviours)
                if (v != before.GetValueOrDefault("in " + k.Name)) parts["in " + k.Name] = v - before.GetValueOrDefault("in " + k.Name);
            // The frame's step too: bytes outside every part and behaviour are still named by where in the frame they came.
            foreach (var (k, v) in probe.Steps)
                if (v != before.GetValueOrDefault("step " + k)) parts["step " + k] = v - before.GetValueOrDefault("step " + k);
            if (detail && (what != Happened.None || bytes > 0)) Console.WriteLine($"    frame {frame}: {Name(what)}{(story == StoryEvents.Kind.None ? "" : $" (story event: {StoryEvents.Name(story)})")}{(paused ? " (a collection paused it)" : "")}, {bytes} B: {string.Join(", ", parts.Select(p => $"{p.Key} {p.Value}"))}");
            file?.Invoke(what, bytes, parts, story, paused);
        }
        FrameAllocHarness.Steer(input, System.Numerics.Vector2.Zero);
        return watch.Deaths;
    }
}
