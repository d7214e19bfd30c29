using System.Numerics;
using Engine.Physics2D;

namespace TamselScript.Battle;

/// <summary>
/// An area query of a fan: the centre, then 11 points on the radius every arc/10 degrees counter-clockwise from the
/// fan's start direction. The fan is aimed so that its middle lies along the aim direction.
/// </summary>
public sealed class SectorCollision : CollisionBase
{
    public const int Segments = 10;

    private readonly Vector2[] _points = new Vector2[Segments + 2];

    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>The fan's path in its own space: (0,0), then the radius points from +x counter-clockwise.</summary>
    public static void Path(float arc, float radius, Span<Vector2> points)
    {
        points[0] = Vector2.Zero;
        for (var k = 0; k <= Segments; k++) points[k + 1] = radius * PlaneMath.FromAngle(k * arc / Segments);
    }

    /// <summary>Places the fan at a centre, its middle along the aim (the start turned back by half the arc).</summary>
    public void ConfigureAndBuild(Vector2 center, Vector2 aim, float arc, float radius)
    {
        Path(arc, radius, _points);
        var start = PlaneMath.Angle(aim) - arc / 2f;
        for (var i = 0; i < _points.Length; i++) _points[i] = center + PlaneMath.Rotate(_points[i], start);
    }

    protected override int Query(PhysicsWorld2D physics, Span<Collider2D> results) => physics.OverlapPolygon(_points, LayerMask, results);
}
