/*
 * Paints up to four strips around the bounds of another rectangle and answers hit tests against
 * the same hole. Refresh converts those bounds into the mask's own space and stores the corners.
 * Drawing and hit testing both call it first, so they follow a hole that has moved since the last
 * frame. HollowOutMaskBtn builds on this and turns PassInside off.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A dark frame placed in a form's layout around a fixed inner rectangle: touches inside the hole reach what lies
/// below, touches on the frame are caught. Without an inner rectangle it is a plain dark rectangle.
/// </summary>
public class HollowOutMask : Graphic
{
    [Serialized] public RectTransform? inner_trans;
    [Serialized] public bool realtimeRefresh;

    private Vector2 _innerMin;
    private Vector2 _innerMax;
    private Vector2 _outerMin;
    private Vector2 _outerMax;

    /// <summary>Touches inside the hole pass through.</summary>
    public bool PassInside { get; set; } = true;

    /// <summary>
    /// Holds the corners of the last Refresh, so it can lag behind a moving inner rectangle unless
    /// realtimeRefresh is on.
    /// </summary>
    public RectF InnerLocal => RectF.FromMinMax(_innerMin, _innerMax);

    protected override void OnCreate()
    {
        base.OnCreate();
        Color = new Color(0, 0, 0, 217);
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (realtimeRefresh) Refresh();
    }

    /// <summary>Takes the inner rectangle's corners in the mask's own space.</summary>
    public void Refresh()
    {
        if (inner_trans is null || RectTransform is not { } own) return;
        var r = own.Rect;
        _outerMin = new Vector2(r.X, r.Y);
        _outerMax = new Vector2(r.X + r.Width, r.Y + r.Height);
        var b = inner_trans.WorldBounds;
        var a = ToLocal(own, new Vector2(b.X, b.Y));
        var c = ToLocal(own, new Vector2(b.XMax, b.YMax));
        // A flipped or rotated transform can swap the two corners, so they are sorted again for
        // the range tests.
        _innerMin = Vector2.Min(a, c);
        _innerMax = Vector2.Max(a, c);
    }

    public override bool HitTest(Vector2 localPoint)
    {
        if (!base.HitTest(localPoint)) return false;
        if (inner_trans is null || !PassInside) return true;
        Refresh();
        return !(localPoint.X >= _innerMin.X && localPoint.X <= _innerMax.X && localPoint.Y >= _innerMin.Y && localPoint.Y <= _innerMax.Y);
    }

    protected override void OnDraw(UIPainter painter)
    {
        if (RectTransform is not { } rt) return;
        var r = rt.Rect;
        var color = DrawColor(painter);
        if (inner_trans is null)
        {
            painter.FillRect(r, color);
            return;
        }
        Refresh();
        // Clamping keeps the strips within the mask when the hole sticks out of it.
        var x0 = Math.Clamp(_innerMin.X, r.X, r.XMax);
        var x1 = Math.Clamp(_innerMax.X, r.X, r.XMax);
        var y0 = Math.Clamp(_innerMin.Y, r.Y, r.YMax);
        var y1 = Math.Clamp(_innerMax.Y, r.Y, r.YMax);
        // For a 100 by 100 mask at the origin with a hole from (20, 30) to (60, 50), the strips
        // measure 100x30, 100x50, 20x20 and 40x20, without overlap that would darken twice.
        Fill(painter, r.X, r.Y, r.Width, y0 - r.Y, color);
        Fill(painter, r.X, y1, r.Width, r.YMax - y1, color);
        Fill(painter, r.X, y0, x0 - r.X, y1 - y0, color);
        Fill(painter, x1, y0, r.XMax - x1, y1 - y0, color);
    }

    private static void Fill(UIPainter painter, float x, float y, float w, float h, Color color)
    {
        if (w > 0f && h > 0f) painter.FillRect(new RectF(x, y, w, h), color);
    }

    private static Vector2 ToLocal(RectTransform rt, Vector2 world)
    {
        // A transform scaled to zero has no inverse; the point then stays in world coordinates.
        if (!Matrix4x4.Invert(rt.LocalToWorld, out var inverse)) return world;
        var p = Vector3.Transform(new Vector3(world, 0f), inverse);
        return new Vector2(p.X, p.Y);
    }
}
