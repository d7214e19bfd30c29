using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Fonts;

/// <summary>Raylib's small built-in bitmap font (ASCII only), used when no font file is configured or loads.</summary>
internal sealed class BuiltinFont : IDeviceFont
{
    public float LineHeight(float fontSize) => fontSize > 0 ? fontSize : 0f;

    public Vector2 Measure(string text, float fontSize, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return new Vector2(0, LineHeight(fontSize));
        var size = RL.MeasureTextEx(RL.GetFontDefault(), text, fontSize, spacing);
        return new Vector2(size.X, fontSize);
    }

    public void Draw(in RenderCommand c)
    {
        if (c.DrawnText.IsEmpty || !(c.FontSize > 0) || c.Color.A == 0) return;
        var tint = new Raylib_cs.Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        // Top-left at Dest.Position when unrotated; turns about Dest.Position + Origin.
        // raylib's own font takes a whole string: a prefix or a char buffer is copied (this fallback draws only when no face loaded).
        var text = c.Text is { } whole && c.DrawnText.Length == whole.Length ? whole : c.DrawnText.ToString();
        RL.DrawTextPro(RL.GetFontDefault(), text, c.Dest.Position + c.Origin, c.Origin, c.Rotation, c.FontSize, c.Spacing, tint);
    }

    public void Dispose() { }
}
