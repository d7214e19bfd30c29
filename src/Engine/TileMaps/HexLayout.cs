#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Objects;

namespace Engine.TileMaps;

/// <summary>
/// Pointy-top hexagons in offset rows: cell (x, y) has its centre at ((x + ½·odd(y)) · width, y · ¾ · height), so every
/// odd row is shifted right by half a cell. Drawing, authoring and neighbour walks all use this one layout.
/// </summary>
public readonly record struct HexLayout(Vector2 CellSize)
{
    /// <summary>A regular hexagon one unit across its flat sides.</summary>
    public static HexLayout Default => new(new Vector2(1f, 2f / MathF.Sqrt(3f)));

    private static readonly float Sqrt3 = MathF.Sqrt(3f);

    public float RowSpacing => CellSize.Y * 0.75f;

    public Vector2 CellToLocal(Vector3Int cell) => new((cell.X + 0.5f * (cell.Y & 1)) * CellSize.X, cell.Y * RowSpacing);

    /// <summary>The cell whose hexagon holds the point (z = 0).</summary>
    public Vector3Int LocalToCell(Vector2 p)
    {
        // Into a regular hexagon of side 1 (width √3, rows 1.5 apart), then axial coordinates and cube rounding.
        var x = p.X / CellSize.X * Sqrt3;
        var y = p.Y / RowSpacing * 1.5f;
        var q = Sqrt3 / 3f * x - y / 3f;
        var r = 2f / 3f * y;
        return FromAxial(CubeRound(q, r));
    }

    /// <summary>Steps between two cells (0 for the same cell).</summary>
    public static int Distance(Vector3Int a, Vector3Int b)
    {
        var (aq, ar) = ToAxial(a);
        var (bq, br) = ToAxial(b);
        var dq = aq - bq;
        var dr = ar - br;
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
    }

    /// <summary>
    /// The six cells around <paramref name="cell"/>: right, upper right, upper left, left, lower left, lower right
    /// (anticlockwise from +x).
    /// </summary>
    public static void Neighbours(Vector3Int cell, Span<Vector3Int> six)
    {
        var (q, r) = ToAxial(cell);
        for (var i = 0; i < 6; i++) six[i] = FromAxial((q + s_dirs[i].q, r + s_dirs[i].r)) with { Z = cell.Z };
    }

    private static readonly (int q, int r)[] s_dirs = { (1, 0), (0, 1), (-1, 1), (-1, 0), (0, -1), (1, -1) };

    /// <summary>Appends the cells exactly <paramref name="radius"/> steps away, anticlockwise from the lower-left corner of the ring; radius 0 is the centre.</summary>
    public static void Ring(Vector3Int centre, int radius, List<Vector3Int> into)
    {
        if (radius < 0) return;
        if (radius == 0) { into.Add(centre); return; }
        var (q, r) = ToAxial(centre);
        // Start radius steps along direction 4 (lower left), then walk each of the six sides.
        q += s_dirs[4].q * radius;
        r += s_dirs[4].r * radius;
        for (var side = 0; side < 6; side++)
        for (var step = 0; step < radius; step++)
        {
            into.Add(FromAxial((q, r)) with { Z = centre.Z });
            q += s_dirs[side].q;
            r += s_dirs[side].r;
        }
    }

    /// <summary>Appends every cell within <paramref name="radius"/> steps, ring by ring from the centre.</summary>
    public static void Range(Vector3Int centre, int radius, List<Vector3Int> into)
    {
        for (var k = 0; k <= radius; k++) Ring(centre, k, into);
    }

    /// <summary>The hexagon's corners in local space, anticlockwise from the top.</summary>
    public void Corners(Vector3Int cell, Span<Vector2> six)
    {
        var c = CellToLocal(cell);
        var hw = CellSize.X / 2f;
        var hh = CellSize.Y / 2f;
        six[0] = c + new Vector2(0, hh);
        six[1] = c + new Vector2(-hw, hh / 2f);
        six[2] = c + new Vector2(-hw, -hh / 2f);
        six[3] = c + new Vector2(0, -hh);
        six[4] = c + new Vector2(hw, -hh / 2f);
        six[5] = c + new Vector2(hw, hh / 2f);
    }

    private static (int q, int r) ToAxial(Vector3Int c) => (c.X - (c.Y - (c.Y & 1)) / 2, c.Y);

    private static Vector3Int FromAxial((int q, int r) a) => new(a.q + (a.r - (a.r & 1)) / 2, a.r);

    private static (int q, int r) CubeRound(float q, float r)
    {
        var s = -q - r;
        var rq = MathF.Round(q);
        var rr = MathF.Round(r);
        var rs = MathF.Round(s);
        var dq = MathF.Abs(rq - q);
        var dr = MathF.Abs(rr - r);
        var ds = MathF.Abs(rs - s);
        if (dq > dr && dq > ds) rq = -rr - rs;
        else if (dr > ds) rr = -rq - rs;
        return ((int)rq, (int)rr);
    }
}
