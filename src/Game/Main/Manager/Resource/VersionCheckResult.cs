namespace Main;

/// <summary>How a version compares with a reference version.</summary>
public enum VersionCheckResult : sbyte
{
    None = 0,
    Success = 1,
    /// <summary>Older than the reference.</summary>
    Low = 2,
    /// <summary>Newer than the reference.</summary>
    High = 3,
    /// <summary>The two have different numbers of parts.</summary>
    Error = 4,
    /// <summary>One of them is missing.</summary>
    Empty = 5,
}
