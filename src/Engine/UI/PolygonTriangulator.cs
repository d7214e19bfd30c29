using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Ear clipping of a simple polygon into triangles (index triples into the given points, in either winding).
/// A polygon whose edges cross is refused; so is one the clipping cannot finish, whose partial triangles are
/// left in the list in the order found.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>Signed area by the shoelace sum: positive when the points run anticlockwise (Y up).</summary>
    public static float Area(ReadOnlySpan<Vector2> points)
    {
        var n = points.Length;
        var a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++) a += points[p].X * points[q].Y - points[q].X * points[p].Y;
        return a * 0.5f;
    }

    /// <summary>Fills <paramref name="triangles"/> (cleared first); false for fewer than 3 points, crossing edges or a failed clip.</summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> points, List<int> triangles)
    {
        triangles.Clear();
        var n = points.Length;
        if (n < 3 || EdgesCross(points)) return false;
        Span<int> v = n <= 256 ? stackalloc int[n] : new int[n];
        if (Area(points) > 0) for (var i = 0; i < n; i++) v[i] = i;
        else for (var i = 0; i < n; i++) v[i] = n - 1 - i;

        var nv = n;
        var count = 2 * nv;
        for (var m = n - 1; nv > 2;)
        {
            if (count-- <= 0) return false;
            var u = m;
            if (nv <= u) u = 0;
            m = u + 1;
            if (nv <= m) m = 0;
            var w = m + 1;
            if (nv <= w) w = 0;
            if (!IsEar(points, u, m, w, nv, v)) continue;
            triangles.Add(v[u]);
            triangles.Add(v[m]);
            triangles.Add(v[w]);
            for (int s = m, t = m + 1; t < nv; s++, t++) v[s] = v[t];
            nv--;
            count = 2 * nv;
        }
        triangles.Reverse();
        return true;
    }

    /// <summary>Whether a point lies inside the polygon (even-odd; edges count as inside).</summary>
    public static bool Contains(ReadOnlySpan<Vector2> points, Vector2 p)
    {
        var n = points.Length;
        if (n < 3) return false;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if (OnSegment(a, b, p)) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> pts, int u, int v, int w, int n, ReadOnlySpan<int> idx)
    {
        var a = pts[idx[u]];
        var b = pts[idx[v]];
        var c = pts[idx[w]];
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < float.Epsilon) return false;
        for (var p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideOrOn(a, b, c, pts[idx[p]])) return false;
        }
        return true;
    }

    private static bool InsideOrOn(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        Cross(c - b, p - b) >= 0f && Cross(b - a, p - a) >= 0f && Cross(a - c, p - c) >= 0f;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        if (MathF.Abs(Cross(b - a, p - a)) > 1e-4f * MathF.Max(1f, (b - a).Length())) return false;
        return p.X >= MathF.Min(a.X, b.X) - 1e-4f && p.X <= MathF.Max(a.X, b.X) + 1e-4f
            && p.Y >= MathF.Min(a.Y, b.Y) - 1e-4f && p.Y <= MathF.Max(a.Y, b.Y) + 1e-4f;
    }

    /// <summary>True when two edges that do not share a corner cross or touch.</summary>
    private static bool EdgesCross(ReadOnlySpan<Vector2> p)
    {
        var n = p.Length;
        for (var i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            for (var j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;   // the closing edge shares the first corner
                if (SegmentsMeet(a, b, p[j], p[(j + 1) % n])) return true;
            }
        }
        return false;
    }

    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(d - c, a - c);
        var d2 = Cross(d - c, b - c);
        var d3 = Cross(b - a, c - a);
        var d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b))
            || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }
}
