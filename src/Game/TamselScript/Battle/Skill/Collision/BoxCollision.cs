using System.Numerics;
using Engine.Physics2D;

namespace TamselScript.Battle;

/// <summary>An area query of a box turned about its centre by an angle in degrees.</summary>
public sealed class BoxCollision : CollisionBase
{
    public Vector2 Center;
    public Vector2 Size;
    public float Angle;

    protected override int Query(PhysicsWorld2D physics, Span<Collider2D> results) => physics.OverlapBox(Center, Size, Angle, LayerMask, results);
}
