using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>
/// The walkable surface of the entered map: its walkable ground cells (one box per run of a row), less its
/// blocking shapes and the trunks and stones of its standing decorations. Built once on entering, before the
/// team is placed; gone with the map.
/// </summary>
public sealed class MapNavigation : IWorldEnter, IWorldExit
{
    public const float CellSize = 0.125f;
    public const float AgentRadius = 0.2f;

    /// <summary>Decoration kinds one cannot walk through, with the radius of their foot at scale 1.</summary>
    public static readonly IReadOnlyDictionary<string, float> SolidDecorations = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["tree"] = 0.3f, ["pine"] = 0.28f, ["rock"] = 0.3f, ["stump"] = 0.25f,
    };

    private SceneObject? _root;

    public WorldCompPriority Priority => WorldCompPriority.Hight;
    public NavSurface2D? Surface { get; private set; }

    public void OnWorldEnter(WorldData data)
    {
        Clear();
        var file = WorldManager.Current?.ConfigData.GetMapFile(data.CurrentMapId);
        if (file?.Land is not { Rows.Length: > 0 } land)
        {
            GameEntry.LogError(LogCategory.World, "map {0} has no land; nothing can walk on it", data.CurrentMapId);
            return;
        }
        _root = new SceneObject("Navigation");
        if (data.RootMap is { } parent) _root.Transform.SetParent(parent, false);
        Surface = _root.AddComponent<NavSurface2D>();
        // The bake started ahead for the map, or the same shapes described now.
        var position = data.MapPosition(data.CurrentMapId);
        Surface.Load(data.NavAhead.TakeWalk(data.CurrentMapId, file, position) ?? Describe(land, file.Obstacles, position));
        Surface.Build();
    }

    /// <summary>Fills a surface with a map's land, shapes and solid decorations, shifted by the map's position.</summary>
    public static void Build(NavSurface2D surface, MapLandData land, IReadOnlyList<MapObstacleShape> obstacles, Vector2 origin) =>
        surface.Load(Describe(land, obstacles, origin));

    /// <summary>A map's walkable surface: its land, shapes and solid decorations, shifted by the map's position.</summary>
    public static NavBake Describe(MapLandData land, IReadOnlyList<MapObstacleShape> obstacles, Vector2 origin)
    {
        var size = land.CellSize;
        var topLeft = origin + land.Origin;
        var bake = new NavBake
        {
            CellSize = CellSize,
            AgentRadius = AgentRadius,
            Bounds = new Engine.Rendering.RectF(topLeft.X - 1, topLeft.Y - land.Rows.Length * size - 1, land.Columns * size + 2, land.Rows.Length * size + 2),
        };
        for (var r = 0; r < land.Rows.Length; r++)
        {
            var row = land.Rows[r];
            var start = -1;
            for (var c = 0; c <= row.Length; c++)
            {
                var walkable = c < row.Length && land.Grounds.TryGetValue(row[c], out var g) && g.Walkable;
                if (walkable && start < 0) start = c;
                if (walkable || start < 0) continue;
                var left = origin + land.CellCenter(start, r) - new Vector2(size / 2, 0);
                var width = (c - start) * size;
                bake.Land.Add(NavShape.Box(new Vector2(left.X + width / 2, left.Y), new Vector2(width, size)));
                start = -1;
            }
        }
        foreach (var o in obstacles)
            bake.Obstacles.Add(o.IsCircle ? NavShape.Circle(origin + o.Position, o.Radius) : NavShape.Box(origin + o.Position, o.Size));
        foreach (var d in land.ObstacleInfos)
            if (SolidDecorations.TryGetValue(d.Kind, out var radius))
                bake.Obstacles.Add(NavShape.Circle(origin + d.LocalPosition, radius * d.LocalScale * LandArt.DecorationScale));
        return bake;
    }

    public void OnWorldExit(WorldData data) => Clear();

    private void Clear()
    {
        if (_root is not null && EngineObject.IsAlive(_root)) SceneObject.Destroy(_root);
        _root = null;
        Surface = null;
    }
}
