namespace TamselScript.WorldModule;

/// <summary>One entity of the map with its area, its marker point and its death limit.</summary>
public sealed class EntityInfo
{
    public int ID;
    public int RegionID;
    public int PointID;
    public int DeadTimeMax;
}
