using System.Numerics;
using System.Text;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using GlyphInfo = Engine.Rendering.GlyphInfo;

namespace Engine.Raylib.Fonts;

/// <summary>
/// A font of TrueType faces with per-character fallback: each character comes from the first face whose
/// character map has it. Glyphs are rasterised the first time they are drawn at a size and packed into the
/// device's glyph atlas. Font size is the primary face's ascender-to-descender height in pixels; every face
/// is drawn at the same em size on the primary face's baseline. Measuring and drawing share one layout.
/// </summary>
public sealed unsafe class RaylibFont : IDeviceFont, IGlyphFont
{
    private const float MissingAdvanceEm = 0.6f;

    private readonly GlyphAtlas _atlas;
    private readonly FontFaceSet _faces;
    private readonly float _emPerSize;
    private readonly float _ascentPerSize;
    private readonly float _linePerSize;
    // Room for the glyphs of a game's texts at its few sizes: a word or a number first shown in play grows nothing.
    private readonly Dictionary<long, GlyphSlot> _glyphs = new(GlyphsRoom);

    private const int GlyphsRoom = 1024;
    private int _generation;
    private bool _disposed;

    internal RaylibFont(GlyphAtlas atlas, FontFaceSet faces)
    {
        _atlas = atlas;
        _faces = faces;
        var p = faces.Primary;
        float height = p.Ascender - p.Descender;
        _emPerSize = p.UnitsPerEm / height;
        _ascentPerSize = p.Ascender / height;
        _linePerSize = (height + Math.Max(0, p.LineGap)) / height;
        _atlas.Rebuilt += OnAtlasRebuilt;
    }

    public event Action<IGlyphFont>? TextureRebuilt;

    private void OnAtlasRebuilt() => TextureRebuilt?.Invoke(this);

