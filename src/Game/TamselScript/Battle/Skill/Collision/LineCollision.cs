/*
 * Casts a ray and copies the colliders it hits into the buffer that Run passes.
 */
using System.Numerics;
using Engine.Physics2D;

namespace TamselScript.Battle;

/// <summary>An area query along a ray: the colliders it crosses, nearest first.</summary>
public sealed class LineCollision : CollisionBase
{
    /// <summary>
    /// As long as the base's result buffer, so an index here fits there too.
    /// </summary>
    private readonly RaycastHit2D[] _hits = new RaycastHit2D[BufferSize];

    public Vector2 Origin;
    public Vector2 Direction;
    public float Distance;

    protected override int Query(PhysicsWorld2D physics, Span<Collider2D> results)
    {
        var n = physics.Raycast(Origin, Direction, Distance, LayerMask, _hits);
        for (var i = 0; i < n; i++)
        {
            results[i] = _hits[i].Collider!;
            // Emptied so the reused buffer holds no collider between runs.
            _hits[i] = default;
        }
        return n;
    }
}
