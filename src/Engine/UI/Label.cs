using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn (the first line always is).</summary>
    Truncate,
    Overflow,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A text widget: font size in canvas units, colour, alignment, wrapping, line spacing and the rich-text tags of
/// <see cref="RichText"/>. Glyphs come from the device's font (its fallback faces cover every script the game
/// uses) unless <see cref="Font"/> is set. Bold is drawn by overstriking; italic is parsed but drawn upright.
/// With <see cref="FitToBox"/> the text shrinks from <see cref="FontSize"/> until it fits its rectangle without
/// cutting a word, but never below <see cref="MinScreenSize"/> screen pixels (it grows to that size if needed):
/// short labels in narrow boxes stay readable in a small window and still fit in every language.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    [Serialized] private string m_Text = "";
    [Serialized] private float m_FontSize = 28f;
    [Serialized] private FontStyle m_FontStyle;
    [Serialized] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [Serialized] private HorizontalWrapMode m_HorizontalOverflow;
    [Serialized] private VerticalWrapMode m_VerticalOverflow;
    [Serialized] private bool m_RichText = true;
    [Serialized] private float m_LineSpacing = 1f;
    [Serialized] private IFont? m_Font;
    [Serialized] private bool m_FitToBox;
    [Serialized] private float m_MinScreenSize = 12f;
    [Serialized] private float m_MinWordScreenSize = 9f;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _unwrapped = new();
    // The fitted size and what it was found for.
    private float _fitSize = float.NaN;
    private float _fitWrap;
    // The layout a fitted size is searched with, one for every label of the thread: each label's own was made, and
    // grew, the frame that label was first drawn. Only a search uses it, and a search lays out no other label.
    [ThreadStatic] private static TextLayout? t_probe;
    private (string Text, int Chars, int Shown, float Size, float W, float H, float Floor, float WordFloor, IFont? Font) _fitKey;
    // Characters of m_Text left out at its end (a line being typed), and the shown part as a string once asked for.
    private int _cut;
    private string? _shownText;
    // A number that moves often (a count, a percent) is written into the label's own characters and laid out and
    // drawn from them: no string is made for it. Any text set later takes over again.
    private char[] _chars = [];
    private int _charCount;
    private bool _drawsChars;
    private int _charsVersion;

    /// <summary>
    /// The text shown (with <see cref="SetText(string, int)"/>, the part of it shown so far; after
    /// <see cref="SetText(ReadOnlySpan{char})"/>, those characters as a string, made only when asked for).
    /// </summary>
    public string Text
    {
        get => _drawsChars ? _shownText ??= new string(_chars, 0, _charCount) : _cut == 0 ? m_Text : _shownText ??= m_Text[..ShownLength];
        set
        {
            m_Text = value ?? "";
            _cut = 0;
            _shownText = null;
            _drawsChars = false;
        }
    }

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the label's own buffer (kept, grown only for a longer text): a number
    /// shown for the first time costs no string. The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_drawsChars && chars.SequenceEqual(_chars.AsSpan(0, _charCount))) return;
        // Room for any count or amount from the first: a longer number later grows it once.
        if (chars.Length > _chars.Length || _chars.Length == 0) _chars = new char[Math.Max(Math.Max(chars.Length, 2 * _chars.Length), 16)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _drawsChars = true;
        _charsVersion++;
        _shownText = null;
        // Written in place: the layouts cannot tell the buffer's new characters from its old ones.
        _layout.Invalidate();
        _unwrapped.Invalidate();
    }

    /// <summary>The characters shown now.</summary>
    public ReadOnlySpan<char> ShownText => _drawsChars ? _chars.AsSpan(0, _charCount) : m_Text.AsSpan(0, ShownLength);

    private object Source => _drawsChars ? _chars : m_Text;

    /// <summary>
    /// Shows the first <paramref name="length"/> characters of <paramref name="text"/>, drawn as that prefix would be
    /// as a text of its own: a line typed a character a frame shows more of one string each frame, copying nothing.
    /// </summary>
    public void SetText(string text, int length)
    {
        var line = text ?? "";
        var started = _drawsChars || !ReferenceEquals(line, m_Text);
        m_Text = line;
        _cut = m_Text.Length - Math.Clamp(length, 0, m_Text.Length);
        _shownText = null;
        _drawsChars = false;
        if (started && _cut > 0) KeepRoomForWholeLine();
    }

    // A line typed out reaches new lines as it goes: its layout is given the whole line's room as it starts (a guide
    // step, a dialogue's next line), not in the frame its typing first wraps.
    private void KeepRoomForWholeLine()
    {
        // A fitted size depends on what is shown so far: found as the line is typed.
        if (m_FitToBox || ResolveFont() is not { } font || RectTransform is not { } rt) return;
        var wrap = m_HorizontalOverflow == HorizontalWrapMode.Wrap;
        (wrap ? _layout : _unwrapped).Ensure(m_Text, m_Text.Length, font, m_FontSize, wrap ? MathF.Max(0f, rt.Width) : float.NaN, m_RichText, IsBold, m_LineSpacing);
    }

    private int ShownLength => _drawsChars ? _charCount : m_Text.Length - _cut;

    public float FontSize { get => m_FontSize; set => m_FontSize = MathF.Max(0f, value); }
    public FontStyle FontStyle { get => m_FontStyle; set => m_FontStyle = value; }
    public TextAnchor Alignment { get => m_Alignment; set => m_Alignment = value; }
    public HorizontalWrapMode HorizontalOverflow { get => m_HorizontalOverflow; set => m_HorizontalOverflow = value; }
    public VerticalWrapMode VerticalOverflow { get => m_VerticalOverflow; set => m_VerticalOverflow = value; }
    public bool RichText { get => m_RichText; set => m_RichText = value; }
    public float LineSpacing { get => m_LineSpacing; set => m_LineSpacing = value; }

    /// <summary>The font to draw with; null uses the graphics device's default font.</summary>
    public IFont? Font { get => m_Font; set => m_Font = value; }

    /// <summary>Shrink (or grow to the readable floor) so the text fits its rectangle.</summary>
    public bool FitToBox { get => m_FitToBox; set => m_FitToBox = value; }

    /// <summary>The smallest size, in screen pixels, that <see cref="FitToBox"/> draws at.</summary>
    public float MinScreenSize { get => m_MinScreenSize; set => m_MinScreenSize = MathF.Max(0f, value); }

    /// <summary>
    /// How far under <see cref="MinScreenSize"/> a single word (a button's name) may shrink to stay on one line; a word
    /// that does not fit even there breaks at the readable size.
    /// </summary>
    public float MinWordScreenSize { get => m_MinWordScreenSize; set => m_MinWordScreenSize = MathF.Max(0f, value); }

    /// <summary>The size the text is laid out at: <see cref="FontSize"/>, or the fitted size.</summary>
    public float DrawnSize => ResolveFont() is { } f && RectTransform is { } rt ? SizeFor(f, rt) : m_FontSize;

    /// <summary>Width of the text without wrapping (its widest line), in canvas units.</summary>
    public float PreferredWidth => Unwrapped()?.Width ?? 0f;

    /// <summary>Height of the text wrapped at the current width (unwrapped when it overflows), in canvas units.</summary>
    public float PreferredHeight => Wrapped()?.Height ?? 0f;

    /// <summary>Number of lines at the current width.</summary>
    public int LineCount => Wrapped()?.Lines.Count ?? 0;

    private IFont? ResolveFont() => m_Font ?? EngineRuntime.Current.Rendering.Device?.DefaultFont;

    private bool IsBold => m_FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    private TextLayout? Unwrapped()
    {
        var font = ResolveFont();
        if (font is null) return null;
        var size = RectTransform is { } rt ? SizeFor(font, rt) : m_FontSize;
        _unwrapped.Ensure(Source, ShownLength, font, size, float.NaN, m_RichText, IsBold, m_LineSpacing);
        return _unwrapped;
    }

    private TextLayout? Wrapped()
    {
        if (m_HorizontalOverflow == HorizontalWrapMode.Overflow) return Unwrapped();
        var font = ResolveFont();
        if (font is null || RectTransform is not { } rt) return null;
        var size = SizeFor(font, rt);
        _layout.Ensure(Source, ShownLength, font, size, m_FitToBox ? _fitWrap : MathF.Max(0f, rt.Width), m_RichText, IsBold, m_LineSpacing);
        return _layout;
    }

    private float SizeFor(IFont font, RectTransform rt)
    {
        if (!m_FitToBox) return m_FontSize;
        var scale = Canvas?.ScaleFactor ?? 1f;
        var floor = scale > 0f ? m_MinScreenSize / scale : 0f;
        var wordFloor = scale > 0f ? MathF.Min(m_MinScreenSize, m_MinWordScreenSize) / scale : 0f;
        var key = (m_Text, _drawsChars ? _charsVersion : 0, ShownLength, m_FontSize, rt.Width, rt.Height, floor, wordFloor, (IFont?)font);
        if (!float.IsNaN(_fitSize) && _fitKey.Equals(key)) return _fitSize;
        var wrap = m_HorizontalOverflow == HorizontalWrapMode.Wrap;
        var probe = t_probe ??= new TextLayout();
        // Last laid out for another label, or for these characters before they were written again in place.
        probe.Invalidate();
        var size = MathF.Max(m_FontSize, floor);
        // A name without spaces ("エンチャント") breaks only between its characters: where it fits on one line at the
        // word floor, it shrinks to one line instead of breaking in two, a little under the readable size if it must.
        var oneLine = wrap && !ShownText.Contains(' ') && FitsUnwrapped(probe, font, wordFloor, rt);
        var lowest = oneLine ? wordFloor : floor;
        // Whole steps down to the floor; the floor itself is used even if the text still does not fit.
        while (size > lowest)
        {
            if (oneLine ? FitsUnwrapped(probe, font, size, rt) : FitsWrapped(probe, font, size, wrap, rt)) break;
            size = MathF.Max(lowest, size - 1f);
        }
        _fitKey = key;
        _fitSize = size;
        _fitWrap = wrap ? BalancedWidth(probe, font, size, MathF.Max(0f, rt.Width)) : float.NaN;
        return size;
    }

    private bool FitsWrapped(TextLayout probe, IFont font, float size, bool wrap, RectTransform rt)
    {
        probe.Ensure(Source, ShownLength, font, size, wrap ? MathF.Max(0f, rt.Width) : float.NaN, m_RichText, IsBold, m_LineSpacing);
        return !probe.CutWord && probe.Height <= rt.Height + 0.01f && probe.Width <= rt.Width + 0.01f;
    }

    private bool FitsUnwrapped(TextLayout probe, IFont font, float size, RectTransform rt)
    {
        probe.Ensure(Source, ShownLength, font, size, float.NaN, m_RichText, IsBold, m_LineSpacing);
        return probe.Height <= rt.Height + 0.01f && probe.Width <= rt.Width + 0.01f;
    }

    // The narrowest wrap width that keeps the line count, so a fitted label breaks into even lines
    // ("エンチャ|ント", not "エンチャン|ト").
    private float BalancedWidth(TextLayout probe, IFont font, float size, float width)
    {
        probe.Ensure(Source, ShownLength, font, size, width, m_RichText, IsBold, m_LineSpacing);
        var lines = probe.Lines.Count;
        if (lines < 2) return width;
        var cut = probe.CutWord;
        float lo = 0f, hi = width;
        for (var i = 0; i < 10; i++)
        {
            var mid = (lo + hi) / 2f;
            probe.Ensure(Source, ShownLength, font, size, mid, m_RichText, IsBold, m_LineSpacing);
            if (probe.Lines.Count == lines && probe.CutWord == cut) hi = mid;
            else lo = mid;
        }
        return hi;
    }

    /// <summary>
    /// The local position of the top of the line at a character index of <see cref="Text"/> (past the end: after the
    /// last character), as drawn now. Used for carets.
    /// </summary>
    public Vector2 GetCharacterPosition(int index, out float lineHeight)
    {
        lineHeight = 0f;
        var layout = Wrapped();
        var rt = RectTransform;
        var font = ResolveFont();
        if (layout is null || rt is null || font is null) return Vector2.Zero;
        var rect = rt.Rect;
        Placement(layout, rect, out var visible, out var yOffset);
        if (layout.Lines.Count == 0)
        {
            lineHeight = font.LineHeight(m_FontSize);
            var x0 = rect.X + rect.Width * m_Alignment.Horizontal();
            return new Vector2(x0, rect.YMax - (rect.Height - lineHeight) * m_Alignment.VerticalFromTop());
        }
        for (var li = 0; li < visible; li++)
        {
            var line = layout.Lines[li];
            var lastLine = li == visible - 1;
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = layout.Runs[r];
                var inRun = index >= run.Start && index < run.Start + run.Length;
                var atEnd = lastLine && r == line.FirstRun + line.RunCount - 1 && index >= run.Start + run.Length;
                if (!inRun && !atEnd) continue;
                var k = Math.Clamp(index - run.Start, 0, run.Length);
                var prefix = k == 0 ? 0f : font.Measure(run.Chars.Slice(run.Start, k), run.Size).X;
                lineHeight = line.TextHeight;
                var xOff = (rect.Width - line.Width) * m_Alignment.Horizontal();
                return new Vector2(rect.X + xOff + run.X + prefix, rect.YMax - yOffset - line.Y);
            }
            if (line.RunCount == 0 && lastLine)
            {
                lineHeight = line.TextHeight;
                return new Vector2(rect.X + rect.Width * m_Alignment.Horizontal(), rect.YMax - yOffset - line.Y);
            }
        }
        var final = layout.Lines[visible - 1];
        lineHeight = final.TextHeight;
        return new Vector2(rect.X + (rect.Width - final.Width) * m_Alignment.Horizontal() + final.Width, rect.YMax - yOffset - final.Y);
    }

    private void Placement(TextLayout layout, RectF rect, out int visible, out float yOffset)
    {
        visible = layout.Lines.Count;
        var height = layout.Height;
        if (m_VerticalOverflow == VerticalWrapMode.Truncate && visible > 1)
        {
            while (visible > 1 && layout.Lines[visible - 1].Y + layout.Lines[visible - 1].Height > rect.Height + 0.01f) visible--;
            var lastLine = layout.Lines[visible - 1];
            height = lastLine.Y + lastLine.Height;
        }
        yOffset = (rect.Height - height) * m_Alignment.VerticalFromTop();
    }

    protected internal override void OnDraw(UIPainter painter)
    {
        if (ShownLength == 0) return;
        var layout = Wrapped();
        var font = ResolveFont();
        if (layout is null || font is null || layout.Lines.Count == 0) return;
        var rect = RectTransform!.Rect;
        var color = DrawColor(painter);
        Placement(layout, rect, out var visible, out var yOffset);
        var hAlign = m_Alignment.Horizontal();
        for (var li = 0; li < visible; li++)
        {
            var line = layout.Lines[li];
            var xOff = (rect.Width - line.Width) * hAlign;
            var top = rect.YMax - yOffset - line.Y;
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = layout.Runs[r];
                var runHeight = font.LineHeight(run.Size);
                var pos = new Vector2(rect.X + xOff + run.X, top - (line.TextHeight - runHeight));
                var c = run.HasColor ? run.Color with { A = (byte)(run.Color.A * color.A / 255) } : color;
                painter.DrawTextFrom(font, run.Source, run.Start, run.Length, pos, run.Width, runHeight, run.Size, c);
                if (run.Bold)
                {
                    // Overstrike one screen pixel at a time: a single copy shifted two or more pixels reads as
                    // a doubled outline rather than a heavier stroke.
                    var pixel = 1f / MathF.Max(painter.Scale.X, 0.01f);
                    var shift = MathF.Max(pixel, run.Size * 0.04f);
                    var steps = Math.Clamp((int)MathF.Ceiling(shift / pixel - 0.01f), 1, 4);
                    for (var k = 1; k <= steps; k++)
                        painter.DrawTextFrom(font, run.Source, run.Start, run.Length, pos + new Vector2(shift * k / steps, 0f), run.Width, runHeight, run.Size, c);
                }
            }
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
