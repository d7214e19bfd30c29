namespace TamselScript.Store;

/// <summary>The answer of a buy-limit check.</summary>
public enum StoreBuyResult
{
    None = 0,
    Success = 1,
    DailyLimit = 2,
    WeeklyLimit = 3,
    ForeverLimit = 4,
}
