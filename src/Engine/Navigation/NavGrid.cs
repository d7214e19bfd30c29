#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// The rasterised surface: square cells over a rectangle, each walkable with an area index or blocked, plus a count of
/// the carving obstacles over it. A cell is walkable for a mask when its area is in the mask and nothing carves it.
/// </summary>
public sealed class NavGrid
{
    public const byte Blocked = 255;

    internal readonly byte[] Areas;
    internal readonly ushort[] Carved;

    /// <summary>Path buffers made for this grid where it was built, until a surface takes them.</summary>
    internal NavPathfinder? MadeFinder;

    public NavGrid(Vector2 origin, float cellSize, int width, int height)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (width <= 0 || height <= 0 || (long)width * height > 16_000_000) throw new ArgumentOutOfRangeException(nameof(width), "A surface has 1..16M cells.");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        Areas = new byte[width * height];
        Carved = new ushort[width * height];
        Array.Fill(Areas, Blocked);
    }

    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Height { get; }

    public RectF Bounds => new(Origin.X, Origin.Y, Width * CellSize, Height * CellSize);

    public bool InBounds(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>The cell under a point; far-off points clamp well outside the grid (never wrap round into it).</summary>
    public (int X, int Y) CellOf(Vector2 p) =>
        (Clamp(MathF.Floor((p.X - Origin.X) / CellSize)), Clamp(MathF.Floor((p.Y - Origin.Y) / CellSize)));

    private static int Clamp(float v) => float.IsNaN(v) ? -1 : (int)Math.Clamp(v, -1e8f, 1e8f);

    public Vector2 CentreOf(int x, int y) => Origin + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    /// <summary>Area index of the cell, or <see cref="Blocked"/> (outside, not land, or under an obstacle).</summary>
    public int AreaAt(int x, int y) => InBounds(x, y) ? Areas[y * Width + x] : Blocked;

    public bool IsCarved(int x, int y) => InBounds(x, y) && Carved[y * Width + x] > 0;

    public bool IsWalkable(int x, int y, int areaMask)
    {
        if (!InBounds(x, y)) return false;
        var i = y * Width + x;
        var a = Areas[i];
        return a != Blocked && Carved[i] == 0 && (areaMask & (1 << a)) != 0;
    }

    internal bool IsWalkable(int index, int areaMask)
    {
        var a = Areas[index];
        return a != Blocked && Carved[index] == 0 && (areaMask & (1 << a)) != 0;
    }

    public bool IsWalkable(Vector2 p, int areaMask)
    {
        var (x, y) = CellOf(p);
        return IsWalkable(x, y, areaMask);
    }

    /// <summary>Cell range covering a world rectangle, clipped to the grid; false when it misses the grid.</summary>
    internal bool Range(RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        (x0, y0) = CellOf(new Vector2(r.X, r.Y));
        (x1, y1) = CellOf(new Vector2(r.XMax, r.YMax));
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, Width - 1); y1 = Math.Min(y1, Height - 1);
        return x0 <= x1 && y0 <= y1;
    }

    /// <summary>
    /// Recomputes the areas of the cells in a range: a cell takes the area of the last land shape holding its centre,
    /// then any obstacle grown by <paramref name="clearance"/> over the centre blocks it.
    /// </summary>
    internal void Rasterize(int x0, int y0, int x1, int y1, IReadOnlyList<NavShape> land, IReadOnlyList<NavShape> obstacles, float clearance)
    {
        for (var y = y0; y <= y1; y++) Array.Fill(Areas, Blocked, y * Width + x0, x1 - x0 + 1);
        foreach (var s in land) Stamp(s, x0, y0, x1, y1, 0f, (byte)s.Area, onlyWalkable: false);
        foreach (var s in obstacles) Stamp(s, x0, y0, x1, y1, clearance, Blocked, onlyWalkable: true);
    }

    private void Stamp(NavShape s, int x0, int y0, int x1, int y1, float grow, byte value, bool onlyWalkable)
    {
        if (!Range(s.Bounds(grow), out var sx0, out var sy0, out var sx1, out var sy1)) return;
        sx0 = Math.Max(sx0, x0); sy0 = Math.Max(sy0, y0);
        sx1 = Math.Min(sx1, x1); sy1 = Math.Min(sy1, y1);
        for (var y = sy0; y <= sy1; y++)
        for (var x = sx0; x <= sx1; x++)
        {
            var i = y * Width + x;
            if (onlyWalkable && Areas[i] == Blocked) continue;
            if (s.Contains(CentreOf(x, y), grow)) Areas[i] = value;
        }
    }

    /// <summary>Adds (+1) or removes (−1) a carving circle over the cells whose centres it covers.</summary>
    internal void Carve(Vector2 centre, float radius, int delta)
    {
        var r2 = radius * radius;
        if (!Range(new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), out var x0, out var y0, out var x1, out var y1)) return;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            if (Vector2.DistanceSquared(CentreOf(x, y), centre) > r2) continue;
            var i = y * Width + x;
            Carved[i] = (ushort)Math.Max(0, Carved[i] + delta);
        }
    }
}
