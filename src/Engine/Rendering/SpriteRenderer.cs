using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its transform, scaled and rotated (about Z) with it.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;

    // Most sprites keep their rotation from frame to frame; the angle costs an atan2 to recompute.
    private Quaternion _angleOf = Quaternion.Identity;
    private float _angle;

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A == 0) return;
        var t = Transform;
        var m = t.LocalToWorld;
        var scale = t.LossyScale;
        var pos = m.Translation;
        var w = sprite.Rect.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * view.PixelsPerUnit;
        var h = sprite.Rect.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        var screen = view.WorldToScreen(pos);
        var q = t.Rotation;
        if (q != _angleOf)
        {
            _angleOf = q;
            _angle = -MathUtil.ZDegrees(q);
        }
        var rotation = _angle;
        var cmd = new RenderCommand
        {
            Kind = RenderCommandKind.Texture,
            Texture = sprite.Texture,
            Source = sprite.Rect,
            Dest = new RectF(screen.X, screen.Y, w, h),
            Origin = new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h),
            Rotation = rotation,
            Color = Color,
            FlipX = FlipX ^ (scale.X < 0),
            FlipY = FlipY ^ (scale.Y < 0),
        };
        list.Add(cmd, cameraRank, SortingLayerOrder, SortingOrder, pos.Z);
    }
}
