using System.Numerics;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>A circle around <see cref="WorldObstacle.Position"/>; a point on the circle lies outside.</summary>
public sealed class ObstacleCircle : WorldObstacle
{
    public const float DefaultRadius = 0.52f;

    public float Radius = DefaultRadius;

    public static ObstacleCircle Create()
    {
        var circle = Main.MainEntry.ClassObjectPool.Dequeue<ObstacleCircle>();
        circle.IsDestroyed = false;
        circle.Radius = DefaultRadius;
        return circle;
    }

    public override bool Contains(Vector2 point) => Vector2.Distance(Position, point) < Radius;

    public override bool Intersects(Vector2 from, Vector2 to, out Vector2 hit) => SegmentHit(from, to, Position, Radius, out hit);

    /// <summary>
    /// Where the segment crosses the circle, nearest to <paramref name="from"/>; only crossings strictly between the
    /// ends count, so a segment starting inside hits at its exit and one lying wholly inside does not hit.
    /// </summary>
    public static bool SegmentHit(Vector2 from, Vector2 to, Vector2 c, float r, out Vector2 hit)
    {
        hit = Vector2.Zero;
        var d = to - from;
        var a = Vector2.Dot(d, d);
        var b = 2f * Vector2.Dot(d, from - c);
        var cc = from.LengthSquared() + c.LengthSquared() - 2f * Vector2.Dot(from, c) - r * r;
        var disc = b * b - 4f * a * cc;
        if (!(disc > 0f)) return false;
        var root = MathF.Sqrt(disc);
        var t1 = (root - b) / (2f * a);
        var t2 = (-b - root) / (2f * a);
        var ok1 = t1 > 0f && t1 < 1f;
        var ok2 = t2 > 0f && t2 < 1f;
        if (!ok1 && !ok2) return false;
        var p1 = from + t1 * d;
        var p2 = from + t2 * d;
        if (ok1 && ok2) hit = Vector2.DistanceSquared(from, p1) < Vector2.DistanceSquared(from, p2) ? p1 : p2;
        else hit = ok1 ? p1 : p2;
        return true;
    }

    public override void Release()
    {
        Released();
        Main.MainEntry.ClassObjectPool.Enqueue(this);
    }
}
