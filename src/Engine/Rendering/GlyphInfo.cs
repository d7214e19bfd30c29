using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where a character sits in a font's texture and how it lays out: the box in pixels from the pen on the
/// baseline (y up), the advance to the next pen position, and the box's corners in texture coordinates
/// (0..1, origin top-left). A character without a bitmap (a space) has an empty box and no texture.
/// </summary>
public readonly record struct GlyphInfo(
    float MinX, float MaxX, float MinY, float MaxY, float Advance,
    Vector2 UvTopLeft, Vector2 UvTopRight, Vector2 UvBottomRight, Vector2 UvBottomLeft,
    ITexture? Texture);
