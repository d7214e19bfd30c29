using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A rectangle, centred on its object (plus <see cref="Offset"/>), outside which the sprite renderers of the same
/// object that are set to <see cref="SpriteMaskInteraction.VisibleInsideMask"/> are cut away while the mask is enabled.
/// The cut is axis-aligned: a rotated sprite is drawn whole.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    /// <summary>Size in local units (scaled with the object).</summary>
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
}

public enum SpriteMaskInteraction
{
    None = 0,
    VisibleInsideMask = 1,
}
