/*
 * Holds one outline and answers the two questions rasterising asks of it: which rectangle it spans
 * and whether a point lies in it. The static factories are the way to build one, and Kind decides
 * which of the other properties carry meaning. NavGrid takes its cell range from Bounds and then
 * tests cell centres with Contains, passing the same grow to both, so Bounds must enclose whatever
 * Contains accepts. NavBake compares shapes by reference, so an equal shape built anew does not
 * match a baked one.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// A world-space outline the surface rasterises: walkable land (with its area) or an obstacle. Boxes turn by
/// <see cref="AngleDegrees"/> about their centre; polygons are closed outlines that do not cross themselves.
/// </summary>
public sealed class NavShape
{
    public NavShapeKind Kind { get; private init; }
    public Vector2 Centre { get; private init; }
    public Vector2 Size { get; private init; }
    public float AngleDegrees { get; private init; }
    public float Radius { get; private init; }
    public Vector2[] Points { get; private init; } = Array.Empty<Vector2>();
    /// <summary>Area index 0..31 of walkable land; obstacles ignore it.</summary>
    public int Area { get; private init; }

    public static NavShape Box(Vector2 centre, Vector2 size, float angleDegrees = 0f, int area = 0) =>
        new() { Kind = NavShapeKind.Box, Centre = centre, Size = size, AngleDegrees = angleDegrees, Area = CheckArea(area) };

    public static NavShape Circle(Vector2 centre, float radius, int area = 0) =>
        new() { Kind = NavShapeKind.Circle, Centre = centre, Radius = radius, Area = CheckArea(area) };

    /// <summary>
    /// The points are copied, and Centre is their plain average rather than the centre of area. An
    /// empty outline gets a zero centre instead of a division by zero.
    /// </summary>
    public static NavShape Polygon(ReadOnlySpan<Vector2> points, int area = 0)
    {
        var c = Vector2.Zero;
        foreach (var p in points) c += p;
        return new() { Kind = NavShapeKind.Polygon, Points = points.ToArray(), Centre = points.Length > 0 ? c / points.Length : c, Area = CheckArea(area) };
    }

    /// <summary>
    /// The cast turns negatives into huge values, so one comparison checks both ends. The limit
    /// matches the 32-bit area masks: a shift by 32 would wrap round to area 0.
    /// </summary>
    private static int CheckArea(int area) =>
        (uint)area <= 31 ? area : throw new ArgumentOutOfRangeException(nameof(area), "Areas are 0..31.");

    /// <summary>World bounding box grown by <paramref name="grow"/>.</summary>
    public RectF Bounds(float grow = 0f)
    {
        float x0, y0, x1, y1;
        switch (Kind)
        {
            case NavShapeKind.Circle:
                x0 = Centre.X - Radius; x1 = Centre.X + Radius; y0 = Centre.Y - Radius; y1 = Centre.Y + Radius;
                break;
            case NavShapeKind.Box:
                var (s, c) = MathF.SinCos(AngleDegrees * (MathF.PI / 180f));
                // Half extents of the turned box: size (4, 2) at 90 degrees gives hx 1 and hy 2.
                var hx = (MathF.Abs(c) * Size.X + MathF.Abs(s) * Size.Y) / 2f;
                var hy = (MathF.Abs(s) * Size.X + MathF.Abs(c) * Size.Y) / 2f;
                x0 = Centre.X - hx; x1 = Centre.X + hx; y0 = Centre.Y - hy; y1 = Centre.Y + hy;
                break;
            default:
                // Starts inside out so that the first point sets all four sides.
                x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
                foreach (var p in Points)
                {
                    x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                    y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
                }
                // Without points the extremes would stay inside out, so the box collapses to the
                // origin.
                if (Points.Length == 0) x0 = y0 = x1 = y1 = 0f;
                break;
        }
        return new RectF(x0 - grow, y0 - grow, x1 - x0 + 2 * grow, y1 - y0 + 2 * grow);
    }

    /// <summary>Whether the point lies inside the shape grown by <paramref name="grow"/> (edges inside).</summary>
    public bool Contains(Vector2 p, float grow = 0f)
    {
        switch (Kind)
        {
            case NavShapeKind.Circle:
                var r = Radius + grow;
                return Vector2.DistanceSquared(p, Centre) <= r * r;
            case NavShapeKind.Box:
                // The negated angle undoes the box's turn, so the test below can work along its
                // own axes.
                var (s, c) = MathF.SinCos(-AngleDegrees * (MathF.PI / 180f));
                var d = p - Centre;
                var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
                // q is how far the point lies outside on each axis, zero within, so growth rounds
                // the corners. For size (2, 2) and grow 0.5, local (1.4, 1.4) gives 0.32 against
                // 0.25 and is outside.
                var q = new Vector2(MathF.Max(MathF.Abs(local.X) - Size.X / 2f, 0f), MathF.Max(MathF.Abs(local.Y) - Size.Y / 2f, 0f));
                return q.LengthSquared() <= grow * grow;
            default:
                return InPolygon(p) || (grow > 0f && EdgeDistanceSquared(p) <= grow * grow);
        }
    }

    private bool InPolygon(Vector2 p)
    {
        var pts = Points;
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Each edge crossed to the right of the point flips the result, so an odd count means
            // inside. The first test skips level edges, which also keeps the divisor from being
            // zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private float EdgeDistanceSquared(Vector2 p)
    {
        var best = float.MaxValue;
        var pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var ab = pts[i] - a;
            var len2 = ab.LengthSquared();
            // Clamping keeps the nearest point on the edge: from (0, 0) to (4, 0), point (6, 0)
            // gives 1.5, cut to 1. Repeated points make a zero-length edge, measured from its
            // start.
            var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return best;
    }
}
