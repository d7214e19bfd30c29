namespace TamselScript.WorldModule;

/// <summary>
/// One map as our map file describes it: the area grid, the land, the blocking shapes, the tile data and the units
/// placed by table id. Read by <see cref="MapFileReader"/>; the map's table rows point at it.
/// </summary>
public sealed class MapFile
{
    /// <summary>Format 2 adds the tile size, the group costs and the group panel's position; format 3 the panel's
    /// centres, one per member tile. Older formats still read.</summary>
    public const int CurrentFormat = 3;
    public const int OldestFormat = 1;

    public int Format = CurrentFormat;
    public int Id;
    public AreaResData? Areas;
    public MapLandData? Land;
    public List<MapObstacleShape> Obstacles = new();
    public ResDataTilemap? Tilemap;
    public Dictionary<MapUnitType, List<ResMapUnit>> Units = new();
    /// <summary>A dungeon map's wave areas; the content build ships them as the map's wave-area asset.</summary>
    public List<TamselScript.DungeonService.MonsterWaveSaveData> WaveAreas = new();

    /// <summary>The marker points, circles and lines the author placed (none: empty).</summary>
    public MapMarks Marks = new();
    /// <summary>The author's entity configuration of the map; null when the file has none.</summary>
    public MapEntityConfigData? EntityConfig;

    /// <summary>The asset path of a map file's wave areas.</summary>
    public static string WaveAreasPath(string mapAssetPath) => Path.ChangeExtension(mapAssetPath, ".waves.bytes");

    /// <summary>The units of one kind; empty when the map places none.</summary>
    public IReadOnlyList<ResMapUnit> UnitsOf(MapUnitType kind) => Units.TryGetValue(kind, out var list) ? list : [];
}
