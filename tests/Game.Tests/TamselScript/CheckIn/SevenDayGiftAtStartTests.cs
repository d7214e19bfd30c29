using Engine.Storage;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.CheckIn;

namespace Game.Tests.TamselScript.CheckIn;

public sealed class SevenDayGiftAtStartTests : IDisposable
{
    private static readonly DateTime Monday = new(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc);
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A start of the game: the settings read back from the file the last start wrote.</summary>
    private static LocalPrefsDataMgr Start()
    {
        Prefs.Use(new PreferenceStore(Prefs.Store.FilePath));
        var settings = new LocalPrefsDataMgr();
        settings.Load();
        return settings;
    }

    [Fact]
    public void The_gift_opens_at_the_first_start_of_a_day_it_is_due_and_not_at_a_restart_that_day()
    {
        // (day, due, opens): the starts of a player who closes the gift without claiming it.
        (int Day, bool Due, bool Opens)[] starts =
        [
            (0, false, false), // nothing to claim: no form, and the day is not used up
            (0, true, true),
            (0, true, false),  // a restart the same day
            (0, true, false),
            (1, true, true),   // the next day
            (1, true, false),
            (3, false, false),
            (3, true, true),
        ];
        foreach (var (day, due, opens) in starts)
            Assert.True(opens == SevenDayGiftAtStart.Take(Start(), due, Monday.AddDays(day).AddHours(day * 5 % 24)), $"day {day}, due {due}");
    }
}
