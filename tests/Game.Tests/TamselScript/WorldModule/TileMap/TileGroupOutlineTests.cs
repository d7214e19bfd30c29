/*
 * Checks the outline built around a group of hexagon tiles and what relies on it: the point test,
 * the triangle fill and the hit test of a tile view. Centres places cells with the shared Layout,
 * whose cell width is also the one passed to Build; the two must agree, or the edges of
 * neighbouring tiles would not meet and cancel out.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.TileMaps;
using Engine.UI;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

public sealed class TileGroupOutlineTests
{
    private const float Width = 2.6f;
    /// <summary>
    /// Height is width times 2/√3, about 3.0 for 2.6, which makes the hexagons regular with flat
    /// sides to the left and right.
    /// </summary>
    private static readonly HexLayout Layout = new(new Vector2(Width, Width * 2f / MathF.Sqrt(3f)));

    private static List<Vector2> Centres(params (int X, int Y)[] cells) =>
        cells.Select(c => Layout.CellToLocal(new Vector3Int(c.X, c.Y, 0))).ToList();

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 10)]
    [InlineData(3, 14)]
    public void A_row_of_tiles_keeps_only_the_edges_no_two_tiles_share_walked_counter_clockwise(int tiles, int corners)
    {
        // A row of n tiles has 6n edges, and each of its n - 1 joints removes two, leaving 4n + 2:
        // three tiles give 18 - 4 = 14.
        var centres = Centres(Enumerable.Range(0, tiles).Select(i => (i, 0)).ToArray());
        var outline = TileGroupOutline.Build(centres, Width);
        Assert.Equal(corners, outline.Count);
        // A positive signed area is what shows the counter-clockwise order.
        Assert.True(PolygonTriangulator.Area(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline)) > 0f);
        Assert.All(centres, c => Assert.True(TileGroupOutline.Contains(outline, c)));
    }

    [Fact]
    public void A_press_counts_inside_the_groups_tiles_only_and_the_fill_covers_the_same_area()
    {
        // An L of three tiles across two offset rows, as the map's groups are.
        var centres = Centres((0, 0), (1, 0), (0, 1));
        var outline = TileGroupOutline.Build(centres, Width);
        var mesh = new RenderMesh();
        Assert.True(TileGroupOutline.Fill(outline, mesh, Color.White));
        Assert.Equal(outline.Count, mesh.VertexCount);
        // A simple polygon with n corners splits into n - 2 triangles, so 12 corners would need 30
        // indices.
        Assert.Equal((outline.Count - 2) * 3, mesh.IndexCount);
        // The free cell beside the L, and a point just past the group's edge.
        var beside = Layout.CellToLocal(new Vector3Int(1, 1, 0));
        Assert.False(TileGroupOutline.Contains(outline, beside));
        // The flat side lies 1.3 from the centre, so 1.35 is outside and 1.25 inside.
        Assert.False(TileGroupOutline.Contains(outline, centres[1] + new Vector2(Width / 2f + 0.05f, 0)));
        Assert.True(TileGroupOutline.Contains(outline, centres[1] + new Vector2(Width / 2f - 0.05f, 0)));

        var view = new TileUnitView { Position = centres[0] };
        view.SetOutline(outline);
        Assert.True(view.HitTest(centres[2]));
        Assert.False(view.HitTest(beside));
    }

    [Fact]
    public void No_cells_give_no_outline_and_nothing_to_fill()
    {
        var outline = TileGroupOutline.Build([], Width);
        Assert.Empty(outline);
        // The empty outline is passed on as it is: Fill and Contains answer false instead of
        // throwing.
        Assert.False(TileGroupOutline.Fill(outline, new RenderMesh(), Color.White));
        Assert.False(TileGroupOutline.Contains(outline, Vector2.Zero));
    }
}
