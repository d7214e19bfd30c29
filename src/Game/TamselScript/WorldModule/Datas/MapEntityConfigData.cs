namespace TamselScript.WorldModule;

/// <summary>
/// A map's entity configuration as its author wrote it: what it spawns where, which buildings and missions belong
/// to which points, which cloud a mission clears. The world places units from the map's units, not from these lists;
/// the content build checks them against the map and the tables.
/// </summary>
public sealed class MapEntityConfigData
{
    public int MapID;
    public List<MapEntityInfo> InfoList = new();
    public List<CreatureBundleInfo> BundleInfos = new();
    public List<CloudMissionInfo> CloudMissions = new();
    public List<MissionZonePairInfo> MissionZonePairInfos = new();
    public List<BuildingEntityInfo> BuildingInfos = new();
    public List<EntityCreateMissionInfo> EntityMissionInfos = new();
}
