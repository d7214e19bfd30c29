/*
 * Tells daily tasks from weekly ones; an unset value reads as Daily.
 */
namespace TamselScript.Data;

public enum DailyTaskPeriod
{
    Daily = 0,
    Weekly = 1,
}
