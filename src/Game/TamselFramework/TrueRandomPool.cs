namespace TamselFramework;

/// <summary>
/// The true-random pool: integers from 0 to 100 that drops and random picks read in turn, filled from the
/// true-random service when the battle services are created and asked again when they run out.
/// </summary>
public static class TrueRandomPool
{
    public static int[] Values { get; } = new int[1000];

    /// <summary>True once true-random integers have arrived in <see cref="Values"/>.</summary>
    public static bool IsFilled { get; private set; }

    /// <summary>Asks the true-random service for a new pool and hands its integers to the callback on the main thread.</summary>
    public static Action<Action<int[]>>? Source { get; set; }

    /// <summary>Asks the service for a new pool; until it arrives the old values are read again.</summary>
    public static void Request() => Source?.Invoke(Set);

    /// <summary>Puts the integers of an answer into the pool (at most its length); an empty answer leaves it unfilled.</summary>
    public static void Set(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0) return;
        var n = Math.Min(values.Length, Values.Length);
        for (var i = 0; i < n; i++) Values[i] = Math.Clamp(values[i], 0, 100);
        IsFilled = true;
    }

    /// <summary>Forgets the pool (a new run in the same process: tests).</summary>
    internal static void Clear()
    {
        Array.Clear(Values);
        IsFilled = false;
    }
}
