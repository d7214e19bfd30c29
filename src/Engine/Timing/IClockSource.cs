using System.Diagnostics;

namespace Engine.Timing;

/// <summary>A monotonic source of real seconds; the host reads it once per frame.</summary>
public interface IClockSource
{
    double Seconds { get; }
}

public sealed class StopwatchClockSource : IClockSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests step it.</summary>
public sealed class ManualClockSource : IClockSource
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}
