namespace TamselScript.WorldModule;

/// <summary>The entities of one creation point.</summary>
public sealed class CreatePointInfo
{
    public int RegionID;
    public int PointID;
    public List<EntityPairInfo> EntityInfos = new();
}
