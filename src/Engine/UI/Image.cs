using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced,
    /// <summary>The sprite repeated at its own size.</summary>
    Tiled,
    /// <summary>Part of the sprite, by <see cref="Image.FillAmount"/> (bars, cool-downs).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain colour without one). The override sprite, when set, is drawn in place of the sprite.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>Sprite pixels per canvas unit at a sprite's default 100 pixels per world unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    [Serialized] private Sprite? m_Sprite;
    [Serialized] private ImageType m_Type;
    [Serialized] private bool m_PreserveAspect;
    [Serialized] private bool m_FillCenter = true;
    [Serialized] private FillMethod m_FillMethod = FillMethod.Radial360;
    [Serialized] private int m_FillOrigin;
    [Serialized] private float m_FillAmount = 1f;
    [Serialized] private bool m_FillClockwise = true;
    [Serialized] private float m_PixelsPerUnitMultiplier = 1f;
    [Serialized] private bool m_FillWindow;
    [Serialized] private bool m_FillWindowWidth;

    private Sprite? _overrideSprite;

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set (a grey look, a swapped state).</summary>
    public Sprite? OverrideSprite { get => _overrideSprite ?? m_Sprite; set => _overrideSprite = value; }

    /// <summary>The sprite being drawn.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? m_Sprite;

    public ImageType Type { get => m_Type; set => m_Type = value; }
    public bool PreserveAspect { get => m_PreserveAspect; set => m_PreserveAspect = value; }
    public bool FillCenter { get => m_FillCenter; set => m_FillCenter = value; }
    public FillMethod FillMethod { get => m_FillMethod; set => m_FillMethod = value; }
    public int FillOrigin { get => m_FillOrigin; set => m_FillOrigin = value; }
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = Math.Clamp(value, 0f, 1f); }
    public bool FillClockwise { get => m_FillClockwise; set => m_FillClockwise = value; }
    public float PixelsPerUnitMultiplier { get => m_PixelsPerUnitMultiplier; set => m_PixelsPerUnitMultiplier = MathF.Max(0.01f, value); }

    /// <summary>
    /// A plain colour (no sprite) drawn and hit over the whole window, also beside a canvas boxed narrower than the
    /// window: the dim behind a modal form, so the world beside the box does not stay bright and clickable.
    /// </summary>
    public bool FillWindow { get => m_FillWindow; set => m_FillWindow = value; }

    /// <summary>
    /// A plain colour (no sprite) drawn across the whole window's width at its own height: a letterbox bar beside a
    /// canvas boxed narrower than the window.
    /// </summary>
    public bool FillWindowWidth { get => m_FillWindowWidth; set => m_FillWindowWidth = value; }

    private bool FillsWindow => m_FillWindow && ActiveSprite is null && m_Type != ImageType.Filled;
    private bool FillsWindowWidth => m_FillWindowWidth && ActiveSprite is null && m_Type != ImageType.Filled;

    public override bool HitTest(Vector2 localPoint) => FillsWindow || base.HitTest(localPoint);

    /// <summary>The active sprite's size in canvas units.</summary>
    public Vector2 NativeSize
    {
        get
        {
            var s = ActiveSprite;
            if (s is null) return Vector2.Zero;
            var k = ReferencePixelsPerUnit / s.PixelsPerUnit;
            return new Vector2(s.Rect.Width * k, s.Rect.Height * k);
        }
    }

    public override void SetNativeSize()
    {
        if (ActiveSprite is null || RectTransform is not { } rt) return;
        var size = NativeSize;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    protected internal override void OnDraw(UIPainter painter)
    {
        var rt = RectTransform!;
        var rect = rt.Rect;
        var color = DrawColor(painter);
        var sprite = _tintSource is { } owner && owner.IsActiveAndEnabled ? owner.StateSprite(painter.GroupsInteractable) ?? ActiveSprite : ActiveSprite;
        switch (m_Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                DrawSliced(painter, sprite, rect, color);
                break;
            case ImageType.Tiled when sprite is not null:
                DrawTiled(painter, sprite, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(painter, sprite, Fit(sprite, rect), color);
                break;
            default:
                if (sprite is null) painter.FillRect(FillsWindow ? WindowRect(rt, painter.ScreenSize, rect) : FillsWindowWidth ? WindowWidth(rt, painter.ScreenSize, rect) : rect, color);
                else painter.DrawSprite(sprite, Fit(sprite, rect), color);
                break;
        }
    }

    private static RectF WindowWidth(RectTransform rt, Vector2 screen, RectF rect)
    {
        var wide = WindowRect(rt, screen, rect);
        return new RectF(wide.X, rect.Y, wide.Width, rect.Height);
    }

    private RectF Fit(Sprite? sprite, RectF rect)
    {
        if (!m_PreserveAspect || sprite is null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = RectTransform!.Pivot;
        if (aspect > rectAspect)
        {
            var h = rect.Width / aspect;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * aspect;
        return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    private void DrawSliced(UIPainter painter, Sprite sprite, RectF rect, Color color)
    {
        var src = sprite.Rect;
        var b = sprite.Border; // left, bottom, right, top in texels
        var k = ReferencePixelsPerUnit / sprite.PixelsPerUnit / m_PixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders shrink together when the rectangle is smaller than they are.
        if (l + r > rect.Width && l + r > 0) { var f = rect.Width / (l + r); l *= f; r *= f; }
        if (bo + t > rect.Height && bo + t > 0) { var f = rect.Height / (bo + t); bo *= f; t *= f; }

        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
        // Texel columns left to right, rows top to bottom (texture space has Y down).
        Span<float> us = stackalloc float[] { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        Span<float> vs = stackalloc float[] { src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !m_FillCenter) continue;
                var local = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                painter.DrawTexture(sprite.Texture, source, local, color);
            }
        }
    }

    private void DrawTiled(UIPainter painter, Sprite sprite, RectF rect, Color color)
    {
        var k = ReferencePixelsPerUnit / sprite.PixelsPerUnit / m_PixelsPerUnitMultiplier;
        var tileW = sprite.Rect.Width * k;
        var tileH = sprite.Rect.Height * k;
        if (tileW <= 0 || tileH <= 0) return;
        // Keep a huge rectangle with a tiny sprite from flooding the frame.
        const int maxTiles = 2048;
        var nx = (int)MathF.Ceiling(rect.Width / tileW);
        var ny = (int)MathF.Ceiling(rect.Height / tileH);
        if ((long)nx * ny > maxTiles)
        {
            painter.DrawSprite(sprite, rect, color);
            return;
        }
        var src = sprite.Rect;
        for (var j = 0; j < ny; j++)
        {
            var y = rect.Y + j * tileH;
            var h = MathF.Min(tileH, rect.YMax - y);
            for (var i = 0; i < nx; i++)
            {
                var x = rect.X + i * tileW;
                var w = MathF.Min(tileW, rect.XMax - x);
                // Partial tiles show the sprite's left and bottom part.
                var source = new RectF(src.X, src.YMax - src.Height * (h / tileH), src.Width * (w / tileW), src.Height * (h / tileH));
                painter.DrawTexture(sprite.Texture, source, new RectF(x, y, w, h), color);
            }
        }
    }

    private void DrawFilled(UIPainter painter, Sprite? sprite, RectF rect, Color color)
    {
        var amount = m_FillAmount;
        if (amount <= 0f) return;
        var src = sprite?.Rect ?? default;
        if (m_FillMethod == FillMethod.Radial360)
        {
            var start = (m_FillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
            painter.DrawRadial(sprite?.Texture, src, rect, color, amount, start, m_FillClockwise);
            return;
        }
        RectF local, source;
        if (m_FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var fromRight = m_FillOrigin == 1;
            local = new RectF(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            var sw = src.Width * amount;
            source = new RectF(fromRight ? src.XMax - sw : src.X, src.Y, sw, src.Height);
        }
        else
        {
            var h = rect.Height * amount;
            var fromTop = m_FillOrigin == 1;
            local = new RectF(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
            var sh = src.Height * amount;
            // Texture rows run top-down: the bottom of the image is the end of the region.
            source = new RectF(src.X, fromTop ? src.Y : src.YMax - sh, src.Width, sh);
        }
        if (sprite is null) painter.FillRect(local, color);
        else painter.DrawTexture(sprite.Texture, source, local, color);
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float PreferredWidth => ActiveSprite is null ? 0f : NativeSize.X;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => ActiveSprite is null ? 0f : NativeSize.Y;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