    public void RequestCharacters(string text, int size)
    {
        if (_disposed || string.IsNullOrEmpty(text) || size <= 0) return;
        var em = size * _emPerSize;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsInvisible(rune.Value) || Rune.IsWhiteSpace(rune)) continue;
            var r = _faces.Resolve(rune.Value);
            if (!r.Found) continue;
            var face = _faces.Faces[r.Face];
            GetSlot(r, face, rune.Value, RasterSize(face, em));
        }
    }

    public bool TryGetGlyph(char character, int size, out GlyphInfo glyph)
    {
        glyph = default;
        if (_disposed || size <= 0 || IsInvisible(character) || char.IsSurrogate(character)) return false;
        var r = _faces.Resolve(character);
        if (!r.Found) return false;
        var face = _faces.Faces[r.Face];
        var em = size * _emPerSize;
        var advance = face.AdvanceWidth(r.Glyph) * em / face.UnitsPerEm;
        // A space has no bitmap; only its advance counts.
        var slot = char.IsWhiteSpace(character) ? new GlyphSlot { Page = -1 } : GetSlot(r, face, character, RasterSize(face, em));
        if (slot.Page < 0)
        {
            glyph = new GlyphInfo(0, 0, 0, 0, advance, default, default, default, default, null);
            return true;
        }
        var k = em / face.UnitsPerEm / slot.RasterScale;
        var minX = slot.OffsetX * k;
        var maxY = -slot.Top * k;
        var s = slot.Source;
        var u0 = s.X / GlyphAtlas.PageSize;
        var v0 = s.Y / GlyphAtlas.PageSize;
        var u1 = (s.X + s.Width) / GlyphAtlas.PageSize;
        var v1 = (s.Y + s.Height) / GlyphAtlas.PageSize;
        glyph = new GlyphInfo(minX, minX + s.Width * k, maxY - s.Height * k, maxY, advance,
            new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), _atlas.PageTexture(slot.Page));
        return true;
    }

    public FontFaceSet Faces => _faces;

    /// <summary>Glyph bitmaps rasterised so far (all sizes).</summary>
    public int CachedGlyphCount => _glyphs.Count;

    public float LineHeight(float fontSize) => fontSize > 0 ? fontSize * _linePerSize : 0f;

    public Vector2 Measure(string text, float fontSize, float spacing = 0f) => Measure(text.AsSpan(), fontSize, spacing);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float spacing = 0f)
    {
        if (text.IsEmpty || !(fontSize > 0)) return new Vector2(0, LineHeight(fontSize));
        var ink = default(Ink);
        var width = Layout(text, fontSize, spacing, Walk.Measure, Vector2.Zero, false, default, ref ink);
        return new Vector2(width, LineHeight(fontSize));
    }

    /// <summary>
    /// The box of the pixels that unturned text drawn with its top-left at <paramref name="topLeft"/> covers, glyph
    /// bitmaps and missing-character boxes as they are placed; false when it covers none. Glyphs not yet rasterised
    /// at this size are rasterised now, as drawing them would.
    /// </summary>
    internal bool InkBox(ReadOnlySpan<char> text, float size, float spacing, Vector2 topLeft, out (float X0, float Y0, float X1, float Y1) box)
    {
        var ink = new Ink { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
        if (!_disposed && !text.IsEmpty && size > 0) Layout(text, size, spacing, Walk.Ink, topLeft, snap: true, default, ref ink);
        box = (ink.X0, ink.Y0, ink.X1, ink.Y1);
        return ink.X0 <= ink.X1 && ink.Y0 <= ink.Y1;
    }

    private enum Walk { Measure, Draw, Ink }

    private struct Ink
    {
        public float X0, Y0, X1, Y1;

        public void Add(float x, float y, float w, float h)
        {
            if (!(w > 0 && h > 0)) return;
            (X0, Y0) = (MathF.Min(X0, x), MathF.Min(Y0, y));
            (X1, Y1) = (MathF.Max(X1, x + w), MathF.Max(Y1, y + h));
        }
    }

    void IDeviceFont.Draw(in RenderCommand c)
    {
        if (_disposed || c.DrawnText.IsEmpty || !(c.FontSize > 0) || c.Color.A == 0) return;
        var tint = new Raylib_cs.Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        if (c.Rotation == 0f)
        {
            var none = default(Ink);
            Layout(c.DrawnText, c.FontSize, c.Spacing, Walk.Draw, c.Dest.Position, snap: true, tint, ref none);
            return;
        }
        // Rotate about Dest.Position + Origin; unrotated, the text's top-left sits at Dest.Position.
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Dest.X + c.Origin.X, c.Dest.Y + c.Origin.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Rlgl.Translatef(-c.Origin.X, -c.Origin.Y, 0);
        var unused = default(Ink);
        Layout(c.DrawnText, c.FontSize, c.Spacing, Walk.Draw, Vector2.Zero, snap: false, tint, ref unused);
        Rlgl.PopMatrix();
    }

    /// <summary>Walks the text once; returns the width, drawing the glyphs or gathering their box too when asked.</summary>
    private float Layout(ReadOnlySpan<char> text, float size, float spacing, Walk walk, Vector2 topLeft, bool snap, Raylib_cs.Color tint, ref Ink ink)
    {
        var em = size * _emPerSize;
        var baseline = topLeft.Y + size * _ascentPerSize;
        var pen = 0f;
        var first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (IsInvisible(cp)) continue;
            var r = _faces.Resolve(cp);
            float advance;
            TrueTypeFace? face = null;
            if (r.Found)
            {
                face = _faces.Faces[r.Face];
                advance = face.AdvanceWidth(r.Glyph) * em / face.UnitsPerEm;
            }
            else
            {
                advance = MissingAdvanceEm * em;
            }
            if (advance > 0)
            {
                if (!first) pen += spacing;
                first = false;
            }
            if (walk != Walk.Measure)
            {
                var x = topLeft.X + pen;
                if (face is null)
                {
                    var (mx, my, mw, mh) = MissingBox(x, baseline, em);
                    if (walk == Walk.Draw) RL.DrawRectangleLinesEx(new Rectangle(mx, my, mw, mh), MathF.Max(1f, em / 16f), tint);
                    else ink.Add(mx, my, mw, mh);
                }
                else if (!Rune.IsWhiteSpace(rune)) DrawGlyph(r, face, cp, x, baseline, em, snap, tint, walk, ref ink);
            }
            pen += advance;
        }
        return pen;
    }

    private void DrawGlyph(GlyphRef r, TrueTypeFace face, int codepoint, float x, float baseline, float em, bool snap, Raylib_cs.Color tint, Walk walk, ref Ink ink)
    {
        var rasterSize = RasterSize(face, em);
        var slot = GetSlot(r, face, codepoint, rasterSize);
        if (slot.Page < 0) return;
        var k = em / face.UnitsPerEm / slot.RasterScale;
        float gx, gy, gw, gh;
        if (snap && MathF.Abs(k - 1f) < 0.02f)
        {
            gx = SnapToPixel(x + slot.OffsetX);
            gy = SnapToPixel(baseline) + slot.Top;
            gw = slot.Source.Width;
            gh = slot.Source.Height;
        }
        else
        {
            gx = x + slot.OffsetX * k;
            gy = baseline + slot.Top * k;
            gw = slot.Source.Width * k;
            gh = slot.Source.Height * k;
        }
        if (walk == Walk.Ink) ink.Add(gx, gy, gw, gh);
        else RL.DrawTexturePro(_atlas.Page(slot.Page), slot.Source, new Rectangle(gx, gy, gw, gh), Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Halves always round up: rounding to even would put two draws a whole pixel apart (an overstruck bold
    /// glyph at x.5 and x.5 + 1) two pixels apart, and the glyph shows doubled.
    /// </summary>
    internal static float SnapToPixel(float v) => MathF.Floor(v + 0.5f);

    // A character no face has: an empty box, so the gap is visible rather than silent.
    private static (float X, float Y, float W, float H) MissingBox(float x, float baseline, float em)
    {
        var h = em * 0.7f;
        return (x + em * 0.1f, baseline - h, em * (MissingAdvanceEm - 0.2f), h);
    }

    /// <summary>
    /// Pixel height (ascender to descender) to rasterise a face at for an em of <paramref name="em"/> pixels:
    /// exact whole pixels for text sizes, coarser steps for large titles (scaled from the nearest step).
    /// </summary>
    internal static int RasterSize(TrueTypeFace face, float em)
    {
        var ideal = em * (face.Ascender - face.Descender) / face.UnitsPerEm;
        if (ideal <= 96f) return Math.Max(4, (int)MathF.Round(ideal));
        if (ideal <= 192f) return (int)MathF.Round(ideal / 8f) * 8;
        return Math.Min(384, (int)MathF.Round(ideal / 16f) * 16);
    }

    private GlyphSlot GetSlot(GlyphRef r, TrueTypeFace face, int codepoint, int rasterSize)
    {
        if (_generation != _atlas.Generation)
        {
            _glyphs.Clear(); // the atlas started over: every cached bitmap is gone
            _generation = _atlas.Generation;
        }
        var key = ((long)r.Face << 48) | ((long)r.Glyph << 16) | (uint)rasterSize;
        if (_glyphs.TryGetValue(key, out var slot)) return slot;

        // The rasteriser scales to ascender-descender height exactly like this, and adds the ascender to the offset.
        var rasterScale = (float)rasterSize / (face.Ascender - face.Descender);
        var ascentPixels = (int)(face.Ascender * rasterScale);
        slot = new GlyphSlot { Page = -1, RasterScale = rasterScale };
        var cp = codepoint;
        fixed (byte* data = face.Data)
        {
            var info = RL.LoadFontData(data, face.Data.Length, rasterSize, &cp, 1, FontType.Default);
            if (info != null)
            {
                var img = info[0].Image;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale
                    && _atlas.TryAdd((byte*)img.Data, img.Width, img.Height, out var page, out var rect))
                {
                    slot.Page = page;
                    slot.Source = rect;
                    slot.OffsetX = info[0].OffsetX;
                    slot.Top = info[0].OffsetY - ascentPixels;
                }
                RL.UnloadFontData(info, 1);
            }
        }
        _glyphs[key] = slot;
        return slot;
    }

    // Controls and format characters take no room and draw nothing.
    private static bool IsInvisible(int cp) =>
        cp < 0x20 || cp is >= 0x7F and < 0xA0 or 0xAD or >= 0x200B and <= 0x200F or >= 0x2028 and <= 0x202E
            or >= 0x2060 and <= 0x2064 or >= 0xFE00 and <= 0xFE0F or 0xFEFF;

    public void Dispose()
    {
        if (!_disposed) _atlas.Rebuilt -= OnAtlasRebuilt;
        _disposed = true;
        _glyphs.Clear();
    }

    private struct GlyphSlot
    {
        public int Page;
        public Rectangle Source;
        public int OffsetX;
        /// <summary>Top of the bitmap relative to the baseline, in raster pixels (negative above).</summary>
        public int Top;
        public float RasterScale;
    }
}
