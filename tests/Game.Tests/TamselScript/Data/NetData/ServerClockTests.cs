/*
 * Checks the game's clocks against time sources the tests control. A TestCalendar supplies the
 * device's date and zone, while a _real field supplies the running seconds, so wall time and
 * elapsed time move separately. SyncTimeTests feeds server timestamps straight into SyncTime and
 * checks its calendar arithmetic. DateTimeMgrTests goes through the network hub instead, covering
 * failed and missing answers as well as a real local server whose clock runs ahead of the device.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

/// <summary>A device calendar the test sets, in a zone of its choice.</summary>
internal sealed class TestCalendar(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    /// <summary>
    /// A plain field that stands still until set: a clock under test advances through its real-time
    /// source, not through this calendar.
    /// </summary>
    public DateTimeOffset Now = now;
    public override TimeZoneInfo LocalTimeZone => zone;
    public override DateTimeOffset GetUtcNow() => Now;

    public static TimeZoneInfo Fixed(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Fixed{hours}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");

    /// <summary>UTC+1, UTC+2 in summer (last Sunday of March 02:00 to last Sunday of October 03:00).</summary>
    public static TimeZoneInfo WithSummerTime()
    {
        // Week 5 in a floating rule means the last such weekday of the month. Both times are wall
        // clock times, so the autumn change is given as 03:00 summer time.
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        // The one-hour delta is added to the base offset of UTC+1, which makes summer UTC+2; the
        // rule covers all years.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Summer test", TimeSpan.FromHours(1), "Summer test", "Winter", "Summer", [rule]);
    }
}

public sealed class SyncTimeTests
{
    /// <summary>
    /// Seconds of running time, read through a lambda by each NetClock, so raising it moves clocks
    /// that already exist.
    /// </summary>
    private double _real;

    private SyncTime Clock(DateTimeOffset deviceNow, TimeZoneInfo zone) =>
        new(new NetClock(new TestCalendar(deviceNow, zone), () => _real));

    /// <summary>
    /// Takes its arguments as UTC, whatever zone the clock under test uses.
    /// </summary>
    private static long Unix(int y, int mo, int d, int h = 0, int mi = 0) => new DateTimeOffset(y, mo, d, h, mi, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The clock is built at 5000 s and synced at 86000 s, and those 81000 s must not leak into the
    /// time. The server says 03:00 UTC, which is 12:00 in UTC+9, and the device says 01:00 UTC,
    /// hence the offset of 7200 s.
    /// </summary>
    [Fact]
    public void Now_right_after_a_sync_is_the_servers_time_however_long_the_app_ran_before_and_moves_with_real_time()
    {
        _real = 5000;
        var clock = Clock(DateTimeOffset.UnixEpoch.AddSeconds(Unix(2024, 5, 2, 1)), TestCalendar.Fixed(9));
        _real = 86_000;
        clock.Sync(Unix(2024, 5, 2, 3));

        Assert.Equal(new DateTime(2024, 5, 2, 12, 0, 0), clock.Now());
        Assert.Equal(7200, clock.OffsetToUtc);
        _real += 90;
        Assert.Equal(new DateTime(2024, 5, 2, 12, 1, 30), clock.Now());
        Assert.Equal(Unix(2024, 5, 2, 3) + 90, clock.ToUnixSeconds(clock.Now()));
        // The target is the sync moment itself, now 90 s in the past, so the remaining time is
        // negative rather than cut to zero.
        Assert.Equal(TimeSpan.FromSeconds(-90), clock.TimeUntil(Unix(2024, 5, 2, 3)));
    }

    /// <summary>
    /// The sync is at 15:00, so the expected midnights also show that the time of day is dropped.
    /// On a Monday the answer is a week ahead, never the same day.
    /// </summary>
    [Theory]
    [InlineData(2024, 6, 2, 2024, 6, 3)]  // Sunday: the next day
    [InlineData(2024, 6, 3, 2024, 6, 10)] // Monday: seven days later
    [InlineData(2024, 6, 8, 2024, 6, 10)] // Saturday
    [InlineData(2024, 6, 5, 2024, 6, 10)] // Wednesday
    public void The_next_week_starts_on_the_coming_monday(int y, int m, int d, int ny, int nm, int nd)
    {
        var clock = Clock(DateTimeOffset.UnixEpoch, TestCalendar.Fixed(0));
        clock.Sync(Unix(y, m, d, 15));
        Assert.Equal(new DateTime(ny, nm, nd), clock.NextWeekStart());
        Assert.Equal(new DateTime(y, m, d).AddDays(1), clock.DateAfterDays(1));
        Assert.Equal(new DateTime(y, m, d, 5, 30, 0), clock.TodayAt(5, 30));
    }

    /// <summary>
    /// DayOfWeek numbers Sunday as 0, yet here Sunday closes the week that began on the Monday six
    /// days before.
    /// </summary>
    [Theory]
    [InlineData("2024-06-09", "2024-06-03", true)]  // a Sunday and the Monday before it
    [InlineData("2024-06-09", "2024-06-10", false)] // a Sunday and the Monday after it
    [InlineData("2024-06-05", "2024-06-08", true)]
    public void Weeks_run_monday_to_sunday(string a, string b, bool same) =>
        Assert.Equal(same, SyncTime.IsSameWeek(DateTime.Parse(a), DateTime.Parse(b)));

    [Fact]
    public void Summer_time_moves_no_reset_hour()
    {
        var clock = Clock(DateTimeOffset.UnixEpoch, TestCalendar.WithSummerTime());
        clock.Sync(Unix(2024, 7, 1, 10));
        // Noon on the wall clock in summer (UTC+2), not 11:00 as the winter offset of 1970 would give.
        Assert.Equal(new DateTime(2024, 7, 1, 12, 0, 0), clock.Now());
        // 05:00 on the summer wall clock is 03:00 UTC. The January date below takes UTC+1 although
        // the clock stands in July: the offset follows the date converted, not the current one.
        Assert.Equal(Unix(2024, 7, 1, 3), clock.ToUnixSeconds(clock.TodayAt(5, 0)));
        Assert.Equal(new DateTime(2024, 1, 15, 1, 0, 0), clock.FromUnixSeconds(Unix(2024, 1, 15)));
    }

    [Fact]
    public void An_elapsed_time_of_over_a_hundred_years_counts_as_none_and_out_of_range_dates_give_the_smallest_number()
    {
        var clock = Clock(DateTimeOffset.UnixEpoch, TestCalendar.Fixed(3));
        clock.Sync(Unix(2024, 1, 1));
        // 4e9 seconds is about 127 years, past the hundred-year limit, so Now falls back to the
        // synced moment itself.
        _real += 4e9;
        Assert.Equal(clock.FromUnixSeconds(Unix(2024, 1, 1)), clock.Now());
        // In UTC+3 the smallest DateTime would be three hours before the earliest UTC date, so it
        // has no valid timestamp.
        Assert.Equal(long.MinValue, clock.ToUnixSeconds(DateTime.MinValue));
        Assert.Equal(long.MinValue, clock.ToUnixMilliseconds(DateTime.MinValue));
    }
}

[Collection(LoginServerCollection.Name)]
public sealed class DateTimeMgrTests(LoginServerFixture fixture) : NetDataTestBase(fixture)
{
    private double _real = 100;
    // The device is in UTC+9: a clock that fell back to the local time would be nine hours off.
    private readonly TestCalendar _device = new(new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero), TestCalendar.Fixed(9));

    private DateTimeMgr NewClock() => new(Hub, new NetClock(_device, () => _real));

    /// <summary>
    /// Readiness means that the sync has come to an end, not that it succeeded: the failure also
    /// raises it, and the device's UTC time then runs on with _real.
    /// </summary>
    [Fact]
    public void A_failed_sync_follows_the_devices_utc_clock_not_its_local_time()
    {
        using var clock = NewClock();
        clock.Sync(); // not logged in: the sync fails on the next frame
        Assert.False(clock.IsReady.CurrentValue);
        Frame();
        Assert.True(clock.IsReady.CurrentValue);
        Assert.Equal(_device.Now.ToUnixTimeSeconds(), clock.ServerTimestamp());
        _real += 30;
        Assert.Equal(_device.Now.ToUnixTimeSeconds() + 30, clock.ServerTimestamp());
        Assert.DoesNotContain(Log.Errors, e => !e.Contains("request error"));
    }

    /// <summary>
    /// Asking too early still gives a usable answer, at the price of exactly one log entry.
    /// </summary>
    [Fact]
    public void Before_the_sync_the_clock_says_it_is_not_ready_and_answers_the_devices_utc_clock()
    {
        using var clock = NewClock();
        Assert.Equal(_device.Now.UtcDateTime.Ticks, clock.ServerTicks());
        Assert.Equal("tamselLog==Framework==TimeStamp: not ready", Assert.Single(Log.Errors));
    }

    /// <summary>
    /// The answer arrives without an error but with an empty object, so the missing time alone has
    /// to trigger the fallback.
    /// </summary>
    [Fact]
    public void An_answer_without_the_servers_time_counts_as_a_failed_sync()
    {
        using var clock = NewClock();
        clock.OnSyncAnswer("/usr/biz", null, new JsonObject());
        Assert.True(clock.IsReady.CurrentValue);
        Assert.Equal(_device.Now.ToUnixTimeSeconds(), clock.ServerTimestamp());
    }

    [Fact]
    public async Task The_clock_syncs_once_the_login_data_is_in_and_keeps_the_servers_lead()
    {
        var serverClock = new TestCalendar(_device.Now.AddSeconds(100), TimeZoneInfo.Utc);
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-clock-" + Guid.NewGuid().ToString("N"));
        // The inner block ends the server before the directory holding its data is deleted.
        await using (var server = await LocalGameServer.StartAsync(new global::Server.ServerSettings
        {
            DataPath = dir, PayloadKey = Fixture.Server.PayloadKey, Clock = serverClock, MinimumLogLevel = LogLevel.None,
        }))
        {
            Hub = NewHub(server.BaseUrl);
            // Created before the login, because the clock syncs by itself when the login data
            // arrives; the test makes no Sync call.
            using var clock = NewClock();
            LogIn();
            Pump(() => clock.IsReady.CurrentValue);

            Assert.Equal(_device.Now.ToUnixTimeSeconds() + 100, clock.ServerTimestamp());
            _real += 3600;
            // The device calendar has not moved: 3700 is the server's lead of 100 s plus 3600 s of
            // running time. Added to 12:00:00 that gives 13:01:40.
            Assert.Equal(_device.Now.ToUnixTimeSeconds() + 3700, clock.ServerTimestamp());
            Assert.Equal(new DateTime(2024, 3, 1, 13, 1, 40, DateTimeKind.Utc), DateTimeMgr.UtcFromTimestamp(clock.ServerTimestamp()));
        }
        Directory.Delete(dir, recursive: true);
    }
}
