namespace Fuzz;

/// <summary>
/// One parser of outside bytes: where its seed inputs come from, how it is fed one input, and which exceptions are
/// its own clear errors (anything else it throws is a failure).
/// </summary>
public sealed record FuzzTarget(string Name, Func<FuzzContext, IReadOnlyList<byte[]>> Seeds, Action<byte[]> Parse, Func<Exception, bool> IsClearError)
{
    /// <summary>A parser that reports every bad input by a return value or a log line and never throws.</summary>
    public static bool NeverThrows(Exception _) => false;
}
