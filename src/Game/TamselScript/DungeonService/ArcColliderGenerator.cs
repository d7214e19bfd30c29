using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using TamselFramework;

namespace TamselScript.DungeonService;

/// <summary>
/// Hands out sector-shaped polygon colliders for skill areas and takes each back ten seconds later, so a skill that
/// strikes often reuses a handful of objects instead of making one per cast.
/// </summary>
public class ArcColliderGenerator : Behaviour
{
    public const float ReturnDelay = 10f;
    /// <summary>Segments along the arc: 11 points from the start edge to the end edge.</summary>
    public const int ArcSegments = 10;

    public List<Collider2D> UsingColliders { get; } = new();
    public Queue<Collider2D> PooledColliders { get; } = new();

    /// <summary>How the return is scheduled (seconds, action); the game's timers unless a caller sets its own.</summary>
    public Action<float, Action>? Schedule { get; set; }

    private readonly Vector2[] _path = new Vector2[ArcSegments + 2];

    /// <summary>A sector of <paramref name="radius"/> opening <paramref name="angle"/> degrees counter-clockwise from local x, apex at the origin.</summary>
    public PolygonCollider2D? GetSectorCollider(float radius, float angle)
    {
        PolygonCollider2D? collider;
        if (PooledColliders.Count == 0)
        {
            var child = new SceneObject("SectorCollider");
            child.Transform.SetParent(SceneObject.Transform, false);
            collider = child.AddComponent<PolygonCollider2D>();
        }
        else collider = PooledColliders.Dequeue() as PolygonCollider2D;
        if (collider is null) return null;

        SectorPath(radius, angle, _path);
        collider.PathCount = 1;
        collider.SetPath(0, _path);
        UsingColliders.Add(collider);
        var schedule = Schedule ?? ((delay, action) => GameEntry.Time?.CreateDelayAction(delay, action, owner: this));
        schedule(ReturnDelay, () =>
        {
            UsingColliders.Remove(collider);
            PooledColliders.Enqueue(collider);
        });
        return collider;
    }

    /// <summary>The apex, then the arc's points at i × angle / 10 degrees for i = 0..10.</summary>
    public static void SectorPath(float radius, float angle, Span<Vector2> path)
    {
        path[0] = Vector2.Zero;
        for (var i = 0; i <= ArcSegments; i++)
        {
            var theta = i * angle / ArcSegments * MathF.PI / 180f;
            path[i + 1] = new Vector2(radius * MathF.Cos(theta), radius * MathF.Sin(theta));
        }
    }
}
