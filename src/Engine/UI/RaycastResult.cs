/*
 * Carries a hit graphic with its ordering numbers; a default value has no graphic and is invalid.
 */
using Engine.Objects;

namespace Engine.UI;

/// <summary>A graphic under the pointer.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, int SortingOrder, int DrawIndex)
{
    public SceneObject? SceneObject => Graphic is null ? null : Graphic.SceneObject;
    public bool IsValid => Graphic is not null;
}
