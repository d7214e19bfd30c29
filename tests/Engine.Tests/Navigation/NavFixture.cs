/*
 * Builds the field, walls and agents the navigation tests share, so that positions and cell counts
 * can be worked out by hand. Field returns a surface already built, and Wall only makes shapes to
 * pass to it.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Navigation;

/// <summary>Small surfaces for the navigation tests: a 20×10 field from (0, 0), cells of 0.25.</summary>
internal static class NavFixture
{
    public static NavSurface2D Field(params NavShape[] obstacles)
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 20, 10);
        s.CellSize = 0.25f;
        s.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        // Obstacles go in before Build, so the first grid already has them.
        foreach (var o in obstacles) s.AddObstacle(o);
        s.Build();
        return s;
    }

    /// <summary>A wall across x = 10 with a gap of <paramref name="gap"/> centred on y = 5 (0: closed).</summary>
    public static NavShape[] Wall(float gap)
    {
        if (gap <= 0f) return new[] { NavShape.Box(new Vector2(10, 5), new Vector2(1, 10)) };
        // Each half's height: a gap of 2 gives 4, so the boxes cover y 0 to 4 and 6 to 10.
        var h = (10f - gap) / 2f;
        return new[]
        {
            NavShape.Box(new Vector2(10, h / 2f), new Vector2(1, h)),
            NavShape.Box(new Vector2(10, 10 - h / 2f), new Vector2(1, h)),
        };
    }

    public static NavAgent2D Agent(string name, float x, float y, int priority = 50, float radius = 0.3f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        var a = o.AddComponent<NavAgent2D>();
        a.AvoidancePriority = priority;
        a.Radius = radius;
        a.Speed = 2f;
        // Full speed is reached, or lost, in 0.1 s and 0.1 units.
        a.Acceleration = 20f;
        return a;
    }
}
