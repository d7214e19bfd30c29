namespace TamselScript.AnalyticsModule;

/// <summary>User-property operations of the analytics service.</summary>
public enum PropertyOp
{
    UserSet = 0,
    UserSetOnce = 1,
    UserAdd = 2,
    UserUnset = 3,
    UserAppend = 4,
}
