namespace TamselScript.WorldModule;

/// <summary>A building of the map, the scene mission that belongs to it and the marker circle of that mission.</summary>
public sealed class BuildingEntityInfo
{
    public int BuildingID;
    public int MissionID;
    public int MissionPointCircleID;
}
