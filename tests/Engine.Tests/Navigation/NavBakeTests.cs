/*
 * Checks that a NavSurface2D takes over the result of a NavBake run ahead of time while it still
 * matches the surface, and otherwise builds for itself. Field describes the inputs, Started runs
 * them to the end, and Surface makes the empty surface they are loaded into. The outcome is
 * compared cell by cell or probed at the points OnWall and Open.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

public class NavBakeTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly Vector2 OnWall = new(10, 2), Open = new(4, 5);

    /// <summary>The field of <see cref="NavFixture"/> with a closed wall, as a bake.</summary>
    private static NavBake Field()
    {
        // 20 by 10 units at 0.25 a cell gives a grid of 80 by 40.
        var bake = new NavBake { Bounds = new RectF(0, 0, 20, 10), CellSize = 0.25f, AgentRadius = 0.25f };
        bake.Land.Add(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        bake.Obstacles.AddRange(NavFixture.Wall(0f));
        return bake;
    }

    private static NavSurface2D Surface() => new SceneObject("nav").AddComponent<NavSurface2D>();

    private static NavBake Started()
    {
        var bake = Field();
        bake.Start();
        // Blocks until the background work has ended, so callers get a finished bake.
        SpinWait.SpinUntil(() => bake.IsDone);
        return bake;
    }

    /// <summary>Every cell's area, so two surfaces can be compared whole.</summary>
    private static byte[] Cells(NavSurface2D s)
    {
        var g = s.Grid!;
        // Cells are stored row by row, with (x, y) at y * Width + x. The grid exists once the
        // surface is built, so build before calling this.
        var cells = new byte[g.Width * g.Height];
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++) cells[y * g.Width + x] = (byte)g.AreaAt(x, y);
        return cells;
    }

    [Fact]
    public void A_surface_loaded_from_a_finished_bake_is_built_at_once_and_as_a_build_of_its_own_would_be()
    {
        var ahead = Surface();
        ahead.Load(Started());
        // Done as soon as the call returns, with no step or wait in between, since the result is
        // already there.
        Assert.True(ahead.BuildAsync().IsDone);

        var own = Surface();
        // This bake was never started, so it supplies the inputs and Build does the work.
        own.Load(Field());
        own.Build();
        Assert.Equal(Cells(own), Cells(ahead));
        Assert.False(ahead.IsWalkable(OnWall));
        Assert.True(ahead.IsWalkable(Open));
        Assert.Equal(0.25f, ahead.AgentRadius);
    }

    [Theory]
    [InlineData("obstacle added")]
    [InlineData("bounds moved")]
    [InlineData("bake already used")]
    public void A_bake_whose_inputs_no_longer_match_gives_way_to_a_build_of_the_surface_as_it_is(string change)
    {
        var bake = Started();
        // The first surface takes the bake's result and then carves a hole at Open. The second
        // must not inherit that hole, so Open has to stay walkable there.
        if (change == "bake already used")
        {
            var first = Surface();
            first.Load(bake);
            first.Build();
            // Carved into the first surface's grid only.
            first.AddCarve(Open, 1f);
            Assert.False(first.IsWalkable(Open));
        }
        var s = Surface();
        s.Load(bake);
        // Changed after loading and before building, so the finished bake no longer describes the
        // surface. The circle covers Open, which a build from the current inputs must show as
        // blocked.
        if (change == "obstacle added") s.AddObstacle(NavShape.Circle(Open, 1f));
        if (change == "bounds moved") s.Bounds = new RectF(0, 0, 20, 12);
        s.Build();

        Assert.False(s.IsWalkable(OnWall));
        Assert.Equal(change != "obstacle added", s.IsWalkable(Open));
        // The height gives away which bounds were built: 12 / 0.25 is 48 rows, 10 / 0.25 is 40.
        Assert.Equal(change == "bounds moved" ? 48 : 40, s.Grid!.Height);
    }
}
