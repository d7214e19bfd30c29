using System.Security.Cryptography;

namespace Main;

/// <summary>
/// The desktop adapter of the true-random service: the integers come from the operating system's
/// cryptographic random source instead of an outside service, answered on the next main-thread tick as a
/// network answer would be.
/// </summary>
public sealed class DesktopTrueRandom
{
    public const int PoolSize = 1000;

    /// <summary>Draws <see cref="PoolSize"/> integers from 0 to 100 and hands them to <paramref name="onInts"/>.</summary>
    public void RequestInts(Action<int[]> onInts)
    {
        var values = Draw(PoolSize);
        SdkDispatcher.Post(() => onInts(values));
    }

    // Random bytes in one read (one system call, not one an integer); a byte below 202 gives byte % 101, so each of
    // the 101 values is equally likely.
    internal static int[] Draw(int count, Action<Span<byte>>? fill = null)
    {
        const int Values = 101;
        const int Limit = 256 / Values * Values;
        fill ??= RandomNumberGenerator.Fill;
        var values = new int[count];
        Span<byte> bytes = stackalloc byte[256];
        var used = bytes.Length;
        for (var i = 0; i < values.Length;)
        {
            if (used == bytes.Length)
            {
                fill(bytes);
                used = 0;
            }
            var b = bytes[used++];
            if (b < Limit) values[i++] = b % Values;
        }
        return values;
    }
}
