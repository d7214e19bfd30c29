using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// One ray hit: the collider, the point where the ray entered it, the surface normal there, and the distance from the
/// origin. A ray that starts inside a collider hits it at the origin with distance 0 and the normal facing back along the ray.
/// </summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    /// <summary>Distance as a fraction of the ray length (0..1).</summary>
    public float Fraction;

    public readonly bool IsHit => Collider is not null;
}
