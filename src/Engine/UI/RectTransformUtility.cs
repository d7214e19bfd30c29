using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between UI screen coordinates (pixels from the bottom-left, Y up; the UI's world space), rectangles'
/// local spaces and the scene camera.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A UI screen point in <paramref name="rect"/>'s local space; false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        var m = rect.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a UI screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var p)) return false;
        var r = rect.Rect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>Where a scene point shows in UI screen coordinates through <paramref name="camera"/>.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 worldPosition)
    {
        var window = camera.WorldToScreen(worldPosition);
        return UISystem.Current.FromWindow(window);
    }

    /// <summary>The scene point under a UI screen point through <paramref name="camera"/>.</summary>
    public static Vector3 ScreenPointToWorld(Camera camera, Vector2 screenPoint) =>
        camera.ScreenToWorld(UISystem.Current.ToWindow(screenPoint));

    /// <summary>A world-space (UI) position's point in UI screen coordinates: the same point, since the UI draws 1:1.</summary>
    public static Vector2 UIWorldToScreenPoint(Vector3 uiWorld) => new(uiWorld.X, uiWorld.Y);
}
