using System.Diagnostics;

namespace TamselScript.Data;

/// <summary>
/// The device's clocks as the server clocks read them: the calendar (UTC now and the local time zone) and a
/// monotonic count of real seconds since start. Tests give clocks they can move.
/// </summary>
public sealed class NetClock
{
    private static readonly long s_start = Stopwatch.GetTimestamp();

    public NetClock(TimeProvider? calendar = null, Func<double>? realSeconds = null)
    {
        Calendar = calendar ?? TimeProvider.System;
        RealSeconds = realSeconds ?? DefaultRealSeconds;
    }

    /// <summary>The device's clocks.</summary>
    public static NetClock Default { get; } = new();

    public TimeProvider Calendar { get; }

    /// <summary>Real seconds since start; never jumps when the device's calendar is changed.</summary>
    public Func<double> RealSeconds { get; }

    public TimeZoneInfo LocalZone => Calendar.LocalTimeZone;

    public DateTime UtcNow => Calendar.GetUtcNow().UtcDateTime;

    private static double DefaultRealSeconds() => Stopwatch.GetElapsedTime(s_start).TotalSeconds;
}
