using System.Numerics;
using Engine.Rendering;
using Engine.TileMaps;

namespace TamselScript.WorldModule;

/// <summary>
/// The tile sprites, drawn in code: the land tile (a soft rim on each hexagon) and the cloud (a white, puffy hexagon).
/// Their pixels depend on the cell size only: computed once per size, on a worker when <see cref="Prepare"/> comes
/// first (a map's load), else on first use.
/// </summary>
public static class TileArt
{
    public const float PixelsPerUnit = 40f;

    private enum Kind { Land, Forbidden, Cloud }

    private sealed record Pixels(int Width, int Height, byte[] Rgba)
    {
        // The parts that show: the land tile's middle is clear, and a big clear quad still costs the device its fill.
        public RectF[]? Pieces { get; } = Tile.FindPieces(Rgba, Width, Height);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Kind, Vector2), Lazy<Pixels>> s_pixels = new();

    /// <summary>Computes the pixels of every tile sprite of the layout's cell size on a worker.</summary>
    public static void Prepare(HexLayout layout) => Task.Run(() =>
    {
        foreach (var kind in Enum.GetValues<Kind>()) _ = PixelsOf(kind, layout);
    });

    public static Sprite? Land(IGraphicsDevice? device, HexLayout layout) => Hex(device, layout, Kind.Land);

    /// <summary>The cover of a tile that never opens: dark rock with a lighter rim.</summary>
    public static Sprite? Forbidden(IGraphicsDevice? device, HexLayout layout) => Hex(device, layout, Kind.Forbidden);

    public static Sprite? Cloud(IGraphicsDevice? device, HexLayout layout) => Hex(device, layout, Kind.Cloud);

    /// <summary>A cloud's tile, drawn as the pieces that show: the clear corners of its hexagon cost the device its fill.</summary>
    public static Tile CloudTile(IGraphicsDevice? device, HexLayout layout) => new() { Sprite = Cloud(device, layout), Pieces = PixelsOf(Kind.Cloud, layout).Pieces };

    /// <summary>A tile of the land's rim, drawn as the pieces that show.</summary>
    public static Tile LandTile(IGraphicsDevice? device, HexLayout layout) => new() { Sprite = Land(device, layout), Pieces = PixelsOf(Kind.Land, layout).Pieces };

    private static Sprite? Hex(IGraphicsDevice? device, HexLayout layout, Kind kind)
    {
        if (device is null) return null;
        var px = PixelsOf(kind, layout);
        return new Sprite(device.CreateTexture(px.Width, px.Height, px.Rgba), pixelsPerUnit: PixelsPerUnit);
    }

    // A worker still drawing them is waited for, never drawn twice.
    private static Pixels PixelsOf(Kind kind, HexLayout layout) =>
        s_pixels.GetOrAdd((kind, layout.CellSize), static key => new Lazy<Pixels>(() => Draw(key.Item1, key.Item2))).Value;

    private static Pixels Draw(Kind kind, Vector2 cellSize) => kind switch
    {
        Kind.Land => Hex(cellSize, static (edge, p, size) =>
            edge < 1.5f ? new Color(60, 110, 50, 110) : edge < 4f ? new Color(255, 255, 255, 28) : new Color(0, 0, 0, 0)),
        Kind.Forbidden => Hex(cellSize, static (edge, p, size) =>
        {
            var grain = (byte)(MathF.Sin(p.X * 0.9f + p.Y * 0.4f) * 8 + 8);
            return edge < 3f ? new Color(120, 116, 110, 255) : new Color((byte)(72 + grain), (byte)(68 + grain), (byte)(66 + grain), 255);
        }),
        _ => Hex(cellSize, static (edge, p, size) =>
        {
            // Lighter towards the top, a bluish shade at the rim, bumps of puff along the upper side.
            var t = Math.Clamp(0.5f + p.Y / size.Y, 0f, 1f);
            var puff = 0.5f + 0.5f * MathF.Sin(p.X * 0.35f) * MathF.Cos(p.Y * 0.3f);
            var v = (byte)Math.Clamp(200 + 45 * t + 10 * puff, 0, 255);
            if (edge < 3f) return new Color((byte)(v - 40), (byte)(v - 30), (byte)Math.Min(255, v + 5), (byte)255);
            return new Color(v, v, (byte)Math.Min(255, v + 10), (byte)255);
        }, overdraw: 1.06f),
    };

    private static Pixels Hex(Vector2 cellSize, Func<float, Vector2, Vector2, Color> shade, float overdraw = 1f)
    {
        var size = cellSize * PixelsPerUnit * overdraw;
        int w = (int)MathF.Ceiling(size.X), h = (int)MathF.Ceiling(size.Y);
        var px = new byte[w * h * 4];
        var pixelLayout = new HexLayout(new Vector2(w, h));
        Span<Vector2> corners = stackalloc Vector2[6];
        pixelLayout.Corners(default, corners);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w / 2f, h / 2f - y - 0.5f);
                var edge = EdgeDistance(p, corners);
                if (edge < 0f) continue;
                var c = shade(edge, p, new Vector2(w, h));
                var i = (y * w + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
            }
        return new Pixels(w, h, px);
    }

    /// <summary>Distance inside the polygon to its nearest edge (negative outside), for a convex polygon wound either way.</summary>
    private static float EdgeDistance(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        var min = float.MaxValue;
        var area = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        var sign = area >= 0 ? 1f : -1f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var e = Vector2.Normalize(b - a);
            var d = sign * (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X));
            min = Math.Min(min, d);
        }
        return min;
    }
}
