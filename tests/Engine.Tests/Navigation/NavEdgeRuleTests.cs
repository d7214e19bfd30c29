/*
 * Checks what a built navigation surface and its agents do at the margins, with cell counts and
 * positions that can be worked out by hand. A test takes the fixture's field or puts a surface
 * together itself, changes its shapes and then reads the grid, a path or an agent. Edits made
 * after Build are read without another build, but where an agent has to notice one, _t.Step() runs
 * first, since agents look at the surface as they are stepped.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

/// <summary>Edges of the surface, its obstacles and its agents: shapes at the border, cells at a circle's rim, a map's
/// bake replacing the last one's shapes, areas, walking distance left, failed plans, being on the surface, sliding.</summary>
public class NavEdgeRuleTests : IDisposable
{
    private readonly TestHost _t = new(fixedDelta: 1.0 / 30.0);
    private readonly NavPath _path = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Counts cells open to at least one area, so the difference between two counts is what an edit
    /// took or gave back. Grid must exist, so the surface has to be built first.
    /// </summary>
    private static int Walkable(NavSurface2D s)
    {
        var g = s.Grid!;
        var n = 0;
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++) n += g.IsWalkable(x, y, NavSurface2D.AllAreas) ? 1 : 0;
        return n;
    }

    private static int Carved(NavSurface2D s)
    {
        var g = s.Grid!;
        var n = 0;
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++) n += g.IsCarved(x, y) ? 1 : 0;
        return n;
    }

    /// <summary>
    /// The count is the part inside the field times 16. A 2 x 2 box centred on (0, 5) spans x -1 to
    /// 1, so 1 x 2 units stay inside and take 32 cells; on the corner only 1 x 1 is left. The thin
    /// post sits on a cell centre, 20 x 0.25 + 0.125 = 5.125, and takes that one cell.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int> EdgeObstacles => new()
    {
        // what, centre, size, cells it takes (cells of 0.25: 16 a square unit)
        { "half over the left edge", new(0, 5), new(2, 2), 32 },
        { "half over the right edge", new(20, 5), new(2, 2), 32 },
        { "half under the bottom edge", new(10, 0), new(2, 2), 32 },
        { "half over the top edge", new(10, 10), new(2, 2), 32 },
        { "over a corner", new(20, 10), new(2, 2), 16 },
        { "inside", new(10, 5), new(2, 2), 64 },
        { "a post thinner than a cell", new(5.125f, 5.125f), new(0.1f, 0.1f), 1 },
    };

    [Theory]
    [MemberData(nameof(EdgeObstacles))]
    public void An_obstacle_placed_after_the_build_takes_exactly_the_cells_it_covers_and_gives_them_back(string what, Vector2 centre, Vector2 size, int cells)
    {
        var s = NavFixture.Field();
        var all = Walkable(s);
        // 20 / 0.25 columns by 10 / 0.25 rows, all open: the base the differences below are
        // measured from.
        Assert.Equal(80 * 40, all);
        var box = NavShape.Box(centre, size);
        s.AddObstacle(box);
        Assert.True(all - Walkable(s) == cells, $"{what}: {all - Walkable(s)} cells taken");
        s.RemoveObstacle(box);
        Assert.True(Walkable(s) == all, $"{what}: {all - Walkable(s)} cells still taken");
    }

    [Fact]
    public void Land_removed_after_the_build_leaves_none_of_its_cells_walkable_up_to_the_surfaces_corner()
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 20, 10);
        // Spans x 16 to 20 and y 6 to 10, flush with the bounds, so its last row and column are
        // also the grid's.
        var corner = NavShape.Box(new Vector2(18, 8), new Vector2(4, 4));
        var other = NavShape.Box(new Vector2(4, 4), new Vector2(4, 4));
        s.AddLand(corner);
        s.AddLand(other);
        s.Build();
        // Centres of the four outermost cells of that land, and its middle. 19.875 is the centre
        // of the last column, 79, so a removal that stopped one cell short would leave one of
        // these walkable.
        Vector2[] rim = [new(16.125f, 6.125f), new(19.875f, 6.125f), new(16.125f, 9.875f), new(19.875f, 9.875f), new(18, 8)];
        Assert.All(rim, p => Assert.True(s.IsWalkable(p), $"{p} before"));
        Assert.True(s.RemoveLand(corner));
        Assert.All(rim, p => Assert.False(s.IsWalkable(p), $"{p} after"));
        // Only the other land is left, 4 / 0.25 = 16 cells each way, so the removal did not eat
        // into it.
        Assert.Equal(16 * 16, Walkable(s));
    }

    [Fact]
    public void A_carving_circle_takes_every_cell_centre_within_its_radius_and_the_agents_and_follows_and_lifts_cleanly()
    {
        // Cells of 0.25 and a reach of 0.25 + 0.25 = two cells: the 13 cells whose centres lie within two cells of its own, the rim included.
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 20, 10);
        s.AgentRadius = 0.25f;
        s.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        var first = s.AddCarve(new Vector2(5.125f, 5.125f), 0.25f);
        s.Build();
        // By squared distance in cells from the centre: 1 cell at 0, 4 at 1, 4 at 2 and 4 at 4.
        Assert.Equal(13, Carved(s));
        // The circle's own cell is (20, 20). Cells two away along an axis lie exactly on the rim
        // and count; (21, 22) is about 2.24 cells off and (23, 20) three, so both stay clear.
        Assert.True(s.Grid!.IsCarved(22, 20) && s.Grid.IsCarved(18, 20) && s.Grid.IsCarved(20, 22) && s.Grid.IsCarved(20, 18));
        Assert.False(s.Grid.IsCarved(23, 20) || s.Grid.IsCarved(21, 22));
        var version = s.Version;
        // Unlike the first, this circle joins a surface already built, so it must show without a
        // build and change Version. It lies clear of the first, so the counts add up: 13 + 13.
        var second = s.AddCarve(new Vector2(15.125f, 5.125f), 0.25f);
        Assert.Equal(26, Carved(s));
        Assert.NotEqual(version, s.Version);
        // Two cells to the right, so the circle now covers columns 20 to 24. Old and new cells
        // overlap: clearing the old ones after marking the new would lose some and drop the count
        // below 26.
        s.MoveCarve(first, new Vector2(5.625f, 5.125f));
        Assert.Equal(26, Carved(s));
        Assert.False(s.Grid.IsCarved(18, 20));
        Assert.True(s.Grid.IsCarved(24, 20));
        Assert.True(s.RemoveCarve(second));
        Assert.True(s.RemoveCarve(first));
        Assert.Equal(0, Carved(s));
        Assert.Equal(80 * 40, Walkable(s));
    }

    [Fact]
    public void A_carving_circle_placed_on_an_agents_way_makes_it_plan_round()
    {
        var s = NavFixture.Field(NavFixture.Wall(2f));
        var a = NavFixture.Agent("a", 2, 5);
        _t.Step();
        Assert.True(a.SetDestination(new Vector2(18, 5)));
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        // A boulder rolls into the only gap: the agent notices without being told and heads for the nearest point instead.
        s.AddCarve(new Vector2(10, 5), 1.2f);
        _t.Step();
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
    }

    [Fact]
    public void A_surface_that_loads_a_maps_bake_keeps_none_of_its_own_shapes()
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 20, 10);
        s.AddLand(NavShape.Box(new Vector2(15, 5), new Vector2(10, 10)));
        s.AddObstacle(NavShape.Box(new Vector2(4, 5), new Vector2(1, 1)));
        s.Build();
        var bake = new NavBake { Bounds = new RectF(0, 0, 20, 10), CellSize = 0.25f };
        // Land on the left half only, where the surface's own was on the right, so the two points
        // checked below each tell old shapes from new.
        bake.Land.Add(NavShape.Box(new Vector2(5, 5), new Vector2(10, 10)));
        s.Load(bake);
        // Building again after the load checks the shapes the surface now holds, not just the grid
        // the load left behind.
        s.Build();
        Assert.True(s.IsWalkable(new Vector2(4, 5)), "the last map's obstacle still blocks");
        Assert.False(s.IsWalkable(new Vector2(15, 5)), "the last map's land is still walkable");
        Assert.Single(s.Land);
        Assert.Empty(s.Obstacles);
    }

    [Theory]
    // A strip of area 3 across the field: a mask with it goes through, one without finds no way.
    [InlineData((1 << 0) | (1 << 3), true)]
    [InlineData(1 << 0, false)]
    [InlineData(NavSurface2D.AllAreas, true)]
    public void A_path_crosses_land_of_another_area_only_when_its_mask_holds_that_area(int mask, bool found)
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new RectF(0, 0, 20, 10);
        s.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        // Laid second, the strip gives area 3 to the cells it shares with the field, x 9 to 11
        // over the full height. There is no way round it, so a mask without bit 3 must fail.
        s.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(2, 10), area: 3));
        s.Build();
        Assert.Equal(found, s.CalculatePath(new Vector2(2, 5), new Vector2(18, 5), mask, _path));
        if (found) Assert.Equal(NavPathStatus.Complete, _path.Status);
    }

    [Fact]
    public void A_query_that_finds_no_way_leaves_the_path_empty()
    {
        var s = NavFixture.Field(NavFixture.Wall(0f));
        // Fills _path first, so corners left from this success would show after the failed query.
        // The goal at x = 8 lies before the wall's face at 9.5, the one at 18 behind it.
        Assert.True(s.CalculatePath(new Vector2(2, 5), new Vector2(8, 5), -1, _path));
        Assert.False(s.CalculatePath(new Vector2(2, 5), new Vector2(18, 5), -1, _path));
        Assert.Equal(0, _path.CornerCount);
        var unbuilt = new SceneObject("unbuilt").AddComponent<NavSurface2D>();
        // Fills the path again, so that the zero at the end comes from the unbuilt surface's
        // refusal and not from the failure before it.
        Assert.True(s.CalculatePath(new Vector2(2, 5), new Vector2(8, 5), -1, _path));
        Assert.False(unbuilt.CalculatePath(new Vector2(2, 5), new Vector2(8, 5), -1, _path));
        Assert.Equal(0, _path.CornerCount);
    }

    [Fact]
    public void The_distance_left_is_the_length_of_the_way_still_to_walk()
    {
        // A block makes the way bend round it.
        NavFixture.Field(NavShape.Box(new Vector2(10, 4), new Vector2(2, 8)));
        var a = NavFixture.Agent("a", 2, 2);
        _t.Step();
        var goal = new Vector2(18, 2);
        Assert.True(a.SetDestination(goal));
        Assert.True(a.Corners.Length >= 4, $"{a.Corners.Length} corners");
        var fresh = new NavPath();
        Assert.True(a.CalculatePath(goal, fresh));
        Assert.Equal(fresh.Length, a.RemainingDistance, 3);
        // Part way round, a plan from where it stands measures what is left.
        _t.Step(30 * 6);
        Assert.True(a.HasPath && a.Corner >= 2, $"corner {a.Corner} of {a.Corners.Length}");
        Assert.True(a.CalculatePath(goal, fresh));
        Assert.True(MathF.Abs(fresh.Length - a.RemainingDistance) < 0.1f, $"left {a.RemainingDistance}, a fresh plan {fresh.Length}");
    }

    [Fact]
    public void A_new_destination_with_no_way_drops_the_old_path_and_the_agent_comes_to_rest()
    {
        NavFixture.Field(NavShape.Box(new Vector2(16, 5), new Vector2(3, 3)));
        var a = NavFixture.Agent("a", 2, 2);
        // The second goal lies 1.5 deep inside the block. With partial paths allowed, the agent
        // could settle for the nearest point it can reach instead of failing.
        a.AllowPartialPaths = false;
        _t.Step();
        Assert.True(a.SetDestination(new Vector2(18, 9)));
        _t.Step(30);
        Assert.False(a.SetDestination(new Vector2(16, 5)));
        Assert.False(a.HasPath);
        Assert.Equal(NavPathStatus.Invalid, a.PathStatus);
        // At an acceleration of 20, speed 2 is gone in a tenth of a second, so one second is
        // ample.
        _t.Step(30);
        Assert.True(a.Velocity.Length() < 0.01f, $"{a.Velocity}");
    }

    [Fact]
    public void An_agent_is_on_the_surface_only_where_it_can_walk()
    {
        // A block of 6 x 6: its middle lies farther than the snap distance from any walkable cell.
        NavFixture.Field(NavShape.Box(new Vector2(10, 5), new Vector2(6, 6)));
        var open = NavFixture.Agent("open", 2, 5);
        var inside = NavFixture.Agent("inside", 10, 5);
        Assert.True(open.IsOnNavMesh);
        Assert.False(inside.IsOnNavMesh);
        // A refused warp is not without effect: it returns false, and the agent then reads as off
        // the surface.
        Assert.False(open.Warp(new Vector2(10, 5)));
        Assert.False(open.IsOnNavMesh);
        Assert.True(inside.Warp(new Vector2(3, 3)));
        Assert.True(inside.IsOnNavMesh);
        // The very point asked for, not a cell centre: (3, 3) is where four cells meet, 0.125 from
        // their centres on both axes.
        Assert.Equal(new Vector2(3, 3), inside.Position2D);
    }

    [Fact]
    public void An_agent_reads_off_the_surface_once_the_ground_under_it_is_blocked()
    {
        var s = NavFixture.Field();
        var a = NavFixture.Agent("a", 5, 5);
        _t.Step();
        Assert.True(a.IsOnNavMesh);
        // Blocks 4 to 6 on both axes, which leaves the agent a whole unit from open ground.
        var rock = NavShape.Box(new Vector2(5, 5), new Vector2(2, 2));
        s.AddObstacle(rock);
        _t.Step();
        Assert.False(a.IsOnNavMesh);
        s.RemoveObstacle(rock);
        _t.Step();
        Assert.True(a.IsOnNavMesh);
    }

    [Fact]
    public void A_change_that_cuts_an_agents_way_further_on_replans_it_and_one_elsewhere_leaves_its_way_alone()
    {
        // A block makes the way bend round it; the agent walks its first leg.
        var s = NavFixture.Field(NavShape.Box(new Vector2(10, 4), new Vector2(2, 8)));
        var a = NavFixture.Agent("a", 2, 2);
        _t.Step();
        Assert.True(a.SetDestination(new Vector2(18, 2)));
        // A third of a second at speed 2 is at most 0.67 units, so the last leg still lies well
        // ahead.
        _t.Step(10);
        // ToArray makes a copy, so a later replan cannot alter what is compared.
        var before = a.Corners.ToArray();
        Assert.True(before.Length >= 4, $"{before.Length} corners");
        // Elsewhere: the surface changes, the way stands.
        s.AddObstacle(NavShape.Box(new Vector2(3, 9), new Vector2(1, 1)));
        _t.Step();
        Assert.Equal(before, a.Corners.ToArray());
        // On the last leg, past the next corner: planned anew round it.
        var last = before[^2] + (before[^1] - before[^2]) * 0.5f;
        s.AddObstacle(NavShape.Box(last, new Vector2(1.5f, 1.5f)));
        _t.Step();
        Assert.NotEqual(before[^2], a.Corners[^2]);
        // Raycast returns false when nothing blocks the line between the two points.
        Assert.False(s.Raycast(a.Corners[^2], a.Corners[^1], -1, out _), "the new way is clear");
    }

    /// <summary>
    /// In the first row x stops short of the wall while y still gains its full 1; in the second
    /// both axes are stopped, each by its own block.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2> Slides => new()
    {
        // what, start, offset, where it ends within a step of the half cells it moves by (a wall from x = 9.5, a roof from y = 7)
        { "into the wall at a slant: along it", new(8, 5), new(3, 1), new(9.4f, 6f) },
        { "into the wall and the roof: stops in the corner", new(8, 5), new(3, 3), new(9.45f, 6.93f) },
        { "along the wall", new(9.3f, 2), new(0, 3), new(9.3f, 5f) },
        { "in the open", new(2, 2), new(2, 1), new(4, 3) },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_stops_at_blocked_ground_and_keeps_the_rest_of_the_move(string what, Vector2 from, Vector2 offset, Vector2 end)
    {
        NavFixture.Field(NavShape.Box(new Vector2(10, 5), new Vector2(1, 10)), NavShape.Box(new Vector2(5, 8), new Vector2(10, 2)));
        var a = NavFixture.Agent("a", from.X, from.Y);
        var at = a.SlideFrom(from, offset);
        Assert.True(MathF.Abs(at.X - end.X) < 0.06f && MathF.Abs(at.Y - end.Y) < 0.06f, $"{what}: ended at {at}");
        // SlideFrom only works out an end point; the agent must still stand where it was placed.
        Assert.Equal(from, a.Position2D);
    }

    [Fact]
    public void An_obstacles_shape_points_and_offset_changed_while_it_stands_take_effect_at_once()
    {
        var s = NavFixture.Field();
        var rock = new SceneObject("rock");
        rock.Transform.Position = new Vector3(10, 5, 0);
        var o = rock.AddComponent<NavObstacle2D>();
        // Spans x 8 to 12 and y 4.75 to 5.25. No step or build runs in this test, so each change
        // has to reach the grid by itself.
        o.Size = new Vector2(4, 0.5f);
        Assert.False(s.IsWalkable(new Vector2(11.5f, 5)));
        o.Shape = NavShapeKind.Circle;   // radius 0.5
        Assert.True(s.IsWalkable(new Vector2(11.5f, 5)));
        // 0.4 above the centre is inside the circle but outside the former box, whose half height
        // was 0.25.
        Assert.False(s.IsWalkable(new Vector2(10, 5.4f)));
        // Points count from the obstacle's position: the triangle lies on (10, 5), (12, 5) and
        // (10, 7), with (10.5, 5.5) inside. They are set before the shape turns to Polygon, so it
        // has its outline from the start.
        o.Points = [new(0, 0), new(2, 0), new(0, 2)];
        o.Shape = NavShapeKind.Polygon;
        Assert.False(s.IsWalkable(new Vector2(10.5f, 5.5f)));
        o.Points = [new(0, 0), new(-2, 0), new(0, -2)];
        Assert.True(s.IsWalkable(new Vector2(10.5f, 5.5f)));
        Assert.False(s.IsWalkable(new Vector2(9.5f, 4.5f)));
        // The offset moves the outline with it.
        o.Offset = new Vector2(4, 0);
        Assert.True(s.IsWalkable(new Vector2(9.5f, 4.5f)));
        Assert.False(s.IsWalkable(new Vector2(13.5f, 4.5f)));
    }

    [Fact]
    public void Only_a_circle_carves_a_box_asked_to_carve_is_placed_as_a_box_on_the_surface_it_names()
    {
        var s = NavFixture.Field();
        var far = new SceneObject("far").AddComponent<NavSurface2D>();
        far.Bounds = new RectF(100, 0, 20, 10);
        far.AddLand(NavShape.Box(new Vector2(110, 5), new Vector2(20, 10)));
        far.Build();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(5, 5, 0);
        var o = crate.AddComponent<NavObstacle2D>();
        o.Carve = true;
        Assert.Equal(0, s.CarveCount);
        Assert.False(s.IsWalkable(new Vector2(5, 5)));
        // A circle that does not carve is placed once and stays where it was put.
        o.Carve = false;
        o.Shape = NavShapeKind.Circle;
        Assert.Equal(0, s.CarveCount);
        crate.Transform.Position = new Vector3(8, 5, 0);
        _t.Step();
        Assert.False(s.IsWalkable(new Vector2(5, 5)));
        Assert.True(s.IsWalkable(new Vector2(8, 5)));
        // One that names its surface is placed there, wherever it stands.
        o.Surface = far;
        Assert.True(s.IsWalkable(new Vector2(5, 5)));
        Assert.Single(far.Obstacles);
        Assert.Empty(s.Obstacles);
    }

    /// <summary>
    /// The last row makes 4000 x 4001 = 16,004,000 cells, just over 16 million.
    /// </summary>
    public static TheoryData<string, float, int, int> Grids => new()
    {
        { "a cell of no size", 0f, 10, 10 },
        { "a cell of negative size", -1f, 10, 10 },
        { "no columns", 1f, 0, 10 },
        { "no rows", 1f, 10, 0 },
        { "more than 16M cells", 1f, 4000, 4001 },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_without_cells_or_with_too_many_is_refused(string what, float cell, int width, int height)
    {
        // Recording the exception lets a failure name its case; the type test also fails when
        // nothing is thrown, as null is no exception.
        Assert.True(Record.Exception(() => new NavGrid(Vector2.Zero, cell, width, height)) is ArgumentOutOfRangeException, what);
        Assert.Equal(1, new NavGrid(Vector2.Zero, 1f, 1, 1).Width);
    }
}
