namespace TamselScript.Mission;

/// <summary>A scene mission's record; <see cref="Remaining"/> is what is still required, by key.</summary>
public sealed class SceneMissionData : MissionDataBase
{
    /// <summary>The counts left; loaded from the saved record's progress, and copied into it at each save.</summary>
    public List<(int Key, int Value)>? Remaining;
}
