namespace TamselScript.WorldModule;

/// <summary>The cloud (tile group) a scene mission clears.</summary>
public sealed class CloudMissionInfo
{
    public int CloudID;
    public int MissionID;
}
