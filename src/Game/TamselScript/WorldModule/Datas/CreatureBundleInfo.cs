namespace TamselScript.WorldModule;

/// <summary>A bundle of creatures at a marker point of an area.</summary>
public sealed class CreatureBundleInfo
{
    public int PointID;
    public int RegionID;
    public List<CreatePairInfo> Infos = new();
}
