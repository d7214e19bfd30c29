using System.Numerics;
using Engine.Rendering;
using Engine.TileMaps;

namespace TamselScript.WorldModule;

/// <summary>The tile sprites, drawn in code: the land tile (a soft rim on each hexagon) and the cloud (a white, puffy hexagon).</summary>
public static class TileArt
{
    public const float PixelsPerUnit = 40f;

    public static Sprite? Land(IGraphicsDevice? device, HexLayout layout) => Hex(device, layout, static (edge, p, size) =>
        edge < 1.5f ? new Color(60, 110, 50, 110) : edge < 4f ? new Color(255, 255, 255, 28) : new Color(0, 0, 0, 0));

    /// <summary>The cover of a tile that never opens: dark rock with a lighter rim.</summary>
    public static Sprite? Forbidden(IGraphicsDevice? device, HexLayout layout) => Hex(device, layout, static (edge, p, size) =>
    {
        var grain = (byte)(MathF.Sin(p.X * 0.9f + p.Y * 0.4f) * 8 + 8);
        return edge < 3f ? new Color(120, 116, 110, 255) : new Color((byte)(72 + grain), (byte)(68 + grain), (byte)(66 + grain), 255);
    });

    public static Sprite? Cloud(IGraphicsDevice? device, HexLayout layout) => Hex(device, layout, static (edge, p, size) =>
    {
        // Lighter towards the top, a bluish shade at the rim, bumps of puff along the upper side.
        var t = Math.Clamp(0.5f + p.Y / size.Y, 0f, 1f);
        var puff = 0.5f + 0.5f * MathF.Sin(p.X * 0.35f) * MathF.Cos(p.Y * 0.3f);
        var v = (byte)Math.Clamp(200 + 45 * t + 10 * puff, 0, 255);
        if (edge < 3f) return new Color((byte)(v - 40), (byte)(v - 30), (byte)Math.Min(255, v + 5), (byte)255);
        return new Color(v, v, (byte)Math.Min(255, v + 10), (byte)255);
    }, overdraw: 1.06f);

    private static Sprite? Hex(IGraphicsDevice? device, HexLayout layout, Func<float, Vector2, Vector2, Color> shade, float overdraw = 1f)
    {
        if (device is null) return null;
        var size = layout.CellSize * PixelsPerUnit * overdraw;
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
        return new Sprite(device.CreateTexture(w, h, px), pixelsPerUnit: PixelsPerUnit);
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
