/*
 * Tests points and segments against an upright rectangle in plain arithmetic, for the obstacle
 * system's point and line queries. Intersects passes the four sides to SegmentsCross through
 * AddCrossing, gathers the crossings in one shared list and returns the one nearest the start. A
 * box comes from Create, has its fields filled by the caller, and goes back to the pool through
 * Release.
 */
using System.Numerics;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>An axis-aligned box: <see cref="Center"/> and half <see cref="Extents"/>; its edges count as inside.</summary>
public sealed class ObstacleBox : WorldObstacle
{
    // One list for every box: the crossings of the call under way.
    private static readonly List<Vector2> s_candidates = new(4);

    public Vector2 Center;
    public Vector2 Extents;

    public static ObstacleBox Create()
    {
        // A pooled box keeps its old Center and Extents, so the caller sets both before the box
        // joins the system.
        var box = Main.MainEntry.ClassObjectPool.Dequeue<ObstacleBox>();
        box.IsDestroyed = false;
        return box;
    }

    public override bool Contains(Vector2 point) =>
        point.X >= Center.X - Extents.X && point.X <= Center.X + Extents.X && point.Y >= Center.Y - Extents.Y && point.Y <= Center.Y + Extents.Y;

    public override bool Intersects(Vector2 from, Vector2 to, out Vector2 hit)
    {
        hit = Vector2.Zero;
        s_candidates.Clear();
        float left = Center.X - Extents.X, right = Center.X + Extents.X, top = Center.Y + Extents.Y, bottom = Center.Y - Extents.Y;
        AddCrossing(from, to, new Vector2(left, top), new Vector2(right, top));
        AddCrossing(from, to, new Vector2(right, top), new Vector2(right, bottom));
        AddCrossing(from, to, new Vector2(left, bottom), new Vector2(right, bottom));
        AddCrossing(from, to, new Vector2(left, top), new Vector2(left, bottom));
        // With no side crossed there is no hit, even for a segment lying wholly inside; one that
        // starts inside hits at its exit.
        if (s_candidates.Count == 0) return false;
        hit = s_candidates[0];
        var best = Vector2.DistanceSquared(from, hit);
        for (var i = 1; i < s_candidates.Count; i++)
        {
            var d = Vector2.DistanceSquared(from, s_candidates[i]);
            if (d < best) (best, hit) = (d, s_candidates[i]);
        }
        return true;
    }

    private static void AddCrossing(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsCross(a, b, c, d, out var p)) s_candidates.Add(p);
    }

    /// <summary>Where segment a-b crosses segment c-d; parallel segments never cross, end points count.</summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 p)
    {
        p = Vector2.Zero;
        // From (0,0)-(4,0) against (2,1)-(2,-1), den is -8, k1 is 0 and k2 is -4, giving the point
        // (2,0).
        var den = (b.Y - a.Y) * (c.X - d.X) - (a.X - b.X) * (d.Y - c.Y);
        if (Math.Abs((double)den) < 1e-9) return false;
        var k1 = a.X * b.Y - a.Y * b.X;
        var k2 = c.X * d.Y - c.Y * d.X;
        var x = (k1 * (c.X - d.X) - (a.X - b.X) * k2) / den;
        var y = ((b.Y - a.Y) * k2 - k1 * (d.Y - c.Y)) / den;
        // The point so far is where the endless lines meet; ending the first segment at (1,0)
        // still gives x = 2, which is rejected here.
        if (!Within(x, a.X, b.X) || !Within(x, c.X, d.X) || !Within(y, a.Y, b.Y) || !Within(y, c.Y, d.Y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    private static bool Within(float v, float e1, float e2) => v >= MathF.Min(e1, e2) && v <= MathF.Max(e1, e2);

    public override void Release()
    {
        IsDestroyed = false;
        // Raises Version before the box can be reused, so a view holding the older count cannot
        // mark its next user's box.
        Released();
        Main.MainEntry.ClassObjectPool.Enqueue(this);
    }
}
