using System.Runtime;

namespace Game.Tests.Support;

/// <summary>
/// Reads what the calling thread allocates in a piece of work. The thread's counter takes a whole allocation buffer
/// as allocated and counts its unused rest back off; a collection that pauses the process while the work runs
/// settles the buffer, and that rest (up to a buffer, some KB) then reads as allocated though nothing was. A
/// background collection does so long before the collection counts move, so a busy test run spoils a reading now
/// and then. The work therefore runs with collections held off, with room for it and the runner's own threads.
/// </summary>
internal static class ThreadBytes
{
    private const long Room = 128L << 20;

    /// <summary>The bytes <paramref name="work"/> allocates on this thread.</summary>
    public static long Of(Action work)
    {
        long bytes = 0;
        Held(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        return bytes;
    }

    /// <summary>Runs <paramref name="work"/>, which takes readings of its own, with collections held off.</summary>
    public static void Held(Action work)
    {
        // Already held by an outer reading: one region covers both. One that ended early is still open to the
        // runtime until its starter ends it, and a start inside it is refused.
        var held = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            try { held = GC.TryStartNoGCRegion(Room); }
            catch (InvalidOperationException) { }
        }
        try
        {
            work();
        }
        finally
        {
            // Ended even when the work outgrew the room or collected on purpose: the runtime then says so, and the
            // next start is free.
            if (held)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
            }
        }
    }
}
