/*
 * Checks how MapAreaMgr cuts a map into numbered areas, finds the area at a point and keeps the
 * block around the leader active. BuildAreas must come first, as lookups and ticks work on the
 * areas it made. Tick then takes the leader's position, moves the active block and raises an event
 * for each area that joins or leaves it.
 */
using System.Numerics;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class MapAreaMgrTests
{
    /// <summary>
    /// Cells are 10 units wide around the origin, so 3 by 2 spans x -15 to 15 and y -10 to 10. The
    /// mask is indexed by row, then column.
    /// </summary>
    private static AreaResData Grid(int columns, int rows, int[][]? mask = null) => new()
    {
        Center = Vector2.Zero, Size = new Vector2(columns * 10, rows * 10), CellCount = (columns, rows), Mask = mask ?? [],
    };

    [Fact]
    public void Areas_are_numbered_down_each_column_and_masked_cells_take_no_number()
    {
        var areas = new MapAreaMgr();
        areas.BuildAreas(7, Grid(3, 2));
        Assert.Equal(new[] { 7001, 7002, 7003, 7004, 7005, 7006 }, areas.AllAreas.Select(a => a.Id));
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0) }, areas.AllAreas.Take(3).Select(a => a.Cell));
        // Column 0 is the left edge, row 0 the top.
        Assert.Equal(new Vector2(-10, 5), areas.AllAreas[0].Center);

        // Building again replaces the earlier areas. The 1 masks cell (0, 0), so five of six
        // remain and 7001 passes to the cell below.
        areas.BuildAreas(7, Grid(3, 2, [[1, 0, 0], [0, 0, 0]]));
        Assert.Equal((0, 1), areas.AllAreas[0].Cell);
        Assert.Equal(7001, areas.AllAreas[0].Id);
        Assert.Equal(5, areas.AllAreas.Count);
        Assert.Equal(7, areas.CurrentMapId.CurrentValue);
    }

    [Fact]
    public void A_point_on_a_shared_edge_belongs_to_the_first_area_and_a_raised_point_to_none()
    {
        var areas = new MapAreaMgr();
        areas.BuildAreas(7, Grid(2, 1));
        // With two columns the shared edge is at x 0, between 7001 on the left and 7002 on the
        // right.
        Assert.Equal(7001, areas.GetAreaId(new Vector3(0, 0, 0)));
        Assert.Equal(7002, areas.GetAreaId(new Vector3(5, 0, 0)));
        Assert.Equal(0, areas.GetAreaId(new Vector3(5, 0, 1)));
        Assert.Equal(0, areas.GetAreaId(new Vector3(50, 0, 0)));
    }

    [Fact]
    public void Crossing_into_the_next_column_activates_the_new_column_and_drops_the_one_left_behind_once()
    {
        var areas = new MapAreaMgr();
        areas.BuildAreas(1, Grid(5, 3));
        var added = new List<int>();
        var removed = new List<int>();
        areas.AreaActivated += added.Add;
        areas.AreaDeactivated += removed.Add;
        // Column c, row r has id 1000 + c * 3 + r + 1; the grid's middle cell is (2, 1).
        static int Id(int c, int r) => 1000 + c * 3 + r + 1;

        // The nine are the 3 by 3 block around cell (2, 1): columns 1 to 3, rows 0 to 2.
        areas.Tick(new Vector2(-1, 0));
        Assert.Equal(Id(2, 1), areas.CenterArea!.Id);
        Assert.Equal(9, added.Count);
        Assert.Empty(removed);
        // Still within the middle cell, so no event is raised.
        areas.Tick(new Vector2(-2, 1));
        Assert.Equal(9, added.Count);

        added.Clear();
        // x 11 lies in column 3, which spans 5 to 15. The block becomes columns 2 to 4, so column
        // 4 joins and column 1 leaves.
        areas.Tick(new Vector2(11, 0));
        Assert.Equal(new[] { Id(4, 0), Id(4, 1), Id(4, 2) }, added.Order());
        Assert.Equal(new[] { Id(1, 0), Id(1, 1), Id(1, 2) }, removed.Order());
        Assert.Equal(MapAreaState.ActiveCenter, areas.AllAreas.Single(a => a.Id == Id(3, 1)).State);
        Assert.Equal(9, areas.ActiveAreas.Count);

        // Leaving the grid changes nothing; without a leader nothing runs.
        added.Clear(); removed.Clear();
        areas.Tick(new Vector2(100, 100));
        areas.Tick(null);
        Assert.Empty(added);
        Assert.Empty(removed);

        // The exit empties everything without raising removals.
        areas.Exit();
        Assert.Empty(areas.ActiveAreas);
        Assert.Empty(removed);
    }

    [Fact]
    public void Walking_over_the_map_the_first_time_makes_nothing_once_its_areas_are_built()
    {
        // A map of many areas walked over once, row by row: each step moves the active set as it never was before.
        var areas = new MapAreaMgr();
        areas.BuildAreas(7, Grid(8, 8));
        // The first tick, which fills the active set, and the list of points both come before the
        // measuring, so only the later moves are counted.
        areas.Tick(new Vector2(-35, 35));
        var walk = new List<Vector2>();
        for (var row = 0; row < 8; row++)
            for (var column = 0; column < 8; column++)
                walk.Add(new Vector2(-35 + column * 10, 35 - row * 10));

        var bytes = ThreadBytes.Of(() =>
        {
            foreach (var at in walk) areas.Tick(at);
        });

        Assert.Equal(0, bytes);
    }
}
