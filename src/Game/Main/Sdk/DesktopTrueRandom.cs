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
        var values = new int[PoolSize];
        for (var i = 0; i < values.Length; i++) values[i] = RandomNumberGenerator.GetInt32(0, 101);
        SdkDispatcher.Post(() => onInts(values));
    }
}
