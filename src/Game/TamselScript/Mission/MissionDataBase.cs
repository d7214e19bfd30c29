using TamselScript.Data;

namespace TamselScript.Mission;

/// <summary>What both mission records have.</summary>
public abstract class MissionDataBase
{
    public int Id;
    public bool Repeatable;
    public MissionState State;
    public MissionType Type;
    public int RemainingAmount;
    public int TotalAmount;

    public bool IsFinish => State == MissionState.Finish;

    /// <summary>A type below the main-line value addresses a scene mission.</summary>
    public static bool IsScene(MissionType type) => type < MissionType.MainlineMission;
}
