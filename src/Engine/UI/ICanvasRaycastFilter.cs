using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A component on a graphic's object that can refuse a pointer hit the rectangle test accepted (a click area
/// shaped like a polygon). Every filter on the object must accept.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <param name="localPoint">The point in the graphic's rectangle space (canvas units, origin at the pivot).</param>
    /// <param name="screenPoint">The pointer in screen pixels (origin top-left).</param>
    bool IsRaycastLocationValid(Vector2 localPoint, Vector2 screenPoint);
}
