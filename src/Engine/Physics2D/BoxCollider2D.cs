using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A box centred on its object plus <see cref="Collider2D.Offset"/>, turned with the object about z and scaled with it.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Size in local units.</summary>
    public Vector2 Size { get => _size; set { _size = value; Changed(); } }

    internal override bool IsCircle => false;

    internal override void BuildWorldShape(in Matrix4x4 m)
    {
        EnsurePoints(4, 1);
        var h = _size / 2f;
        var o = Offset;
        WorldPoints[0] = Apply(m, new Vector2(o.X - h.X, o.Y - h.Y));
        WorldPoints[1] = Apply(m, new Vector2(o.X + h.X, o.Y - h.Y));
        WorldPoints[2] = Apply(m, new Vector2(o.X + h.X, o.Y + h.Y));
        WorldPoints[3] = Apply(m, new Vector2(o.X - h.X, o.Y + h.Y));
        PathEnds[0] = 4;
        WorldCenter = Apply(m, o);
    }
}
