namespace TamselScript.WorldModule;

/// <summary>The creature bundles a scene mission creates.</summary>
public sealed class EntityCreateMissionInfo
{
    public int MissionID;
    public List<CreatureBundleInfo> BundleInfos = new();
}
