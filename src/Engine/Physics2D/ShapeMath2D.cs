/*
 * Answers overlap, containment and ray questions from the world-space data each collider already
 * holds: a centre and radius for a circle, a set of point paths otherwise. The collider-level
 * methods choose by IsCircle and go through the paths, where one matching path is enough, so
 * nested paths add area and cut no holes. Below them, the polygon tests rest on
 * SegmentDistanceSquared for edges and touching. Ray asks ShapeContains first and only then looks
 * for an entry point. Nothing is stored between calls.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>Exact tests between circles and simple polygons (convex or not); edges and touching count as overlap.</summary>
internal static class ShapeMath2D
{
    /// <summary>
    /// Mostly added to squared distances, so against a point or an edge it allows a gap of about
    /// 0.001 units.
    /// </summary>
    private const float Eps = 1e-6f;

    public static bool ShapeContains(Collider2D c, Vector2 p)
    {
        if (c.IsCircle) return Vector2.DistanceSquared(p, c.WorldCenter) <= c.WorldRadius * c.WorldRadius + Eps;
        for (var i = 0; i < c.WorldPathCount; i++)
            if (PointInPolygon(p, c.Path(i))) return true;
        return false;
    }

    public static bool CollidersOverlap(Collider2D a, Collider2D b)
    {
        // Strict comparisons let boxes that merely touch go on to the exact tests.
        if (a.MaxX < b.MinX || b.MaxX < a.MinX || a.MaxY < b.MinY || b.MaxY < a.MinY) return false;
        // Only a's kind is settled here; the called method settles b's, which covers all four
        // pairings.
        if (a.IsCircle) return OverlapsCircle(b, a.WorldCenter, a.WorldRadius);
        for (var i = 0; i < a.WorldPathCount; i++)
            if (OverlapsPolygon(b, a.Path(i))) return true;
        return false;
    }

    public static bool OverlapsCircle(Collider2D c, Vector2 centre, float radius)
    {
        if (c.IsCircle)
        {
            var r = c.WorldRadius + radius;
            return Vector2.DistanceSquared(centre, c.WorldCenter) <= r * r + Eps;
        }
        for (var i = 0; i < c.WorldPathCount; i++)
            if (CirclePolygon(centre, radius, c.Path(i))) return true;
        return false;
    }

    public static bool OverlapsPolygon(Collider2D c, ReadOnlySpan<Vector2> poly)
    {
        if (c.IsCircle) return CirclePolygon(c.WorldCenter, c.WorldRadius, poly);
        for (var i = 0; i < c.WorldPathCount; i++)
            if (PolygonPolygon(c.Path(i), poly)) return true;
        return false;
    }

    /// <summary>Crossing test; a point on an edge is inside.</summary>
    public static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var n = poly.Length;
        if (n == 0) return false;
        // One or two points enclose no area, so they count as a dot or a segment.
        if (n < 3) return n == 2 ? SegmentDistanceSquared(p, poly[0], poly[1]) <= Eps : Vector2.DistanceSquared(p, poly[0]) <= Eps;
        var inside = false;
        // j trails i and starts at the last point, which brings in the closing edge.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (SegmentDistanceSquared(p, a, b) <= Eps) return true;
            // An edge counts only when its ends lie on different sides of p's height, so a level
            // edge never reaches the division. For the square (0,0) to (2,2) and p (1,1), only the
            // edge at x = 2 lies to the right: one flip, inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static bool CirclePolygon(Vector2 centre, float radius, ReadOnlySpan<Vector2> poly)
    {
        // A circle deep inside a large polygon may reach no edge, so its centre is tested first.
        if (PointInPolygon(centre, poly)) return true;
        var r2 = radius * radius + Eps;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if (SegmentDistanceSquared(centre, poly[j], poly[i]) <= r2) return true;
        return false;
    }

    public static bool PolygonPolygon(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
        for (int k = 0, l = b.Length - 1; k < b.Length; l = k++)
            if (SegmentsIntersect(a[j], a[i], b[l], b[k])) return true;
        // With no edges meeting, the outlines are either apart or one holds the other whole, so
        // one point of each decides.
        return PointInPolygon(a[0], b) || PointInPolygon(b[0], a);
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment; a zero-length segment uses a. For p
        // (3,1) and the segment (0,0) to (2,0), 6 / 4 clamps to 1, giving a squared distance of 2.
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q2 - q1, p1 - q1);
        var d2 = Cross(q2 - q1, p2 - q1);
        var d3 = Cross(p2 - p1, q1 - p1);
        var d4 = Cross(p2 - p1, q2 - p1);
        // A true crossing needs each segment's ends clearly on opposite sides of the other's line;
        // near-zero values fall through to the end-point checks.
        if (((d1 > Eps && d2 < -Eps) || (d1 < -Eps && d2 > Eps)) && ((d3 > Eps && d4 < -Eps) || (d3 < -Eps && d4 > Eps))) return true;
        // Touching or collinear: an end point lies on the other segment.
        return SegmentDistanceSquared(p1, q1, q2) <= Eps || SegmentDistanceSquared(p2, q1, q2) <= Eps
            || SegmentDistanceSquared(q1, p1, p2) <= Eps || SegmentDistanceSquared(q2, p1, p2) <= Eps;
    }

    /// <summary>Nearest entry of a ray (unit <paramref name="dir"/>) into the collider within <paramref name="maxDistance"/>.</summary>
    public static bool Ray(Collider2D c, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        if (ShapeContains(c, origin))
        {
            distance = 0f;
            normal = -dir;
            return true;
        }
        // Serves as the nearest distance so far; distance and normal mean something only when the
        // result is true.
        distance = float.MaxValue;
        normal = default;
        if (c.IsCircle) return RayCircle(origin, dir, maxDistance, c.WorldCenter, c.WorldRadius, out distance, out normal);
        var found = false;
        for (var p = 0; p < c.WorldPathCount; p++)
        {
            var poly = c.Path(p);
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            {
                // On equal distances the earlier edge keeps its normal.
                if (!RaySegment(origin, dir, poly[j], poly[i], out var t) || t > maxDistance || t >= distance) continue;
                distance = t;
                var e = poly[i] - poly[j];
                // The normal is turned against the ray, so the outline's winding does not matter.
                // A zero-length edge never gets here, as RaySegment rejects it.
                var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
                normal = Vector2.Dot(n, dir) > 0 ? -n : n;
                found = true;
            }
        }
        return found;
    }

    private static bool RayCircle(Vector2 o, Vector2 d, float maxDistance, Vector2 c, float r, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        // With d of unit length, the hit solves t² + 2bt + cc = 0, and the smaller root is the
        // entry. From (-5,0) along (1,0) to a radius 2 circle at the origin, b = -5, cc = 21 and
        // disc = 4, so t = 3.
        var m = o - c;
        var b = Vector2.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var hit = o + d * t - c;
        normal = hit.LengthSquared() > 0f ? Vector2.Normalize(hit) : -d;
        return true;
    }

    private static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0f;
        // Solves o + d·t = a + e·u by cross products. From (0,0) along (1,0) to the edge (2,-1) to
        // (2,3), denom is 4, t = 8 / 4 = 2 and u = 1 / 4.
        var e = b - a;
        var denom = Cross(d, e);
        if (MathF.Abs(denom) < 1e-12f) return false;
        var ao = a - o;
        t = Cross(ao, e) / denom;
        var u = Cross(ao, d) / denom;
        // The slack on u keeps a ray aimed at a shared corner from slipping between two edges.
        return t >= 0f && u >= -Eps && u <= 1f + Eps;
    }
}
