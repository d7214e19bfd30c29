using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>One live particle, in its emitter's simulation space (local or world).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds lived so far.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Degrees about Z.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    /// <summary>Size and colour after the over-life curves, as last simulated.</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
