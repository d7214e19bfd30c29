using System.Collections.Concurrent;

namespace TamselScript.ServerModule;

/// <summary>
/// Request IV texts drawn ahead on a pool thread, each handed out once: a request sealed on the main thread takes one
/// without making it there. They come from the same cryptographic source as one drawn on the spot.
/// </summary>
internal static class IvTexts
{
    public const int Length = 16;
    private const int Low = 32;
    private const int Batch = 64;

    private static readonly ConcurrentQueue<string> s_ready = new();
    private static readonly Filler s_filler = new();
    private static int s_count;
    private static int s_filling;

    /// <summary>A fresh IV text of <see cref="Length"/> characters, never handed out before.</summary>
    public static string Take()
    {
        if (s_ready.TryDequeue(out var iv))
        {
            if (Interlocked.Decrement(ref s_count) < Low) Refill();
            return iv;
        }
        Refill();
        return AESEncryption.RandomString(Length);
    }

    /// <summary>Starts drawing the first batch, if none is ready or on its way.</summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref s_count) < Low) Refill();
    }

    private static void Refill()
    {
        if (Interlocked.Exchange(ref s_filling, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(s_filler, preferLocal: false);
    }

    private sealed class Filler : IThreadPoolWorkItem
    {
        public void Execute()
        {
            for (var i = 0; i < Batch; i++)
            {
                s_ready.Enqueue(AESEncryption.RandomString(Length));
                Interlocked.Increment(ref s_count);
            }
            Volatile.Write(ref s_filling, 0);
            // Taken faster than drawn meanwhile: another batch.
            if (Volatile.Read(ref s_count) < Low) Refill();
        }
    }
}
