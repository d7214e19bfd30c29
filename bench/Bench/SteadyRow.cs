using Engine.Diagnostics;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// A row of steady play, frame by frame: a frame that did what a player meets once is listed apart under what it was
/// and left out of the row's figure; every other frame counts. What leaves a frame out: a story event of
/// <see cref="StoryEvents"/> (by its name), and where the row asks for them, a cut scene of the story and a frame
/// over the one-off size (a first load of art or of a form); and a frame a collection paused whose bytes are no more
/// than one allocation buffer (see <see cref="CollectionHold"/>: they may be nothing but the buffer's settled rest).
/// Nothing else. The frames run with collections held off; the row's line says how many were paused all the same.
/// </summary>
internal sealed class SteadyRow(string label, int? oneOffBytes, bool cutScenes)
{
    public readonly string Label = label;
    public readonly List<long> Steady = new();
    // Of each steady frame's bytes, the world's systems' share (the team's fights, monsters, summons, boxes).
    public readonly List<long> SteadyWorld = new();
    public readonly List<(int Frame, long Bytes, string Why)> LeftOut = new();
    public readonly Dictionary<string, long> LeftOutSteps = new();
    public readonly Dictionary<string, long> LeftOutParts = new();
    public readonly Dictionary<Type, long> LeftOutBehaviours = new();
    // What made each reason's frames: parts and behaviour classes, by reason.
    public readonly Dictionary<string, Dictionary<string, long>> PartsByWhy = new();

    public int Count => Steady.Count + LeftOut.Count;

    // Frames a collection paused: those left out (no more than a buffer) and those counted (over it), with their bytes.
    private readonly PausedTally _paused = new();

    /// <summary>What leaves a frame a collection paused out of the row.</summary>
    public const string Paused = "paused by a collection";

    /// <summary>The story events the rows watch: made once the game's bus is up, before the first row.</summary>
    public static StoryEvents? Story { get; set; }

    /// <summary>With --detail each frame that allocated (or was left out) is listed with its steps, classes and parts.</summary>
    public static bool Detail { get; set; }

    // The probe's figures before a frame, kept in the same three tables every frame: a copy made per frame would
    // bring the collections it causes into the frames it measures.
    private static readonly Dictionary<string, long> s_steps = new(), s_parts = new();
    private static readonly Dictionary<Type, long> s_behaviours = new();
    // The probe the tables were kept for: each row has a probe of its own, whose keys start empty.
    private static AllocationProbe? s_keptFor;

    private static void Keep<TKey>(IReadOnlyDictionary<TKey, long> from, Dictionary<TKey, long> into) where TKey : notnull
    {
        // A probe's keys only ever grow: every key kept is overwritten.
        foreach (var (k, v) in from) into[k] = v;
    }

    /// <summary>Runs one frame under the probe and files it as steady or left out; answers its bytes.</summary>
    public long Frame(GameHost host, AllocationProbe probe)
    {
        var before = probe.Total;
        var (steps, parts, behaviours) = (s_steps, s_parts, s_behaviours);
        // A new row's probe: the last row's figures would stand in for its keys not yet met (a part's first bytes in the
        // row read as less than they were, left-out frames taken out of the row's parts wrongly).
        if (!ReferenceEquals(s_keptFor, probe))
        {
            steps.Clear();
            parts.Clear();
            behaviours.Clear();
            s_keptFor = probe;
        }
        Keep(probe.Steps, steps);
        Keep(probe.Parts, parts);
        Keep(probe.Behaviours, behaviours);
        var world = probe.World;
        var movie = TamselScript.Battle.CommonFactory.PlayingMovieId;
        // The renewal's collection, if one is due, comes here, before the frame.
        CollectionHold.Renew();
        Story?.Before();
        var pauses = CollectionHold.Pauses();
        host.RunFrame();
        var paused = CollectionHold.Pauses() != pauses;
        var story = Story?.After() ?? StoryEvents.Kind.None;
        var bytes = probe.Total - before;
        world = probe.World - world;
        var f = Count;
        string? why = cutScenes && (movie != -1 || TamselScript.Battle.CommonFactory.PlayingMovieId != -1) ? "cut scene"
            : story != StoryEvents.Kind.None ? StoryEvents.Name(story)
            : oneOffBytes is { } big && bytes > big ? $"over {big / 1024} KB"
            : null;
        // A frame left out for what it did is not a pause's too.
        if (why is null && !_paused.Counts(bytes, paused)) why = Paused;
        if (why is null)
        {
            Steady.Add(bytes);
            SteadyWorld.Add(world);
        }
        else
        {
            LeftOut.Add((f, bytes, why));
            if (!PartsByWhy.TryGetValue(why, out var made)) PartsByWhy[why] = made = new Dictionary<string, long>();
            foreach (var (k, v) in probe.Steps) if (v != steps.GetValueOrDefault(k)) LeftOutSteps[k] = LeftOutSteps.GetValueOrDefault(k) + v - steps.GetValueOrDefault(k);
            foreach (var (k, v) in probe.Parts)
                if (v != parts.GetValueOrDefault(k))
                {
                    LeftOutParts[k] = LeftOutParts.GetValueOrDefault(k) + v - parts.GetValueOrDefault(k);
                    made[k] = made.GetValueOrDefault(k) + v - parts.GetValueOrDefault(k);
                }
            foreach (var (k, v) in probe.Behaviours)
                if (v != behaviours.GetValueOrDefault(k))
                {
                    LeftOutBehaviours[k] = LeftOutBehaviours.GetValueOrDefault(k) + v - behaviours.GetValueOrDefault(k);
                    made["in " + k.Name] = made.GetValueOrDefault("in " + k.Name) + v - behaviours.GetValueOrDefault(k);
                }
        }
        if ((bytes > 0 || why is not null) && Detail)
            Console.WriteLine($"  frame {f}: {bytes} B (world's systems {world} B){(why is null ? "" : $" (left out: {why})")}{(paused && why != Paused ? " (a collection paused it)" : "")}; " +
                string.Join(", ", probe.Steps.Where(s => s.Value != steps.GetValueOrDefault(s.Key)).Select(s => $"{s.Key} {s.Value - steps.GetValueOrDefault(s.Key)}")) + "; " +
                string.Join(", ", probe.Behaviours.Where(s => s.Value != behaviours.GetValueOrDefault(s.Key)).Select(s => $"{s.Key.Name} {s.Value - behaviours.GetValueOrDefault(s.Key)}")) + "; " +
                string.Join(", ", probe.Parts.Where(s => s.Value != parts.GetValueOrDefault(s.Key)).Select(s => $"{s.Key} {s.Value - parts.GetValueOrDefault(s.Key)}")));
        return bytes;
    }

