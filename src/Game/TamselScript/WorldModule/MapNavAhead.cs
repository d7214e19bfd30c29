using Engine.Navigation;

namespace TamselScript.WorldModule;

/// <summary>
/// The navigation of the map being loaded, rasterised on workers while the map loads: the root surface the enter
/// routine waits for and the walkable surface of <see cref="MapNavigation"/>. Started by the pre-load from the map's
/// file; the enter takes each bake once, or describes its surface anew when there is none for the map.
/// </summary>
public sealed class MapNavAhead
{
    private int _mapId;
    private NavBake? _root;
    private NavBake? _walk;

    /// <summary>Starts both surfaces of the map (a map without land has none); the bakes of another map are dropped.</summary>
    public void Prepare(int mapId, MapFile? file, System.Numerics.Vector2 mapPosition)
    {
        _mapId = mapId;
        _root = MapNavBuilder.Describe(file, mapId);
        _walk = file?.Land is { Rows.Length: > 0 } land ? MapNavigation.Describe(land, file.Obstacles, mapPosition) : null;
        _root?.Start();
        _walk?.Start();
    }

    /// <summary>True when no bake is left rasterising.</summary>
    public bool IsDone => (_root?.IsDone ?? true) && (_walk?.IsDone ?? true);

    /// <summary>The root surface's bake of the map, once; null when none was started for it.</summary>
    public NavBake? TakeRoot(int mapId) => Take(mapId, ref _root);

    /// <summary>The walkable surface's bake of the map, once; null when none was started for it.</summary>
    public NavBake? TakeWalk(int mapId) => Take(mapId, ref _walk);

    private NavBake? Take(int mapId, ref NavBake? bake)
    {
        if (mapId != _mapId) return null;
        var taken = bake;
        bake = null;
        return taken;
    }
}
