using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Clips everything under it to its rectangle (a scroll view's viewport): drawn through scissor commands, and
/// the pointer does not hit what lies outside. Clipping is axis-aligned on screen.
/// </summary>
public sealed class RectMask : Behaviour
{
    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt._mask = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt._mask, this)) rt._mask = null;
    }
}
