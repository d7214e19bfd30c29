namespace Desktop.Tests;

/// <summary>The zone the play-through tests run the game in puts its clock at the hour they ask for, at any hour of the day.</summary>
public sealed class PlayThroughZoneTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(0)]
    [InlineData(23)]
    public void The_zone_puts_every_hour_of_the_day_at_the_asked_hour(int hour)
    {
        for (var utcHour = 0; utcHour < 24; utcHour++)
        {
            var utc = new DateTime(2027, 1, 2, utcHour, 41, 7, DateTimeKind.Utc);
            var name = GameProcess.ZoneWhereItIs(hour, utc);
            var local = TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.FindSystemTimeZoneById(name));
            Assert.True(local.Hour == hour && local.Minute == 41, $"{utc:HH:mm} UTC in {name} is {local:HH:mm}, not {hour:00}:41");
        }
    }
}
