using TamselFramework;

namespace TamselScript.CheckIn;

/// <summary>
/// Whether the seven-day gift opens by itself at the start of play: only while a day waits to be claimed, and only
/// at the first start of a day. A player who closed it sees it again tomorrow or from its side-bar entry, not at
/// every restart of the same day. The day it last opened is kept in the device settings.
/// </summary>
public static class SevenDayGiftAtStart
{
    /// <summary>True when the gift should open now; it then counts as seen for <paramref name="today"/>.</summary>
    public static bool Take(LocalPrefsDataMgr settings, bool due, DateTime today)
    {
        if (!due) return false;
        var day = DayNumber(today);
        if (settings.GetInt(LocalPrefsDataMgr.PrefKey.SevenDayGiftShownDay, -1) == day) return false;
        settings.SetInt(LocalPrefsDataMgr.PrefKey.SevenDayGiftShownDay, day, null);
        // Kept at once: a start that ends without a clean quit must not show the gift again the same day.
        settings.Save();
        return true;
    }

    /// <summary>Whole days since the calendar's start: the check-in days turn at the same midnight.</summary>
    public static int DayNumber(DateTime day) => (int)(day.Date.Ticks / TimeSpan.TicksPerDay);
}
