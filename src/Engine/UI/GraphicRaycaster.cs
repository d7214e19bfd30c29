using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics under it (down to the next raycaster). Disabling it makes the subtree ignore
/// input while it stays visible; graphics with no raycaster above them are never hit.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    // Registered for as long as it exists (not only while enabled), so a disabled one still decides for its subtree.
    protected internal override void OnCreate()
    {
        if (Transform is RectTransform rt) rt._raycaster = this;
    }

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt._raycaster, this)) rt._raycaster = null;
    }
}
