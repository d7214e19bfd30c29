using System.Runtime;

namespace Bench;

/// <summary>
/// Collections held off over the measured frames and calls, and every reading told whether one paused it anyway.
/// The thread's byte counter takes a whole allocation buffer as allocated and counts its unused rest back off; a
/// collection that pauses the process (started by any thread; a background one pauses before the collection counts
/// move) settles the buffer, and that rest then reads as allocated though nothing was. The local server's threads
/// run in the same process, so their allocations bring collections into the frames. The hold is a no-GC region with
/// room for every thread's bytes, renewed between readings once half of it is used: the renewal's own collection
/// runs there, in no reading. A reading a pause still came into (the room ran out, someone asked for a collection) is
/// known by the process's pause total moving across it, read outside the reading's own bytes.
/// </summary>
internal static class CollectionHold
{
    // Room for all threads between two renewals: a fight's frames with the server answering spend a few MB.
    private const long Room = 256L << 20;

    /// <summary>
    /// The most one pause adds to a reading: one allocation buffer (the runtime hands the main thread 8 KB at a time;
    /// the rest a pause settled read 256-8,112 B). A paused reading at or under it may be nothing but that rest and is
    /// listed apart; one over it holds at least that much of the game's own and counts.
    /// </summary>
    public const long Buffer = 8 * 1024;

    private static long s_from;
    private static bool s_on;

    /// <summary>"--unheld": readings taken with collections let run (to see what the hold keeps out).</summary>
    public static bool Unheld { get; set; }

    /// <summary>Regions started, the first of each stretch and every renewal.</summary>
    public static int Regions { get; private set; }

    /// <summary>Times a region could not start: the readings of that stretch rest on the pause check alone.</summary>
    public static int Refused { get; private set; }

    /// <summary>Stopwatch ticks spent starting regions (their collections), all of it between readings.</summary>
    public static long StartTicks { get; private set; }

    /// <summary>The process's pause total so far, in ticks: read before a reading's first byte count and after its last.</summary>
    public static long Pauses() => GC.GetTotalPauseDuration().Ticks;

    /// <summary>
    /// Between two readings: holds collections off from here on, renewing the region when half its room is used or
    /// a collection ended it. Costs two counter reads while the room lasts.
    /// </summary>
    public static void Renew()
    {
        if (Unheld) return;
        var held = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
        if (s_on && held && GC.GetTotalAllocatedBytes(false) - s_from < Room / 2) return;
        // A region a collection ended is still open to the runtime until ended, and refuses the next start.
        if (s_started) End();
        s_on = true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (s_started = GC.TryStartNoGCRegion(Room)) Regions++;
            else Refused++;
        }
        catch (InvalidOperationException) { Refused++; }
        StartTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        s_from = GC.GetTotalAllocatedBytes(false);
    }

    /// <summary>Lets collections run again (a stretch of readings ended).</summary>
    public static void Release()
    {
        s_on = false;
        if (s_started) End();
    }

    private static bool s_started;

    private static void End()
    {
        s_started = false;
        // The room may have run out between the check and here, which ends the region by itself.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Whether a reading is left out as a pause's: paused and no more than one buffer.</summary>
    public static bool Doubtful(long bytes, bool paused) => paused && bytes <= Buffer;

    /// <summary>
    /// The calling thread's bytes in <paramref name="work"/> (a call, or frames run one after another) with collections
    /// held off; <paramref name="paused"/> when a collection paused it all the same.
    /// </summary>
    public static long Bytes(Action work, out bool paused)
    {
        Renew();
        var pauses = Pauses();
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        paused = Pauses() != pauses;
        return bytes;
    }
}

/// <summary>
/// A row's readings a collection paused: left out when they may be its settled buffer alone, counted when over it;
/// the row's line gives both with their bytes, and a row with many left out fails rather than shrinking.
/// </summary>
internal sealed class PausedTally(bool held = true)
{
    private readonly int _regions = CollectionHold.Regions;
    private readonly int _refused = CollectionHold.Refused;
    private readonly long _startTicks = CollectionHold.StartTicks;
    private readonly List<(long Bytes, string What)> _out = new();
    private int _in;
    private long _inBytes;

    public int LeftOut => _out.Count;

    /// <summary>The readings filed.</summary>
    public int Readings { get; private set; }

    /// <summary>Files a reading; false when it is left out as a pause's (<paramref name="what"/> names it in the line).</summary>
    public bool Counts(long bytes, bool paused, string what = "")
    {
        Readings++;
        if (!paused) return true;
        if (!CollectionHold.Doubtful(bytes, paused))
        {
            _in++;
            _inBytes += bytes;
            return true;
        }
        _out.Add((bytes, what));
        return false;
    }

    /// <summary>
    /// Whether too many of <paramref name="readings"/> were left out: the hold leaves next to none, so more than a
    /// tenth means it did not hold and the figure would rest on what was left.
    /// </summary>
    public bool TooMany(int readings) => _out.Count * 10 > readings;

    /// <summary>The line of the row's paused readings ("frames", "calls").</summary>
    public string Line(string readings = "frames")
    {
        var refused = CollectionHold.Refused - _refused;
        var how = !held ? "collections not held off (timed frames)"
            : CollectionHold.Unheld ? "collections not held off (--unheld)"
            : FormattableString.Invariant($"collections held off ({CollectionHold.Regions - _regions} regions, {(CollectionHold.StartTicks - _startTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.#} ms starting them between readings{(refused > 0 ? $", {refused} refused" : "")})");
        if (_out.Count + _in == 0) return $"{how}: no {readings[..^1]} paused by one";
        var named = _out.Where(o => o.What.Length > 0).Take(8).Select(o => $"{o.Bytes} B {o.What}").ToList();
        return $"{how}: {_out.Count + _in} {readings} paused by one: {_out.Count} left out ({_out.Sum(o => o.Bytes):N0} B, none over {CollectionHold.Buffer:N0} B" +
            $"{(named.Count > 0 ? ": " + string.Join(", ", named) + (_out.Count > named.Count ? ", ..." : "") : "")}), {_in} counted (over {CollectionHold.Buffer:N0} B: {_inBytes:N0} B)";
    }
}
