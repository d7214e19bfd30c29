using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Tests.TamselScript.Battle.Support;

/// <summary>A built walkable surface for a battle test: land over part of a rectangle, less the walls.</summary>
internal static class NavField
{
    public static NavSurface2D Build(RectF bounds, float cellSize, NavShape land, params NavShape[] walls)
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = bounds;
        s.CellSize = cellSize;
        s.AddLand(land);
        foreach (var w in walls) s.AddObstacle(w);
        s.Build();
        return s;
    }
}