    /// <summary>
    /// The steady frames' figure and breakdown ("ALLOC" line; with <paramref name="sides"/> the screen's and the
    /// world's shares too), then the left-out frames, by what each was and what made its bytes. A row whose every
    /// frame was left out fails the report.
    /// </summary>
    public void Report(AllocationProbe probe, bool sides)
    {
        CollectionHold.Release();
        var collections = _paused.Line();
        if (_paused.TooMany(Count))
        {
            Fail(Label, $"a collection paused {_paused.LeftOut} of its {Count} frames, left out as they may be its alone");
            Console.WriteLine("  " + collections);
            return;
        }
        if (Steady.Count == 0)
        {
            Fail(Label, $"all {LeftOut.Count} frames were left out ({string.Join(", ", LeftOut.Select(o => o.Why).Distinct())})");
            return;
        }
        FrameAllocHarness.Report(Label,
            probe.Steps.ToDictionary(s => s.Key, s => s.Value - LeftOutSteps.GetValueOrDefault(s.Key)),
            probe.Behaviours.ToDictionary(s => s.Key, s => s.Value - LeftOutBehaviours.GetValueOrDefault(s.Key)),
            probe.Parts.ToDictionary(s => s.Key, s => s.Value - LeftOutParts.GetValueOrDefault(s.Key)),
            [.. Steady]);
        Console.WriteLine("  " + collections);
        if (sides) Sides(probe);
        if (LeftOut.Count == 0)
        {
            Console.WriteLine($"  left out: none of {Count} frames");
            return;
        }
        Console.WriteLine($"  left out: {LeftOut.Count} of {Count} frames, {LeftOut.Sum(o => o.Bytes):N0} B: " +
            string.Join("; ", LeftOut.GroupBy(o => o.Why).Select(g => $"{g.Key}: {g.Count()} frames {g.Sum(o => o.Bytes):N0} B (frames {string.Join(", ", g.Select(o => o.Frame).Take(6))}{(g.Count() > 6 ? ", ..." : "")})")));
        foreach (var (why, made) in PartsByWhy)
        {
            var list = made.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(6).Select(p => $"{p.Key} {p.Value:N0}").ToList();
            if (list.Count > 0) Console.WriteLine($"    {why}, made by: {string.Join(", ", list)} B");
        }
    }

    // The row's steady bytes in two shares, each with its own figure: the screen's own code (input, forms, text, the
    // rising numbers, routines, drawing) and the world's systems behind it (the team's fights, monsters, summons),
    // whose bytes move with what the world happens to do in the frames measured.
    private void Sides(AllocationProbe probe)
    {
        var n = Steady.Count;
        var screen = Steady.Select((b, i) => b - SteadyWorld[i]).ToArray();
        var parts = probe.Parts.Select(p => (p.Key, Bytes: p.Value - LeftOutParts.GetValueOrDefault(p.Key))).Where(p => p.Bytes > 0).OrderByDescending(p => p.Bytes).ToList();
        string List(bool world) => string.Join(", ", parts.Where(p => probe.IsWorldPart(p.Key) == world).Take(8).Select(p => FormattableString.Invariant($"{p.Key} {p.Bytes / (double)n:0.#}")));
        var screenList = List(false);
        var worldList = List(true);
        Console.WriteLine(FormattableString.Invariant(
            $"  screen's own code: {screen.Average():0.#} B/frame, {screen.Count(b => b > 0)} frames allocated, most {screen.Max()} B{(screenList.Length > 0 ? "; parts " + screenList : "")}"));
        Console.WriteLine(FormattableString.Invariant(
            $"  world's systems: {SteadyWorld.Average():0.#} B/frame, {SteadyWorld.Count(b => b > 0)} frames allocated, most {SteadyWorld.Max()} B{(worldList.Length > 0 ? "; parts " + worldList : "")}"));
        var key = Label.Replace(' ', '_');
        Console.WriteLine(FormattableString.Invariant($"ALLOC {key},_screen's_own_code {screen.Average():0.#}"));
        Console.WriteLine(FormattableString.Invariant($"ALLOC {key},_world's_systems {SteadyWorld.Average():0.#}"));
    }

    public static void Fail(string label, string why) => Console.WriteLine($"RATIO|bytes per frame, {label}|could not measure: {why}|—|—|0 B");
}
