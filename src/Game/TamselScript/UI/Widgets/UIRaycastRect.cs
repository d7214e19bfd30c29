using Engine.UI;

namespace TamselScript.UI;

/// <summary>An image that draws nothing but still catches the pointer over its whole rectangle (touch areas, blockers).</summary>
public sealed class UIRaycastRect : Image
{
    protected override void OnDraw(UIPainter painter) { }
}
