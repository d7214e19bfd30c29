/*
 * Bakes the navigation surface of a map fixture and queries it, to show that walkers are kept out
 * of water, blocking shapes and solid decorations. MapNavigation.Build puts the land and obstacles
 * on the surface, and surface.Build has to follow before raycasts and paths are asked.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.WorldModule;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule;

public class MapNavigationTests
{
    [Fact]
    public void Water_blocking_shapes_and_solid_decorations_keep_walkers_out()
    {
        using var host = new TestHost();
        var map = MapFileReader.Read(MapFixture.Bytes(), out _)!;
        var surface = new SceneObject("Navigation").AddComponent<NavSurface2D>();
        MapNavigation.Build(surface, map.Land!, map.Obstacles, Vector2.Zero);
        surface.Build();

        // The shape at (1, 1) r 0.5, the tree at (2, 2), the water ring round the land.
        Assert.True(surface.Raycast(new Vector2(-3, 1), new Vector2(3, 1), NavSurface2D.AllAreas, out var hit));
        // The shape's left edge is at 1 - 0.5 = 0.5, so the walker stops there or a little before
        // it.
        Assert.InRange(hit.Position.X, 0f, 0.5f);
        Assert.True(surface.Raycast(new Vector2(2, -1), new Vector2(2, 4), NavSurface2D.AllAreas, out _));
        Assert.True(surface.Raycast(new Vector2(-3, -1), new Vector2(-5.8f, -1), NavSurface2D.AllAreas, out _));
        Assert.False(surface.Raycast(new Vector2(-3, -2), new Vector2(3, -2), NavSurface2D.AllAreas, out _));

        var path = new NavPath();
        Assert.True(surface.CalculatePath(new Vector2(-3, 1), new Vector2(3, 1), NavSurface2D.AllAreas, path));
        var corners = path.Corners;
        // A raycast answers true when blocked, so each leg must answer false. The straight line
        // between the same ends was blocked above, so the path has to bend.
        for (var i = 1; i < corners.Length; i++)
            Assert.False(surface.Raycast(corners[i - 1], corners[i], NavSurface2D.AllAreas, out _));
    }
}
