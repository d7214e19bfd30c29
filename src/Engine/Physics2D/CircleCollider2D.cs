using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A circle at its object plus <see cref="Collider2D.Offset"/>; the radius grows with the larger of the x/y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override bool IsCircle => true;

    internal override void BuildWorldShape(in Matrix4x4 m)
    {
        WorldCenter = Apply(m, Offset);
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        WorldRadius = _radius * MathF.Max(sx, sy);
    }
}
