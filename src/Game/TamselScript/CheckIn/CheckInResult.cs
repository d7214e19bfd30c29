namespace TamselScript.CheckIn;

/// <summary>The state of a check-in day or group.</summary>
public enum CheckInResult
{
    /// <summary>Can be claimed now.</summary>
    Success = 0,
    AlreadyChecked = 1,
    NotStart = 2,
    TooEarly = 3,
}
