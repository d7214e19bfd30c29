/*
 * Runs the path search directly on small grids drawn as text, without a surface or agents. Draw
 * turns a map into a grid, its two ends and the set of marked cells; FindCorridor then leaves a
 * chain of cells in the finder, and Funnel turns that chain into corner points. Funnel reads what
 * the last search left, so the two must be called in that order on the same finder. The marks in a
 * map are the expected corridor, so a map and its answer cannot drift apart.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// The search and the funnel on drawn grids ('#' blocked, S the start, G the goal, '*' the other cells the corridor
/// crosses): the cheapest way with diagonals at the root of two, and corners pulled tight inside the corridor.
/// </summary>
public class NavPathfinderTests
{
    private sealed record Drawn(NavGrid Grid, int Start, int Goal, HashSet<int> Marked);

    /// <summary>
    /// The first line of the map is row 0, and the width comes from that line, so lines must be
    /// equally long. Blank lines and indents are dropped. A map without S or G leaves -1 for that
    /// end.
    /// </summary>
    private static Drawn Draw(string map, Vector2 origin = default, float cellSize = 1f)
    {
        var rows = map.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var grid = new NavGrid(origin, cellSize, rows[0].Length, rows.Length);
        int start = -1, goal = -1;
        var marked = new HashSet<int>();
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
            {
                var i = y * grid.Width + x;
                var ch = rows[y][x];
                // Only open cells are written: '#' relies on a new grid's cells being blocked
                // until they are given an area.
                if (ch != '#') grid.Areas[i] = 0;
                if (ch == 'S') start = i;
                if (ch == 'G') goal = i;
                if (ch is 'S' or 'G' or '*') marked.Add(i);
            }
        return new Drawn(grid, start, goal, marked);
    }

    /// <summary>
    /// Reads the n cells out of the finder into an array, start first, so the result outlives later
    /// searches and a Release.
    /// </summary>
    private static int[] Corridor(NavPathfinder finder, Drawn d, out bool complete)
    {
        var n = finder.FindCorridor(d.Start, d.Goal, -1, false, out complete);
        return Enumerable.Range(0, n).Select(finder.CorridorCell).ToArray();
    }

    /// <summary>
    /// A diagonal shows up as two edge steps, since the corridor also takes one of its side cells.
    /// In the first map 7 straight steps and 2 diagonals cost about 9.83 and cross 1 + 7 + 2 x 2 =
    /// 12 cells, the 12 that are marked.
    /// </summary>
    public static TheoryData<string, string> Ways => new()
    {
        // Straight steps cost 1 and diagonals 1.414 (no diagonal past a blocked side cell); each map has one cheapest way.
        { "along the top, then down the gap", """
            S*****..
            ....#*#.
            .#.#.**.
            #.#...**
            .......G
            """ },
        { "a diagonal only where both side cells are open", """
            .#......
            G..#..##
            **.#...#
            #*****S.
            ........
            """ },
        { "round the block on the near side", """
            .#......
            ..*****S
            .**.#...
            .G..#...
            ..#...#.
            """ },
        { "to the first cell of the grid", """
            G*******
            ......#S
            """ },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_corridor_is_the_cheapest_way_and_each_cell_shares_an_edge_with_the_next(string what, string map)
    {
        var d = Draw(map);
        var cells = Corridor(new NavPathfinder(d.Grid), d, out var complete);
        var w = d.Grid.Width;
        Assert.True(complete, what);
        // SetEquals ignores order and repeats, so the length check is what rules out a cell
        // crossed twice.
        Assert.True(d.Marked.SetEquals(cells) && cells.Length == d.Marked.Count,
            $"{what}: {string.Join(" ", cells.Select(c => $"({c % w},{c / w})"))}");
        Assert.Equal(d.Start, cells[0]);
        Assert.Equal(d.Goal, cells[^1]);
        // Column and row differences must add up to 1, which a diagonal jump (2) or a repeated
        // cell (0) would break.
        for (var i = 1; i < cells.Length; i++)
            Assert.Equal(1, Math.Abs(cells[i] % w - cells[i - 1] % w) + Math.Abs(cells[i] / w - cells[i - 1] / w));
    }

    /// <summary>
    /// Expected corners are x, y pairs from start to goal. In the first map the blocked cell (3, 1)
    /// has a corner at (12, 20.5), and the way turns it at (12, 20.4) and (12.1, 20.5), 0.1 clear
    /// of it. Four such turns and the two ends make ten points.
    /// </summary>
    public static TheoryData<string, string, float[]> Bends => new()
    {
        // A winding lane on cells of 0.5 from (10, 20): the corners sit a fifth of a cell inside each bend.
        { "right, down, left, down, right", """
            S....
            ####.
            .....
            .####
            ....G
            """, [10.25f, 20.25f, 12f, 20.4f, 12.1f, 20.5f, 12.1f, 21f, 12f, 21.1f, 10.5f, 21.4f, 10.4f, 21.5f, 10.4f, 22f, 10.5f, 22.1f, 12.25f, 22.25f] },
        { "the same lane walked back", """
            G....
            ####.
            .....
            .####
            ....S
            """, [12.25f, 22.25f, 10.5f, 22.1f, 10.4f, 22f, 10.4f, 21.5f, 10.5f, 21.4f, 12f, 21.1f, 12.1f, 21f, 12.1f, 20.5f, 12f, 20.4f, 10.25f, 20.25f] },
        { "mirrored: left, down, right, down, left", """
            ....S
            .####
            .....
            ####.
            G....
            """, [12.25f, 20.25f, 10.5f, 20.4f, 10.4f, 20.5f, 10.4f, 21f, 10.5f, 21.1f, 12f, 21.4f, 12.1f, 21.5f, 12.1f, 22f, 12f, 22.1f, 10.25f, 22.25f] },
        { "mirrored and walked back", """
            ....G
            .####
            .....
            ####.
            S....
            """, [10.25f, 22.25f, 12f, 22.1f, 12.1f, 22f, 12.1f, 21.5f, 12f, 21.4f, 10.5f, 21.1f, 10.4f, 21f, 10.4f, 20.5f, 10.5f, 20.4f, 12.25f, 20.25f] },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void The_funnel_pulls_the_corners_tight_inside_the_corridor_and_never_over_a_blocked_cell(string what, string map, float[] corners)
    {
        // With an origin away from zero and cells of 0.5, a mix-up of cell indices and world
        // positions would show in the numbers.
        var d = Draw(map, new Vector2(10, 20), 0.5f);
        var finder = new NavPathfinder(d.Grid);
        var n = finder.FindCorridor(d.Start, d.Goal, -1, false, out _);
        var path = new NavPath();
        // The ends are world points, here cell centres: an index splits into its column by % width
        // and its row by / width.
        finder.Funnel(n, d.Grid.CentreOf(d.Start % d.Grid.Width, d.Start / d.Grid.Width), d.Grid.CentreOf(d.Goal % d.Grid.Width, d.Goal / d.Grid.Width), path);

        var got = path.Corners.ToArray();
        Assert.True(got.Length == corners.Length / 2, $"{what}: {string.Join(" ", got)}");
        for (var i = 0; i < got.Length; i++)
        {
            Assert.Equal(corners[2 * i], got[i].X, 3);
            Assert.Equal(corners[2 * i + 1], got[i].Y, 3);
        }
        // Samples each segment at hundredths. The longest is under 2 units, so samples lie less
        // than 0.02 apart, against cells of 0.5.
        for (var i = 1; i < got.Length; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
                Assert.True(d.Grid.IsWalkable(Vector2.Lerp(got[i - 1], got[i], t), -1), $"{what}: segment {i} crosses a blocked cell");
    }

    [Fact]
    public void A_corridor_longer_than_the_first_buffers_is_found_whole()
    {
        // 700 cells in one row: past the corridor's and the funnel's first room of 256 and twice that.
        var d = Draw("S" + new string('.', 698) + "G");
        var finder = new NavPathfinder(d.Grid);
        var n = finder.FindCorridor(d.Start, d.Goal, -1, false, out var complete);
        Assert.Equal((700, true), (n, complete));
        var path = new NavPath();
        finder.Funnel(n, new Vector2(0.5f, 0.5f), new Vector2(699.5f, 0.5f), path);
        // A straight row has no bends, so only the two ends remain, at the centres of cells 0 and
        // 699.
        Assert.Equal([new Vector2(0.5f, 0.5f), new Vector2(699.5f, 0.5f)], path.Corners.ToArray());
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_finder_on_pooled_buffers_that_hold_old_marks_finds_the_same_way(string what, string map)
    {
        var d = Draw(map);
        var fresh = Corridor(new NavPathfinder(d.Grid), d, out _);
        // Another map's finder gave its buffers back, every cell still marked seen and closed by its first queries.
        var n = d.Grid.Width * d.Grid.Height;
        // ToList rents all eight before any goes back. Rented and returned one at a time, the pool
        // could hand out the same array each time and only one would be filled.
        var ints = Enumerable.Range(0, 8).Select(_ => System.Buffers.ArrayPool<int>.Shared.Rent(n)).ToList();
        foreach (var a in ints)
        {
            // Fills the whole array, which may be longer than n, as Rent only promises a least
            // length.
            Array.Fill(a, 1);
            System.Buffers.ArrayPool<int>.Shared.Return(a);
        }
        var finder = new NavPathfinder(d.Grid);
        var cells = Corridor(finder, d, out var complete);
        Assert.True(complete, what);
        Assert.Equal(fresh, cells);
        // Gives the buffers back after a real search, so the next finder may get them with this
        // one's own marks still in them.
        finder.Release();
        var again = new NavPathfinder(d.Grid);
        Assert.Equal(fresh, Corridor(again, d, out _));
        again.Release();
    }
}
