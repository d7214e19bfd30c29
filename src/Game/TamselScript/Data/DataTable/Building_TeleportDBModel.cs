using TamselFramework;
using R3;

namespace TamselScript.Data;

/// <summary>A teleport standing at a building; the id is the building's Sys_Building id.</summary>
public sealed class Building_TeleportEntity : DataTableEntityBase
{
    [Column] public int Power;
    [Column] public int NameTextId;
    /// <summary>Sys_Icon id of the point's picture; 0 keeps the row's own picture.</summary>
    [Column] public int IconId;
    /// <summary>Sys_Icon ids of the enemies around the point, as "(a,b,c)".</summary>
    [Column] public string EnemyIcons = "";
    /// <summary>0 or a text id without text: no boss near the point.</summary>
    [Column] public int BossNameTextId;
    [Column] public int ElementId;
}

/// <summary>Building teleports grouped by the map of their building, once the building table has loaded.</summary>
public sealed class Building_TeleportDBModel : DataTableDBModelBase<Building_TeleportDBModel, Building_TeleportEntity>
{
    public const int HomeMapId = 101;

    private IDisposable? m_WaitForBuildings;

    public override string DataTableName => "Building_Teleport";

    // Its index waits for the building table the manager holds.
    protected override bool PostLoadReadsOthers => true;

    /// <summary>Teleports by the map of their building, each list in file order; empty until the index is built.</summary>
    public Dictionary<int, List<Building_TeleportEntity>> TeleportsByMap { get; private set; } = new();

    /// <summary>The maps that have teleports, in first-seen order; null until the index is built.</summary>
    public IReadOnlyList<int>? MapIds { get; private set; }

    /// <summary>The last teleport in file order whose building stands on map 101.</summary>
    public Building_TeleportEntity? Map101Teleport { get; private set; }

    public override void OnLoadListComplete()
    {
        m_WaitForBuildings?.Dispose();
        m_WaitForBuildings = null;
        TeleportsByMap = new();
        MapIds = null;
        Map101Teleport = null;

        var buildings = DataTableManager.Instance?.Sys_Building;
        if (buildings is null)
        {
            Main.ContentLog.Error(Main.ContentLog.Framework, "Building_Teleport: there is no Sys_Building table to index the teleports by");
            return;
        }
        if (buildings.IsLoaded)
        {
            BuildMapIndex(buildings);
            return;
        }
        m_WaitForBuildings = buildings.Loaded.Where(loaded => loaded).Take(1).Subscribe(_ => BuildMapIndex(buildings));
    }

    /// <summary>Groups the teleports by the map of their building; a teleport whose building has no row is left out.</summary>
    public void BuildMapIndex(Sys_BuildingDBModel buildings)
    {
        var byMap = new Dictionary<int, List<Building_TeleportEntity>>();
        var mapIds = new List<int>();
        Building_TeleportEntity? home = null;
        foreach (var row in m_List)
        {
            var building = buildings.Get(row.Id);
            if (building is null) continue;
            var mapId = building.MapId;
            if (mapId == HomeMapId) home = row;
            if (byMap.TryGetValue(mapId, out var list)) list.Add(row);
            else
            {
                byMap[mapId] = new List<Building_TeleportEntity> { row };
                mapIds.Add(mapId);
            }
        }
        TeleportsByMap = byMap;
        Map101Teleport = home;
        MapIds = mapIds.AsReadOnly();
    }

    /// <summary>The teleports of a map in file order; null for a map without teleports or before the index is built.</summary>
    public List<Building_TeleportEntity>? GetByMap(int mapId) => TeleportsByMap.TryGetValue(mapId, out var list) ? list : null;
}
