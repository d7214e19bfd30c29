using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its transform, scaled and rotated (about Z) with it.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Whether an enabled <see cref="SpriteMask"/> on this object cuts the sprite.</summary>
    public SpriteMaskInteraction MaskInteraction;

    // Most sprites keep their rotation from frame to frame; the angle costs an atan2 to recompute.
    private Quaternion _angleOf = Quaternion.Identity;
    private float _angle;
    // The axes the shares below were worked out for (none at first: NaN equals nothing).
    private Vector3 _axisXOf = new(float.NaN), _axisYOf = new(float.NaN);
    private float _inPlaneX, _inPlaneY, _spread;

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A == 0) return;
        var t = Transform;
        ref readonly var m = ref t.WorldMatrix;
        var scale = t.LossyScale;
        var pos = m.Translation;
        // A sprite turned about x or y (out of the screen plane) shows foreshortened; edge-on it draws nothing. Most
        // keep their axes from frame to frame, and the roots and quotients behind these waited on one another.
        var (axisX, axisY) = (new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        if (axisX != _axisXOf || axisY != _axisYOf)
        {
            (_axisXOf, _axisYOf) = (axisX, axisY);
            (_inPlaneX, _inPlaneY, _spread) = (InPlane(m.M11, m.M12, m.M13), InPlane(m.M21, m.M22, m.M23), Spread(m.M11, m.M12, m.M21, m.M22));
        }
        var w = sprite.Rect.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * view.PixelsPerUnit * _inPlaneX;
        var h = sprite.Rect.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * view.PixelsPerUnit * _inPlaneY * _spread;
        if (w < 0.01f || h < 0.01f) return;
        var screen = view.WorldToScreen(pos);
        var q = t.Rotation;
        if (q != _angleOf)
        {
            _angleOf = q;
            _angle = -MathUtil.ZDegrees(q);
        }
        var rotation = _angle;
        // Filled in its place in the list: a command is too big to build here and copy there.
        ref var cmd = ref list.Push(cameraRank, SortingLayerOrder, SortingOrder, pos.Z, pos.Y);
        cmd.Kind = RenderCommandKind.Texture;
        cmd.Texture = sprite.Texture;
        cmd.Source = sprite.Rect;
        cmd.Dest = new RectF(screen.X, screen.Y, w, h);
        cmd.Origin = new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h);
        cmd.Rotation = rotation;
        cmd.Color = Effects.Light2D.Tint(Color, pos, SceneObject.Layer);
        cmd.FlipX = FlipX ^ (scale.X < 0);
        cmd.FlipY = FlipY ^ (scale.Y < 0);
        // The slot comes cleared: a reference stored into the list costs a write barrier, a null one nothing to skip.
        if (DrawMaterial is { } material) cmd.Material = material;
        if (PropertyBlock is { } block) cmd.Properties = block;
        if (MaskInteraction == SpriteMaskInteraction.VisibleInsideMask && rotation == 0f
            && SceneObject.GetComponent<SpriteMask>() is { IsActiveAndEnabled: true } mask && !Cut(ref cmd, mask, view, scale))
            list.Pop();
    }

    /// <summary>How much of an axis lies in the screen plane: 1 for an unturned sprite, 0 edge-on.</summary>
    private static float InPlane(float x, float y, float z)
    {
        var planar = x * x + y * y;
        var full = planar + z * z;
        return full <= 0f ? 0f : MathF.Sqrt(planar / full);
    }

    /// <summary>
    /// The sine of the angle between the two axes on screen: 1 while the sprite lies flat, 0 when a turned part's
    /// axes fall on one line (a rotated arm on a body seen edge-on) and the sprite has no area left.
    /// </summary>
    private static float Spread(float xx, float xy, float yx, float yy)
    {
        var lengths = MathF.Sqrt((xx * xx + xy * xy) * (yx * yx + yy * yy));
        return lengths <= 0f ? 0f : MathF.Abs(xx * yy - xy * yx) / lengths;
    }

    /// <summary>Crops the command to the mask's screen rectangle; false when nothing is left.</summary>
    private bool Cut(ref RenderCommand cmd, SpriteMask mask, in CameraView view, Vector3 scale)
    {
        var d = cmd.Dest;
        var left = d.X - cmd.Origin.X;
        var top = d.Y - cmd.Origin.Y;
        var centre = view.WorldToScreen(mask.Transform.Position + new Vector3(mask.Offset * new Vector2(scale.X, scale.Y), 0f));
        var mw = mask.Size.X * MathF.Abs(scale.X) * view.PixelsPerUnit;
        var mh = mask.Size.Y * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        var x0 = MathF.Max(left, centre.X - mw / 2f);
        var x1 = MathF.Min(left + d.Width, centre.X + mw / 2f);
        var y0 = MathF.Max(top, centre.Y - mh / 2f);
        var y1 = MathF.Min(top + d.Height, centre.Y + mh / 2f);
        if (x1 <= x0 || y1 <= y0 || d.Width <= 0f || d.Height <= 0f) return false;
        var u0 = (x0 - left) / d.Width;
        var u1 = (x1 - left) / d.Width;
        var v0 = (y0 - top) / d.Height;
        var v1 = (y1 - top) / d.Height;
        if (cmd.FlipX) (u0, u1) = (1f - u1, 1f - u0);
        if (cmd.FlipY) (v0, v1) = (1f - v1, 1f - v0);
        var s = cmd.Source;
        cmd.Source = new RectF(s.X + u0 * s.Width, s.Y + v0 * s.Height, (u1 - u0) * s.Width, (v1 - v0) * s.Height);
        cmd.Dest = new RectF(x0, y0, x1 - x0, y1 - y0);
        cmd.Origin = Vector2.Zero;
        return true;
    }
}
