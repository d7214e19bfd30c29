namespace TamselScript.WorldModule;

/// <summary>The map switch under way: the map left and the target; starts the target's load once the old map is out.</summary>
public sealed class MapSwitcher
{
    public int FromMapId { get; private set; }
    public int TargetMapId { get; private set; }

    public void Record(int from, int target)
    {
        FromMapId = from;
        TargetMapId = target;
    }

    public void StartLoad(MapLoader loader)
    {
        loader.SetTargetMap(TargetMapId);
        loader.RunFrom(MapLoadState.UnloadMap);
    }
}
