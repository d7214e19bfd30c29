namespace Server.Modules.Store;

/// <summary>The one day rule of the store and the check-ins: the calendar date, and the Monday week, in the server's zone.</summary>
public static class ServerDay
{
    private static readonly DateOnly s_firstMonday = new(1970, 1, 5);

    public static DateOnly Of(DateTimeOffset time, TimeZoneInfo zone) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(time, zone).DateTime);

    public static DateOnly Of(long unixSeconds, TimeZoneInfo zone) =>
        Of(DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(unixSeconds, -62135596800L, 253402300799L)), zone);

    /// <summary>Weeks since Monday 1970-01-05 (weeks start on Monday).</summary>
    public static int WeekOf(DateTimeOffset time, TimeZoneInfo zone) => (int)Math.Floor((Of(time, zone).DayNumber - s_firstMonday.DayNumber) / 7.0);

    public static int WeekOf(long unixSeconds, TimeZoneInfo zone) =>
        WeekOf(DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(unixSeconds, -62135596800L, 253402300799L)), zone);

    /// <summary>The four-hour slot of a time: its day and which of the day's six slots.</summary>
    public static (DateOnly Day, int Slot) SlotOf(long unixSeconds, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(unixSeconds, -62135596800L, 253402300799L)), zone);
        return (DateOnly.FromDateTime(local.DateTime), local.Hour / 4);
    }

    public static (DateOnly Day, int Slot) SlotOf(DateTimeOffset time, TimeZoneInfo zone) => SlotOf(time.ToUnixTimeSeconds(), zone);
}
