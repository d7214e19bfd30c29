namespace Engine.Routines;

/// <summary>Something a routine can wait for: done when <see cref="IsDone"/> turns true.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>0 to 1.</summary>
    float Progress { get; }
}

/// <summary>Yield to wait this many seconds of scaled game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    // Read when a routine yields it, so a kept wait can be set afresh for its next use.
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield to wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    // Read when a routine yields it, so a kept wait can be set afresh for its next use.
    public float Seconds { get; internal set; } = seconds;
}

/// <summary>Yield to wait until the predicate holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Yield to wait while the predicate holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
