namespace Engine.Effects;

public enum Light2DKind
{
    /// <summary>Lights everything alike (daylight, night): the ambient level.</summary>
    Global,
    /// <summary>Adds its colour to what lies within its radius, fading toward the edge.</summary>
    Point,
}
