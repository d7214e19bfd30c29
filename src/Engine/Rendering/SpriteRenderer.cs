using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its transform, scaled and rotated (about Z) with it.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;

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
        var rotation = -MathUtil.ZDegrees(t.Rotation);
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
        Add(list, cmd, cameraRank);
    }
}
