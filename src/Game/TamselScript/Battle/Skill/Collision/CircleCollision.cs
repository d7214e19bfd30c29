/*
 * Finds the colliders overlapping a circle, whose centre and radius must be set before the base's
 * Run queries.
 */
using System.Numerics;
using Engine.Physics2D;

namespace TamselScript.Battle;

/// <summary>An area query of a circle.</summary>
public sealed class CircleCollision : CollisionBase
{
    public Vector2 Center;
    public float Radius;

    protected override int Query(PhysicsWorld2D physics, Span<Collider2D> results) => physics.OverlapCircle(Center, Radius, LayerMask, results);
}
