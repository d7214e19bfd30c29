using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// An axis-aligned box on the x/y plane, centred on its object plus <see cref="Offset"/> and scaled with it. A trigger
/// only reports overlaps; it never pushes anything. A disabled collider overlaps nothing.
/// </summary>
public sealed class BoxCollider2D : Behaviour
{
    /// <summary>Size in local units.</summary>
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public bool IsTrigger;

    /// <summary>The box in world units (position and lossy scale of the object; rotation is ignored).</summary>
    public RectF Bounds
    {
        get
        {
            var t = Transform;
            var scale = new Vector2(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Y));
            var centre = new Vector2(t.Position.X, t.Position.Y) + Offset * scale;
            var size = Size * scale;
            return new RectF(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        }
    }

    /// <summary>Edges count as inside.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var b = Bounds;
        return IsActiveAndEnabled && point.X >= b.X && point.X <= b.XMax && point.Y >= b.Y && point.Y <= b.YMax;
    }

    public bool Overlaps(BoxCollider2D other) => IsActiveAndEnabled && other.IsActiveAndEnabled && Bounds.Overlaps(other.Bounds);
}
