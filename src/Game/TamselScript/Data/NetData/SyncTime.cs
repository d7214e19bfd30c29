namespace TamselScript.Data;

/// <summary>
/// The calendar clock of the stores, the daily tasks and the dungeons: the server's time of the login answer
/// ("server_time", seconds since 1970) moved on by the real time passed since, and the calendar operations on
/// it in the device's time zone (today at an hour, the next daily reset, the next Monday, same week).
/// Dates it answers are wall-clock times of that zone. Main thread.
/// </summary>
public sealed class SyncTime
{
    /// <summary>100 years of 365 days: an elapsed time beyond this is a broken counter and counts as 0.</summary>
    public const double MaxElapsedSeconds = 3.1536e9;

    private readonly NetClock _clock;
    private double _offsetToUtc;
    private double _serverSeconds;
    private double _realStamp;

    public SyncTime(NetClock? clock = null)
    {
        _clock = clock ?? NetClock.Default;
        _realStamp = _clock.RealSeconds();
    }

    /// <summary>Seconds the server is ahead of the device's UTC clock, as of the last sync.</summary>
    public double OffsetToUtc => _offsetToUtc;

    /// <summary>Takes the server's time (seconds since 1970) of a login answer.</summary>
    public void Sync(long serverSeconds)
    {
        _offsetToUtc = (DateTime.UnixEpoch.AddSeconds(serverSeconds) - _clock.UtcNow).TotalSeconds;
        _serverSeconds = serverSeconds;
        _realStamp = _clock.RealSeconds();
    }

    /// <summary>The server's time now, as an instant.</summary>
    public DateTime NowUtc()
    {
        var elapsed = _clock.RealSeconds() - _realStamp;
        if (Math.Abs(elapsed) > MaxElapsedSeconds) elapsed = 0;
        return DateTime.UnixEpoch.AddSeconds(_serverSeconds + elapsed);
    }

    /// <summary>The server's time now on the device's wall clock.</summary>
    public DateTime Now() => ToLocal(NowUtc());

    /// <summary>The device's UTC clock corrected by the offset of the last sync.</summary>
    public DateTime UtcNow() => _clock.UtcNow.AddSeconds(_offsetToUtc);

    public long ServerSeconds() => (long)_serverSeconds;

    /// <summary>From now to the instant <paramref name="unixSeconds"/>; negative when it has passed.</summary>
    public TimeSpan TimeUntil(long unixSeconds) => DateTime.UnixEpoch.AddSeconds(unixSeconds) - NowUtc();

    public DateTime TodayAt(int hour, int minute) => Now().Date.AddHours(hour).AddMinutes(minute);

    /// <summary>Midnight <paramref name="days"/> days after today (1: the next daily reset).</summary>
    public DateTime DateAfterDays(int days) => Now().Date.AddDays(days);

    /// <summary>Midnight of the coming Monday, 1 to 7 days ahead (the next weekly reset).</summary>
    public DateTime NextWeekStart()
    {
        var today = Now().Date;
        var dow = (int)today.DayOfWeek;
        return today.AddDays(dow == 0 ? 1 : 8 - dow);
    }

    /// <summary>Whether two dates fall in the same Monday-to-Sunday week.</summary>
    public static bool IsSameWeek(DateTime a, DateTime b) => MondayOf(a) == MondayOf(b);

    private static DateTime MondayOf(DateTime d)
    {
        var dow = (int)d.DayOfWeek;
        return d.Date.AddDays(dow == 0 ? -6 : 1 - dow);
    }

    /// <summary>Whole seconds since 1970 of a wall-clock time of the device's zone; the smallest long when out of range.</summary>
    public long ToUnixSeconds(DateTime time)
    {
        try { return ToInstant(time).ToUnixTimeSeconds(); }
        catch (ArgumentOutOfRangeException) { return long.MinValue; }
    }

    public long ToUnixMilliseconds(DateTime time)
    {
        try { return ToInstant(time).ToUnixTimeMilliseconds(); }
        catch (ArgumentOutOfRangeException) { return long.MinValue; }
    }

    /// <summary>The wall-clock time of the device's zone at <paramref name="unixSeconds"/>.</summary>
    public DateTime FromUnixSeconds(long unixSeconds) => ToLocal(DateTime.UnixEpoch.AddSeconds(unixSeconds));

    // Each instant is converted with the zone's offset at that instant, so summer time moves no reset by an hour.
    private DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), _clock.LocalZone), DateTimeKind.Unspecified);

    private DateTimeOffset ToInstant(DateTime time)
    {
        if (time.Kind == DateTimeKind.Utc) return new DateTimeOffset(time);
        var wall = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        return new DateTimeOffset(wall, _clock.LocalZone.GetUtcOffset(wall));
    }
}
