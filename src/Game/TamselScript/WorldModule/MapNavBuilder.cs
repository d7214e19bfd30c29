using System.Collections;
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The navigation surface of the entered map: one surface on the navigation root (kept across the maps of a scene
/// group), its walkable land from the map file's walkable grounds and its blocking shapes from the file's obstacles,
/// built in the background while the enter routine waits frame by frame.
/// </summary>
public static class MapNavBuilder
{
    public const string RootName = "NavMeshRoot";
    /// <summary>
    /// Real seconds after which a build that has not finished is logged and the map entered without it. The build
    /// runs on a worker thread, so game time (which a fixed-step host can run far ahead of the wall clock) says
    /// nothing about whether it is stuck.
    /// </summary>
    public const float WatchdogSeconds = 30f;

    /// <summary>The root surface of a map: one box per run of walkable cells in a row, less the file's obstacles; null without land.</summary>
    public static NavBake? Describe(MapFile? file, int mapId)
    {
        var land = file?.Land;
        if (land is null || land.Rows.Length == 0) return null;
        var origin = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false)?.OriginPos ?? Vector2.Zero;
        var size = land.CellSize;
        var bake = new NavBake
        {
            CellSize = size,
            Bounds = new RectF(origin.X + land.Origin.X, origin.Y + land.Origin.Y - land.Rows.Length * size, land.Columns * size, land.Rows.Length * size),
        };
        for (var r = 0; r < land.Rows.Length; r++)
        {
            var row = land.Rows[r];
            var start = -1;
            for (var c = 0; c <= row.Length; c++)
            {
                var walkable = c < row.Length && land.Grounds[row[c]].Walkable;
                if (walkable && start < 0) start = c;
                if (walkable || start < 0) continue;
                var left = land.CellCenter(start, r).X - size / 2;
                var width = (c - start) * size;
                bake.Land.Add(NavShape.Box(origin + new Vector2(left + width / 2, land.CellCenter(start, r).Y), new Vector2(width, size)));
                start = -1;
            }
        }
        foreach (var o in file!.Obstacles)
            bake.Obstacles.Add(o.IsCircle ? NavShape.Circle(origin + o.Position, o.Radius) : NavShape.Box(origin + o.Position, o.Size));
        return bake;
    }

    public static IEnumerator Build(WorldData data, MapFile? file, int mapId)
    {
        if (data.NavMeshRoot is null || !EngineObject.IsAlive(data.NavMeshRoot))
        {
            var root = new SceneObject(RootName);
            data.NavMeshRoot = root.Transform;
        }
        WorldTool.ActivateNode(data.NavMeshRoot);
        var surface = data.NavMeshRoot.SceneObject.GetOrAddComponent<NavSurface2D>();
        surface.ClearShapes();
        // The bake started ahead for the map, or the same shapes described now.
        if ((data.NavAhead.TakeRoot(mapId, file) ?? Describe(file, mapId)) is not { } bake) yield break;
        surface.Load(bake);
        var build = surface.BuildAsync();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!build.IsDone)
        {
            if (waited.Elapsed.TotalSeconds > WatchdogSeconds)
            {
                GameEntry.LogError(LogCategory.World, "map {0}: the navigation surface was not built after {1} s; the map is entered without it", mapId, WatchdogSeconds);
                yield break;
            }
            yield return null;
        }
        if (build.Error is { } error) GameEntry.LogError(LogCategory.World, "map {0}: the navigation surface failed to build: {1}", mapId, error.Message);
    }
}
