namespace Engine.Effects;

/// <summary>Where particles are born and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in a random direction in the plane.</summary>
    Point,
    /// <summary>Inside a circle of the radius, moving outward.</summary>
    Circle,
    /// <summary>Along a base of the radius across X, moving inside a cone of the angle about +Y.</summary>
    Cone,
    /// <summary>Inside a box of the size, moving along +Y.</summary>
    Box,
    /// <summary>On an arc of the radius about +X, the angle to each side, moving outward: a swept blade's edge.</summary>
    Arc,
}
