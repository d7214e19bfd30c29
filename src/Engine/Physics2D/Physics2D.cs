/*
 * Keeps no state: each call looks up the current runtime's world, and span queries return how many
 * entries they wrote, never more than fit.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>The queries of the current runtime's <see cref="PhysicsWorld2D"/>, for code that has no world at hand.</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsWorld2D.AllLayers;

    public static PhysicsWorld2D World => EngineRuntime.Current.Physics;

    public static int OverlapPoint(Vector2 point, int layerMask, Span<Collider2D> results) => World.OverlapPoint(point, layerMask, results);

    public static int OverlapCircle(Vector2 centre, float radius, int layerMask, Span<Collider2D> results) =>
        World.OverlapCircle(centre, radius, layerMask, results);

    /// <summary>
    /// Size is the full extent: (2, 4) unturned reaches 1 and 2 from the centre.
    /// </summary>
    public static int OverlapBox(Vector2 centre, Vector2 size, float angleDegrees, int layerMask, Span<Collider2D> results) =>
        World.OverlapBox(centre, size, angleDegrees, layerMask, results);

    public static int OverlapPolygon(ReadOnlySpan<Vector2> points, int layerMask, Span<Collider2D> results) =>
        World.OverlapPolygon(points, layerMask, results);

    /// <summary>
    /// Direction is normalised, so (0, 5) with distance 2 ends 2 units away.
    /// </summary>
    public static int Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> hits) =>
        World.Raycast(origin, direction, distance, layerMask, hits);

    /// <summary>
    /// An infinite distance scans the whole collider list instead of the grid and leaves Fraction
    /// at 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// Under 1e-6 long, this becomes a point test that writes at most one hit.
    /// </summary>
    public static int Linecast(Vector2 start, Vector2 end, int layerMask, Span<RaycastHit2D> hits) => World.Linecast(start, end, layerMask, hits);

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers) => World.Linecast(start, end, layerMask);

    /// <summary>
    /// Changes trigger contacts both ways, not queries; layers outside 0..31 throw.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);
}
