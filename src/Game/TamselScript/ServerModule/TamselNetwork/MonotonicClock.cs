using System.Diagnostics;

namespace TamselScript.ServerModule;

/// <summary>Real seconds since the process started, never going back.</summary>
public static class MonotonicClock
{
    private static readonly long s_start = Stopwatch.GetTimestamp();

    public static double Seconds() => Stopwatch.GetElapsedTime(s_start).TotalSeconds;
}
