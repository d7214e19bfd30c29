namespace TamselScript.Data;

/// <summary>The state of a task or an activity box.</summary>
public enum DailyTaskState
{
    Unfinish = 0,
    Reward = 1,
    Finish = 2,
}

/// <summary>One task of the player as the server last reported it.</summary>
public readonly record struct DailyTaskRecord(int ConfigID, int Current, DailyTaskState State);
