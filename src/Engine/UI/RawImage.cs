/*
 * Fills the node's rectangle with the part of a texture picked by the UV rectangle, or with a flat
 * colour when no texture is set. Both are read at draw time, so the setters only store values.
 */
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>Draws a texture (a picture, a render target) with a UV rectangle (fractions, origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    [Serialized] private ITexture? m_Texture;
    [Serialized] private RectF m_UVRect = new(0f, 0f, 1f, 1f);

    public ITexture? Texture { get => m_Texture; set => m_Texture = value; }
    public RectF UVRect { get => m_UVRect; set => m_UVRect = value; }

    public override void SetNativeSize()
    {
        if (m_Texture is null || RectTransform is not { } rt) return;
        // Only the UV part counts: a 256-pixel-wide texture with UV width 0.5 gives 128.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, m_Texture.Width * m_UVRect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, m_Texture.Height * m_UVRect.Height);
    }

    protected internal override void OnDraw(UIPainter painter)
    {
        var rect = RectTransform!.Rect;
        var color = DrawColor(painter);
        var tex = m_Texture;
        if (tex is null)
        {
            painter.FillRect(rect, color);
            return;
        }
        var uv = m_UVRect;
        // The source rectangle counts from the top, so Y is flipped: UV Y 0 and height 0.25 on 200
        // pixels start at 150.
        var source = new RectF(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        painter.DrawTexture(tex, source, rect, color);
    }
}
