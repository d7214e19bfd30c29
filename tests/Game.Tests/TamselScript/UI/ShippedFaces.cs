using System.Numerics;
using Engine.Raylib.Fonts;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// The shipped faces' own advances, in the window's fallback order and em scale, so a headless label wraps where the
/// window's does (the headless host's stand-in font has other widths).
/// </summary>
internal sealed class ShippedFaces : IFont
{
    private static readonly string[] s_files = ["NotoSans-Regular.ttf", "DroidSansFallbackFull.ttf", "NanumGothic.ttf", "NotoSansThai-Regular.ttf"];
    private static readonly Lazy<FontFaceSet> s_faces = new(() =>
        new FontFaceSet(s_files.Select(f => TrueTypeFace.Load(Path.Combine(TestHost.RepoContent, "fonts", f))).ToList()));

    private readonly FontFaceSet _faces = s_faces.Value;
    private readonly float _emPerSize;
    private readonly float _linePerSize;

    public ShippedFaces()
    {
        var p = _faces.Primary;
        float height = p.Ascender - p.Descender;
        _emPerSize = p.UnitsPerEm / height;
        _linePerSize = (height + Math.Max(0, p.LineGap)) / height;
    }

    public float LineHeight(float fontSize) => fontSize > 0 ? fontSize * _linePerSize : 0f;

    public Vector2 Measure(string text, float fontSize, float spacing = 0f)
    {
        var em = fontSize * _emPerSize;
        var pen = 0f;
        var first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            // Joiners, soft hyphens and marks of direction take no room in the window either.
            if (cp < 0x20 || cp is >= 0x7F and < 0xA0 or 0xAD or >= 0x200B and <= 0x200F or >= 0x2028 and <= 0x202E
                or >= 0x2060 and <= 0x2064 or >= 0xFE00 and <= 0xFE0F or 0xFEFF) continue;
            var r = _faces.Resolve(cp);
            var advance = r.Found ? _faces.Faces[r.Face].AdvanceWidth(r.Glyph) * em / _faces.Faces[r.Face].UnitsPerEm : 0.6f * em;
            if (advance > 0)
            {
                if (!first) pen += spacing;
                first = false;
            }
            pen += advance;
        }
        return new Vector2(pen, LineHeight(fontSize));
    }

    public void Dispose() { }
}
