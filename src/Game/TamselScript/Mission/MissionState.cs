namespace TamselScript.Mission;

public enum MissionState
{
    UnAccept = 0,
    Accept = 1,
    /// <summary>In progress.</summary>
    Deliver = 2,
    /// <summary>Everything required is done; completion pending.</summary>
    Delivered = 3,
    Finish = 4,
}
