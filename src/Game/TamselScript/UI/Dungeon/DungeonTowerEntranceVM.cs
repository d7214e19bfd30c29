using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The tower entrance's floor: a previewed row, or the player's next floor of this week's season.</summary>
public sealed class DungeonTowerEntranceVM
{
    public Dungeon_Type4_EnterEntity? Row { get; private set; }
    public long Floor { get; private set; }
    public int Week { get; private set; }
    public bool Preview { get; private set; }

    public void LoadRow(int id)
    {
        var table = DataTableManager.Instance?.Dungeon_Type4_Enter;
        Row = table?.Get(id) ?? table?.GetList().FirstOrDefault();
        Floor = Row?.Floor ?? 1;
        Week = Row?.Week ?? 1;
        Preview = true;
    }

    public void LoadNextFloor(DungeonService.DungeonService service)
    {
        service.GetTowerFloorConfig(out var week, out var floor, out var row);
        (Week, Floor, Row, Preview) = (week, floor, row, false);
    }

    /// <summary>
    /// Seconds from now to the next Sunday 00:00, when the weekly ranking closes. On a Sunday that day's 00:00 has
    /// passed, so the countdown runs to the Sunday after.
    /// </summary>
    public static double SecondsToWeeklyReset(DateTime now)
    {
        var target = now.Date.AddDays((7 - (int)now.DayOfWeek) % 7);
        if (target <= now) target = target.AddDays(7);
        return (target - now).TotalSeconds;
    }

    /// <summary>"dd:hh:mm:ss" of a countdown, each part two digits.</summary>
    public static string FormatCountdown(string prefix, double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return prefix + string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}:{3:00}", t.Days, t.Hours, t.Minutes, t.Seconds);
    }
}
