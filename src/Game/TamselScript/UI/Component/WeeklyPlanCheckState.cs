/*
 * Tells WeeklyPlanCheckIn whether a day's claim costs nothing, costs a price or is not sent.
 */
namespace TamselScript.UI;

public enum WeeklyPlanCheckState
{
    Checked = 0,
    CanCheck = 1,
    CheckLate = 2,
}
