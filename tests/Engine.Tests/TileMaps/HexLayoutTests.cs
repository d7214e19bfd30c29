/*
 * Tests HexLayout, which maps cells of a hexagonal grid to points and back, and lists neighbours,
 * rings and ranges of cells. Odd rows sit half a cell to the right, so the tests use rows of both
 * parities, negative ones too.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Objects;
using Engine.TileMaps;

namespace Engine.Tests.TileMaps;

public class HexLayoutTests
{
    /// <summary>
    /// A regular hexagon standing on a corner is 2/√3 = 1.1547 times as tall as it is wide. Rows
    /// are three quarters of that height apart, 0.866, which puts neighbouring centres 1 apart.
    /// </summary>
    private static readonly HexLayout Layout = new(new Vector2(1f, 1.1547f));

    [Fact]
    public void Cell_centres_and_points_near_them_round_trip_over_a_grid_with_negative_cells()
    {
        for (var x = -6; x <= 6; x++)
        for (var y = -7; y <= 7; y++)
        {
            var cell = new Vector3Int(x, y);
            var c = Layout.CellToLocal(cell);
            Assert.Equal(cell, Layout.LocalToCell(c));
            // Well inside the hexagon (the inner circle has radius 0.5).
            foreach (var d in new[] { new Vector2(0.45f, 0), new Vector2(-0.3f, 0.3f), new Vector2(0.1f, -0.45f) })
                Assert.Equal(cell, Layout.LocalToCell(c + d));
        }
    }

    /// <summary>
    /// Row -1 counts as odd although it is negative: for (-1, -1), x is -1 + 0.5 = -0.5 and y is -1
    /// × 0.866.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(1, 1, 1.5f, 0.86603f)]     // odd rows shift right by half a cell
    [InlineData(-1, -1, -0.5f, -0.86603f)]
    [InlineData(2, -2, 2f, -1.73205f)]
    public void Cell_to_local_table(int x, int y, float lx, float ly)
    {
        var p = Layout.CellToLocal(new Vector3Int(x, y));
        Assert.Equal(lx, p.X, 3);
        Assert.Equal(ly, p.Y, 3);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(-3, -1)]
    public void Neighbours_are_the_six_cells_one_step_away_and_take_the_nearer_diagonal_of_each_row(int x, int y)
    {
        var centre = new Vector3Int(x, y);
        Span<Vector3Int> six = stackalloc Vector3Int[6];
        HexLayout.Neighbours(centre, six);
        var set = six.ToArray().ToHashSet();
        Assert.Equal(6, set.Count);
        var c = Layout.CellToLocal(centre);
        foreach (var n in set)
        {
            Assert.Equal(1, HexLayout.Distance(centre, n));
            Assert.Equal(1f, Vector2.Distance(c, Layout.CellToLocal(n)), 3);   // regular cells: all centres one apart
        }
        foreach (var dy in new[] { 1, -1 })
        {
            Assert.Contains(new Vector3Int(x, y + dy), set);
            var left = new Vector3Int(x - 1, y + dy);
            var right = new Vector3Int(x + 1, y + dy);
            // Seen from an even row, the rows beside it are shifted right, so x - 1 is 0.5 away
            // sideways and x + 1 is 1.5; from an odd row it is the other way round.
            var nearer = Vector2.Distance(c, Layout.CellToLocal(left)) < Vector2.Distance(c, Layout.CellToLocal(right)) ? left : right;
            Assert.Contains(nearer, set);
        }
        Assert.Contains(new Vector3Int(x - 1, y), set);
        Assert.Contains(new Vector3Int(x + 1, y), set);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 6)]
    [InlineData(3, 18)]
    public void Rings_hold_six_k_distinct_cells_at_distance_k_and_ranges_fill_the_disc(int k, int ringCount)
    {
        var centre = new Vector3Int(2, -3);
        var ring = new List<Vector3Int>();
        HexLayout.Ring(centre, k, ring);
        // Ring 0 is the centre alone, hence 1 and not 6 × 0.
        Assert.Equal(ringCount, ring.Distinct().Count());
        Assert.All(ring, c => Assert.Equal(k, HexLayout.Distance(centre, c)));
        var range = new List<Vector3Int>();
        HexLayout.Range(centre, k, range);
        // Adds the centre to rings of 6, 12 and so on up to 6k cells: for k = 3 that is 1 + 6 + 12
        // + 18 = 37.
        Assert.Equal(1 + 3 * k * (k + 1), range.Distinct().Count());
    }
}
