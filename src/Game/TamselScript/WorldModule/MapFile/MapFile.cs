namespace TamselScript.WorldModule;

/// <summary>
/// One map as our map file describes it: the area grid, the land, the blocking shapes, the tile data and the units
/// placed by table id. Read by <see cref="MapFileReader"/>; the map's table rows point at it.
/// </summary>
public sealed class MapFile
{
    public const int CurrentFormat = 1;

    public int Format = CurrentFormat;
    public int Id;
    public AreaResData? Areas;
    public MapLandData? Land;
    public List<MapObstacleShape> Obstacles = new();
    public ResDataTilemap? Tilemap;
    public Dictionary<MapUnitType, List<ResMapUnit>> Units = new();

    /// <summary>The units of one kind; empty when the map places none.</summary>
    public IReadOnlyList<ResMapUnit> UnitsOf(MapUnitType kind) => Units.TryGetValue(kind, out var list) ? list : [];
}
