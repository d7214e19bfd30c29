using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

public enum ShapeKind { Rectangle, RectangleOutline, Circle, Line }

/// <summary>A flat shape in world units: a box of <see cref="Size"/>, a circle of radius Size.X, or a line to <see cref="LineEnd"/>.</summary>
public class ShapeRenderer : Renderer
{
    public ShapeKind Shape = ShapeKind.Rectangle;
    public Vector2 Size = Vector2.One;
    /// <summary>Line end relative to the transform, in world units.</summary>
    public Vector2 LineEnd = Vector2.UnitX;
    /// <summary>Outline and line thickness in world units.</summary>
    public float Thickness = 0.05f;

    public override bool DrawsPropertyBlock => false;

    /// <summary>Whether a shape lies wholly outside the screen (a rotated box by its circumscribed circle): it is not drawn.</summary>
    // Half a box's diagonal and its outline: how far from its centre it can reach, turned any way.
    private static float Reach(float width, float height, float thickness) => MathF.Sqrt(width * width + height * height) / 2 + thickness;

    internal static bool OffScreen(in CameraView view, in RenderCommand cmd)
    {
        float minX, minY, maxX, maxY;
        switch (cmd.Kind)
        {
            case RenderCommandKind.Circle:
                (minX, minY, maxX, maxY) = (cmd.Dest.X - cmd.Thickness, cmd.Dest.Y - cmd.Thickness, cmd.Dest.X + cmd.Thickness, cmd.Dest.Y + cmd.Thickness);
                break;
            case RenderCommandKind.Line:
                (minX, maxX) = (MathF.Min(cmd.Dest.X, cmd.Point2.X) - cmd.Thickness, MathF.Max(cmd.Dest.X, cmd.Point2.X) + cmd.Thickness);
                (minY, maxY) = (MathF.Min(cmd.Dest.Y, cmd.Point2.Y) - cmd.Thickness, MathF.Max(cmd.Dest.Y, cmd.Point2.Y) + cmd.Thickness);
                break;
            default:
                var cx = cmd.Kind == RenderCommandKind.RectangleLines ? cmd.Dest.X + cmd.Dest.Width / 2 : cmd.Dest.X;
                var cy = cmd.Kind == RenderCommandKind.RectangleLines ? cmd.Dest.Y + cmd.Dest.Height / 2 : cmd.Dest.Y;
                var r = Reach(cmd.Dest.Width, cmd.Dest.Height, cmd.Thickness);
                (minX, minY, maxX, maxY) = (cx - r, cy - r, cx + r, cy + r);
                break;
        }
        return maxX < 0 || maxY < 0 || minX > view.ScreenWidth || minY > view.ScreenHeight;
    }

    // The shape's reach about its transform, as Emit measures it before letting it go off the screen; the pixel
    // the thinnest outline keeps is within the render system's margin. Its fields are plain, so the box holds only
    // while they are what they were when it was taken.
    private ShapeKind _boxShape;
    private Vector2 _boxSize, _boxLineEnd;
    private float _boxThickness;

    internal override bool BoxesView => true;

    internal override bool TryViewBox(out Vector2 min, out Vector2 max, out bool farWork)
    {
        farWork = false;
        var t = Transform;
        var scale = t.LossyScale;
        var p = t.Position;
        var at = new Vector2(p.X, p.Y);
        (_boxShape, _boxSize, _boxLineEnd, _boxThickness) = (Shape, Size, LineEnd, Thickness);
        var thickness = MathF.Abs(Thickness);
        if (Shape == ShapeKind.Line)
        {
            var end = t.TransformPoint(new Vector3(LineEnd, 0));
            min = Vector2.Min(at, new Vector2(end.X, end.Y)) - new Vector2(thickness);
            max = Vector2.Max(at, new Vector2(end.X, end.Y)) + new Vector2(thickness);
            return true;
        }
        var reach = Shape == ShapeKind.Circle
            ? Size.X * MathF.Abs(scale.X)
            : Reach(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y), thickness);
        reach = MathF.Abs(reach);
        (min, max) = (at - new Vector2(reach), at + new Vector2(reach));
        return float.IsFinite(reach);
    }

    internal override bool ChecksViewBox => true;

    internal override bool ViewBoxHolds() => Shape == _boxShape && Size == _boxSize && LineEnd == _boxLineEnd && Thickness == _boxThickness;

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        if (Color.A == 0) return;
        var t = Transform;
        var scale = t.LossyScale;
        var p = view.WorldToScreen(t.Position);
        var ppu = view.PixelsPerUnit;
        // A land holds hundreds of shapes off the screen: a box or circle wholly off it is let go before its command
        // is filled, by the same reach the test after filling uses.
        if (Shape is ShapeKind.Circle or ShapeKind.Rectangle)
        {
            var reach = Shape == ShapeKind.Circle ? Size.X * MathF.Abs(scale.X) * ppu : Reach(Size.X * MathF.Abs(scale.X) * ppu, Size.Y * MathF.Abs(scale.Y) * ppu, MathF.Max(1f, Thickness * ppu));
            if (p.X + reach < 0 || p.Y + reach < 0 || p.X - reach > view.ScreenWidth || p.Y - reach > view.ScreenHeight) return;
        }
        // Filled in its place in the list and taken back when it falls off the screen.
        ref var cmd = ref Push(list, cameraRank);
        switch (Shape)
        {
            case ShapeKind.Circle:
                cmd.Kind = RenderCommandKind.Circle;
                cmd.Dest = new RectF(p.X, p.Y, 0, 0);
                cmd.Thickness = Size.X * MathF.Abs(scale.X) * ppu;
                break;
            case ShapeKind.Line:
                cmd.Kind = RenderCommandKind.Line;
                cmd.Dest = new RectF(p.X, p.Y, 0, 0);
                cmd.Point2 = view.WorldToScreen(t.TransformPoint(new Vector3(LineEnd, 0)));
                cmd.Thickness = MathF.Max(1f, Thickness * ppu);
                break;
            default:
                var w = Size.X * MathF.Abs(scale.X) * ppu;
                var h = Size.Y * MathF.Abs(scale.Y) * ppu;
                cmd.Kind = Shape == ShapeKind.RectangleOutline ? RenderCommandKind.RectangleLines : RenderCommandKind.Rectangle;
                cmd.Dest = Shape == ShapeKind.RectangleOutline ? new RectF(p.X - w / 2, p.Y - h / 2, w, h) : new RectF(p.X, p.Y, w, h);
                cmd.Origin = new Vector2(w / 2, h / 2);
                cmd.Rotation = -MathUtil.ZDegrees(t.Rotation);
                cmd.Thickness = MathF.Max(1f, Thickness * ppu);
                break;
        }
        if (OffScreen(view, cmd))
        {
            list.Pop();
            return;
        }
        cmd.Color = Color;
    }
}
