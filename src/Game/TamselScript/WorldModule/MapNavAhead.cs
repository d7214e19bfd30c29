using Engine.Navigation;

namespace TamselScript.WorldModule;

/// <summary>
/// The navigation of the map being loaded, rasterised on workers while the map loads: the root surface the enter
/// routine waits for and the walkable surface of <see cref="MapNavigation"/>. Started from the map's file before the
/// map is entered; the enter takes each bake once, or describes its surface anew when there is none for the map, its
/// file and its position.
/// </summary>
public sealed class MapNavAhead
{
    private int _mapId;
    private MapFile? _file;
    private System.Numerics.Vector2 _position;
    private NavBake? _root;
    private NavBake? _walk;

    /// <summary>
    /// Starts both surfaces of the map (a map without land has none); the bakes of another map are dropped, those
    /// of the same map, file and position kept.
    /// </summary>
    public void Prepare(int mapId, MapFile? file, System.Numerics.Vector2 mapPosition)
    {
        if (mapId == _mapId && ReferenceEquals(file, _file) && mapPosition == _position && (_root is not null || _walk is not null)) return;
        _mapId = mapId;
        _file = file;
        _position = mapPosition;
        _root = MapNavBuilder.Describe(file, mapId);
        _walk = file?.Land is { Rows.Length: > 0 } land ? MapNavigation.Describe(land, file.Obstacles, mapPosition) : null;
        _root?.Start();
        _walk?.Start();
    }

    /// <summary>True when no bake is left rasterising.</summary>
    public bool IsDone => (_root?.IsDone ?? true) && (_walk?.IsDone ?? true);

    /// <summary>The root surface's bake of the map and file, once; null when none was started for them.</summary>
    public NavBake? TakeRoot(int mapId, MapFile? file) => Take(mapId, file, _position, ref _root);

    /// <summary>The walkable surface's bake of the map, file and position, once; null when none was started for them.</summary>
    public NavBake? TakeWalk(int mapId, MapFile? file, System.Numerics.Vector2 mapPosition) => Take(mapId, file, mapPosition, ref _walk);

    private NavBake? Take(int mapId, MapFile? file, System.Numerics.Vector2 mapPosition, ref NavBake? bake)
    {
        if (mapId != _mapId || !ReferenceEquals(file, _file) || mapPosition != _position) return null;
        var taken = bake;
        bake = null;
        return taken;
    }
}
