using System.Numerics;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>
/// A light blocking shape the team's movement respects, outside the physics engine; pooled. Its owner marks it
/// destroyed, and the obstacle system drops and releases it at its next tick (until then it still answers).
/// </summary>
public abstract class WorldObstacle
{
    public Vector2 Position;
    public bool IsDestroyed;
    /// <summary>Counts the shape's trips back to the pool: an owner holding an older count no longer owns it.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the shape for removal when <paramref name="version"/> is still its own.</summary>
    public void MarkDestroyed(int version)
    {
        if (version == Version) IsDestroyed = true;
    }

    protected void Released() => Version++;

    /// <summary>Where the segment first meets the shape, seen from <paramref name="from"/>.</summary>
    public abstract bool Intersects(Vector2 from, Vector2 to, out Vector2 hit);
    public abstract bool Contains(Vector2 point);
    /// <summary>Back to the class-object pool.</summary>
    public abstract void Release();
}
