namespace TamselScript.Mission;

/// <summary>A scene mission's record; <see cref="Remaining"/> is what is still required, by key.</summary>
public sealed class SceneMissionData : MissionDataBase
{
    /// <summary>Shared with the saved record's progress once there is one, so saving writes the current counts.</summary>
    public List<(int Key, int Value)>? Remaining;
}
