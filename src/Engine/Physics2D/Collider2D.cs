using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Physics2D;

/// <summary>
/// A shape on the x/y plane attached to an object and placed by its transform (position, z rotation, scale, parents).
/// Live colliders are registered with the runtime's <see cref="PhysicsWorld2D"/>; a trigger only reports overlaps.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 _offset;
    private bool _isTrigger;

    // World shape cache, refreshed by the world when the transform or a shape field changed.
    internal Vector2[] WorldPoints = Array.Empty<Vector2>();
    internal int[] PathEnds = Array.Empty<int>();
    internal int WorldPathCount;
    internal Vector2 WorldCenter;
    internal float WorldRadius;
    internal float MinX, MinY, MaxX, MaxY;
    internal int CachedTransformVersion = -1;
    internal Transform TransformRef = null!;
    internal int ShapeVersion = 1;
    internal int CachedVersion;
    internal int QueryMark;
    internal int WorldIndex = -1;
    internal int CellMinX, CellMinY, CellMaxX, CellMaxY;
    internal bool InOversize;
    // The most grid cells its box can cover at its size, wherever it stands: reserved in the world's grid while it is in it.
    internal int ReservedCells;
    internal int Id;

    public Vector2 Offset { get => _offset; set { _offset = value; Changed(); } }

    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }

    /// <summary>What hits map to (an entity, an actor id); the engine never reads it.</summary>
    public object? Owner { get; set; }

    internal abstract bool IsCircle { get; }

    /// <summary>World bounding box of the shape.</summary>
    public RectF Bounds
    {
        get
        {
            RefreshShape();
            return new RectF(MinX, MinY, MaxX - MinX, MaxY - MinY);
        }
    }

    /// <summary>Edges count as inside. A collider that is not live contains nothing.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled) return false;
        RefreshShape();
        return ShapeMath2D.ShapeContains(this, point);
    }

    /// <summary>
    /// Colliders the filter accepts that overlap this one (itself excluded) into <paramref name="results"/>;
    /// returns how many were written, at most its length.
    /// </summary>
    public int Overlap(ContactFilter2D filter, Span<Collider2D> results) =>
        IsActiveAndEnabled ? EngineRuntime.Current.Physics.OverlapCollider(this, filter, results) : 0;

    /// <summary>True when both are live and their shapes touch.</summary>
    public bool Overlaps(Collider2D other)
    {
        if (!IsActiveAndEnabled || !other.IsActiveAndEnabled) return false;
        RefreshShape();
        other.RefreshShape();
        return ShapeMath2D.CollidersOverlap(this, other);
    }

    /// <summary>Marks the cached world shape stale after a shape field changed.</summary>
    protected void Changed()
    {
        ShapeVersion++;
        Transform.ChangeCount++;
    }

    /// <summary>Writes the world shape from the object's matrix: a circle (centre, radius) or polygon paths.</summary>
    internal abstract void BuildWorldShape(in Matrix4x4 m);

    internal void RefreshShape()
    {
        var t = OwnerOrNull?.Transform;
        var tv = t?.Version ?? 0;
        if (CachedVersion == ShapeVersion && CachedTransformVersion == tv) return;
        var m = t is null ? Matrix4x4.Identity : t.LocalToWorld;
        CachedTransformVersion = tv;
        CachedVersion = ShapeVersion;
        BuildWorldShape(m);
        if (IsCircle)
        {
            MinX = WorldCenter.X - WorldRadius; MaxX = WorldCenter.X + WorldRadius;
            MinY = WorldCenter.Y - WorldRadius; MaxY = WorldCenter.Y + WorldRadius;
            return;
        }
        var n = WorldPathCount == 0 ? 0 : PathEnds[WorldPathCount - 1];
        if (n == 0) { MinX = MaxX = m.Translation.X; MinY = MaxY = m.Translation.Y; return; }
        MinX = MinY = float.MaxValue; MaxX = MaxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = WorldPoints[i];
            if (p.X < MinX) MinX = p.X;
            if (p.X > MaxX) MaxX = p.X;
            if (p.Y < MinY) MinY = p.Y;
            if (p.Y > MaxY) MaxY = p.Y;
        }
    }

    internal ReadOnlySpan<Vector2> Path(int index)
    {
        var start = index == 0 ? 0 : PathEnds[index - 1];
        return new ReadOnlySpan<Vector2>(WorldPoints, start, PathEnds[index] - start);
    }

    /// <summary>Sizes the point cache for paths of the given lengths (no allocation once big enough).</summary>
    internal void EnsurePoints(int total, int paths)
    {
        if (WorldPoints.Length < total) WorldPoints = new Vector2[total];
        if (PathEnds.Length < paths) PathEnds = new int[paths];
        WorldPathCount = paths;
    }

    protected internal override void OnEnable() => EngineRuntime.Current.Physics.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current.Physics.Remove(this);

    internal static Vector2 Apply(in Matrix4x4 m, Vector2 local) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
}
