namespace TamselScript.WorldModule;

/// <summary>The order world components run in: higher priority first; within one priority, in the order they were added.</summary>
public enum WorldCompPriority
{
    Hight = 0,
    Medium = 1,
    Low = 2,
}
