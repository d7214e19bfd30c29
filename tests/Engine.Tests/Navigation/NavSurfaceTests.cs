#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavSurfaceTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly NavPath _path = new();
    public void Dispose() => _t.Dispose();

    private static readonly Vector2 Left = new(2, 5), Right = new(18, 5);

    /// <summary>Every point along the corners is on the surface (sampled, a hair off exact cell corners).</summary>
    private static void AssertWalkable(NavSurface2D s, NavPath p)
    {
        var c = p.Corners;
        for (var i = 1; i < c.Length; i++)
        for (var k = 1; k < 20; k++)
            Assert.True(s.SamplePosition(Vector2.Lerp(c[i - 1], c[i], k / 20f), 0.05f, -1, out _), $"segment {i} leaves the surface");
    }

    [Theory]
    [InlineData(-1f, 2, NavPathStatus.Complete)]   // no wall: one straight segment
    [InlineData(2f, 4, NavPathStatus.Complete)]    // a wide gap on the line: still near straight
    [InlineData(0.5f, 4, NavPathStatus.Complete)]  // a narrow gap off nothing: two bends at its lips
    [InlineData(0f, 0, NavPathStatus.Invalid)]     // closed wall: no path
    public void Paths_through_walls_and_gaps(float gap, int maxCorners, NavPathStatus status)
    {
        var s = NavFixture.Field(gap < 0 ? Array.Empty<NavShape>() : NavFixture.Wall(gap));
        var found = s.CalculatePath(Left, Right + new Vector2(0, 3), -1, _path);
        Assert.Equal(status != NavPathStatus.Invalid, found);
        Assert.Equal(status, _path.Status);
        if (!found) { Assert.Equal(0, _path.CornerCount); return; }
        Assert.InRange(_path.CornerCount, 2, maxCorners);
        Assert.Equal(Left, _path.Corners[0]);
        Assert.Equal(Right + new Vector2(0, 3), _path.Corners[^1]);
        AssertWalkable(s, _path);
        Assert.InRange(_path.Length, Vector2.Distance(Left, Right + new Vector2(0, 3)) - 1e-3f, 18f);
    }

    [Fact]
    public void A_surface_takes_the_path_buffers_its_build_made_only_when_it_has_none_of_that_size()
    {
        var s = NavFixture.Field();
        var first = s.Finder;
        Assert.NotNull(first);
        // A rebuild of the same size keeps the surface's own.
        s.Build();
        Assert.Same(first, s.Finder);
        Assert.True(s.CalculatePath(Left, Right, -1, _path));
        // A larger one takes those its build made beside its grid, and paths run over the whole of it.
        s.Bounds = new RectF(0, 0, 40, 10);
        s.AddLand(NavShape.Box(new Vector2(30, 5), new Vector2(20, 10)));
        s.Build();
        Assert.NotSame(first, s.Finder);
        Assert.True(s.Finder!.Fits(s.Grid!));
        Assert.True(s.CalculatePath(Left, new Vector2(38, 5), -1, _path));
        Assert.Equal(new Vector2(38, 5), _path.Corners[^1]);
    }

    [Fact]
    public void An_island_is_unreachable_unless_a_partial_path_is_asked_for()
    {
        var s = NavFixture.Field(NavFixture.Wall(0f));
        s.AddLand(NavShape.Circle(new Vector2(30, 5), 2));   // outside the bounds: ignored
        Assert.False(s.CalculatePath(Left, Right, -1, _path));
        Assert.Equal(NavPathStatus.Invalid, _path.Status);
        Assert.True(s.CalculatePath(Left, Right, -1, _path, allowPartial: true));
        Assert.Equal(NavPathStatus.Partial, _path.Status);
        Assert.InRange(_path.Corners[^1].X, 9f, 9.5f);       // the reachable side of the wall, nearest the target
    }

    [Fact]
    public void Obstacles_coming_and_going_rebuild_their_region_only()
    {
        var s = NavFixture.Field(NavFixture.Wall(1f));
        Assert.True(s.CalculatePath(Left, Right, -1, _path));
        var v = s.Version;
        var plug = new SceneObject("plug");
        plug.Transform.Position = new Vector3(10, 5, 0);
        var o = plug.AddComponent<NavObstacle2D>();   // a unit box fills the gap
        o.Size = new Vector2(1, 1.5f);
        Assert.True(s.Version > v);
        Assert.False(s.CalculatePath(Left, Right, -1, _path));
        o.Enabled = false;
        Assert.True(s.CalculatePath(Left, Right, -1, _path));
        // Land opening beside the field reaches a point that was off it.
        var island = NavShape.Box(new Vector2(5, 9.8f), new Vector2(1, 0.4f), area: 2);
        Assert.True(s.SamplePosition(new Vector2(5, 9.9f), 0.01f, -1, out var before));
        Assert.Equal(0, before.Area);
        s.AddLand(island);
        Assert.True(s.SamplePosition(new Vector2(5, 9.9f), 0.01f, -1, out var after));
        Assert.Equal(2, after.Area);
    }

    [Fact]
    public void A_background_build_answers_only_once_it_is_in_place()
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 50, 50);
        s.OverrideTileSize = true;
        s.TileSize = 48;                                   // 200 cells a side: tiles of 48 and a ragged edge
        s.AddLand(NavShape.Box(new Vector2(25, 25), new Vector2(50, 50)));
        var op = s.BuildAsync();
        Assert.Same(op, s.BuildAsync());                   // one build at a time
        s.AddObstacle(NavShape.Circle(new Vector2(25, 25), 3));   // arrives mid-build: applied after it
        Assert.False(s.IsBuilt);
        Assert.False(s.CalculatePath(new Vector2(1, 1), new Vector2(49, 49), -1, _path));
        op.Wait();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.True(s.CalculatePath(new Vector2(1, 1), new Vector2(49, 49), -1, _path));
        Assert.False(s.IsWalkable(new Vector2(25, 25)));
        // The same shapes in one tile give the same cells.
        var whole = new SceneObject("whole").AddComponent<NavSurface2D>();
        whole.Bounds = new RectF(100, 0, 50, 50);
        whole.OverrideTileSize = true;
        whole.TileSize = 1000;
        whole.AddLand(NavShape.Box(new Vector2(125, 25), new Vector2(50, 50)));
        whole.AddObstacle(NavShape.Circle(new Vector2(125, 25), 3));
        whole.Build();
        for (var y = 0; y < 200; y++)
        for (var x = 0; x < 200; x++)
            Assert.Equal(whole.Grid!.AreaAt(x, y), s.Grid!.AreaAt(x, y));
    }

    [Fact]
    public void Carving_circles_block_paths_and_samples_at_once_and_lift_cleanly()
    {
        var s = NavFixture.Field(NavFixture.Wall(1f));
        var id = s.AddCarve(new Vector2(10, 5), 0.8f);
        Assert.False(s.CalculatePath(Left, Right, -1, _path));
        Assert.False(s.IsWalkable(new Vector2(10, 5)));
        var second = s.AddCarve(new Vector2(10, 5.2f), 0.8f);   // overlapping carves count separately
        Assert.True(s.RemoveCarve(id));
        Assert.False(s.CalculatePath(Left, Right, -1, _path));
        s.MoveCarve(second, new Vector2(4, 2));
        Assert.True(s.CalculatePath(Left, Right, -1, _path));
        Assert.False(s.IsWalkable(new Vector2(4, 2)));
        Assert.True(s.RemoveCarve(second));
        Assert.False(s.RemoveCarve(second));
        Assert.True(s.IsWalkable(new Vector2(4, 2)));
    }

    [Theory]
    // from, to -> blocked, hit x, hit y, normal
    [InlineData(2f, 5f, 8f, 5f, false, 8f, 5f, 0f, 0f)]          // clear: the end point
    [InlineData(2f, 2f, 18f, 2f, true, 9.5f, 2f, -1f, 0f)]       // into the wall's left face
    [InlineData(18f, 8f, 2f, 8f, true, 10.5f, 8f, 1f, 0f)]       // from the right
    [InlineData(10f, 5f, 10f, 9f, true, 10f, 5.5f, 0f, -1f)]     // up the gap into the wall's lower face
    [InlineData(10f, 2f, 12f, 2f, true, 10f, 2f, 0f, 0f)]        // starting inside the wall
    public void Raycast_reports_the_wall_point_and_normal(float fx, float fy, float tx, float ty, bool blocked, float hx, float hy, float nx, float ny)
    {
        var s = NavFixture.Field(NavFixture.Wall(1f));
        Assert.Equal(blocked, s.Raycast(new Vector2(fx, fy), new Vector2(tx, ty), -1, out var hit));
        Assert.Equal(hx, hit.Position.X, 3);
        Assert.Equal(hy, hit.Position.Y, 3);
        Assert.Equal(new Vector2(nx, ny), hit.Normal);
    }

    [Theory]
    [InlineData(5f, 5f, 0.1f, -1, true, 5f, 5f)]        // on the surface: itself
    [InlineData(9.7f, 2f, 0.5f, -1, true, 9.5f, 2f)]    // inside the wall: the nearest walkable edge
    [InlineData(10f, 2f, 0.3f, -1, false, 0f, 0f)]      // too deep for the radius
    [InlineData(5f, 5f, 0.1f, ~1, false, 0f, 0f)]       // area 0 masked out
    [InlineData(-0.2f, 5f, 0.5f, -1, true, 0f, 5f)]     // off the bounds
    public void SamplePosition_edge_cases(float x, float y, float radius, int mask, bool found, float px, float py)
    {
        var s = NavFixture.Field(NavFixture.Wall(1f));
        Assert.Equal(found, s.SamplePosition(new Vector2(x, y), radius, mask, out var hit));
        if (!found) return;
        Assert.Equal(px, hit.Position.X, 1);
        Assert.Equal(py, hit.Position.Y, 1);
    }

    [Fact]
    public void Area_masks_route_around_excluded_land()
    {
        var s = NavFixture.Field();
        s.AddLand(NavShape.Box(new Vector2(10, 4), new Vector2(2, 8), area: 3));   // a strip of area 3 up to y 8
        Assert.True(s.CalculatePath(Left, Right, -1, _path));
        Assert.Equal(2, _path.CornerCount);
        Assert.True(s.CalculatePath(Left, Right, ~(1 << 3), _path));
        Assert.True(_path.CornerCount > 2);
        Assert.Contains(_path.Corners.ToArray(), c => c.Y >= 8f);
    }

    [Theory]
    // point, radius -> sampled, ray from it blocked, path from it
    [InlineData(float.NaN, 5f, 1f, false, true, false)]
    [InlineData(5f, float.NegativeInfinity, 1f, false, true, false)]
    [InlineData(5f, 5f, float.NaN, false, false, true)]     // a NaN radius samples nothing; the point itself is fine
    [InlineData(1e6f, 5f, 1e7f, true, true, false)]         // a huge radius searches the grid only, and finds its edge
    public void Broken_or_far_off_query_values_answer_without_hanging(float x, float y, float radius, bool sampled, bool blocked, bool path)
    {
        var s = NavFixture.Field();
        var p = new Vector2(x, y);
        Assert.Equal(sampled, s.SamplePosition(p, radius, -1, out var hit));
        if (sampled) Assert.Equal(20f, hit.Position.X, 1);
        Assert.Equal(blocked, s.Raycast(p, Left, -1, out _));
        Assert.Equal(path, s.CalculatePath(p, Left, -1, _path));
    }
}
