using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Lines and styled runs of a label's text for one width, kept until the text, style or width changes. Lines break
/// at spaces; CJK text may break between any two characters (never inside a character cluster, never before closing
/// punctuation, a small kana, the long-vowel mark or an iteration mark, so no line of Japanese starts with "ャ" or
/// "。"); Thai breaks only at the break points between its words; a word wider than the line is cut between
/// characters (for Thai, between letter groups).
/// </summary>
internal sealed class TextLayout
{
    internal struct Run
    {
        /// <summary>
        /// The source, a string or a label's kept char buffer: the run is its <see cref="Length"/> characters from
        /// <see cref="Start"/>.
        /// </summary>
        public object Source;
        public int Length;
        /// <summary>Index of the run's first character in the source string.</summary>
        public int Start;
        public float X;
        public float Width;
        public float Size;
        public Color Color;
        public bool HasColor;
        public bool Bold;

        public readonly ReadOnlySpan<char> Chars => Source as string ?? (ReadOnlySpan<char>)(Source as char[]);
    }

    internal struct Line
    {
        public int FirstRun;
        public int RunCount;
        public float Width;
        /// <summary>Height of the tallest run (the line box is this times the line spacing).</summary>
        public float TextHeight;
        public float Height;
        /// <summary>Top of the line, measured down from the top of the text.</summary>
        public float Y;
    }

    private struct Piece
    {
        public int Start;
        public int Length;
        public int Style;
        public int Span;
        public float Width;
        public bool Space;
        public bool BreakBefore;
        public bool Newline;
    }

    // Room for one line of one run from the start: a label made ahead (a bubble kept ready on a form) lays out its
    // first short text when first shown in play, and most texts are just that.
    public readonly List<Run> Runs = new(1);
    public readonly List<Line> Lines = new(1);
    public float Width;
    public float Height;
    /// <summary>Whether a word had to be cut between characters because no line could hold it.</summary>
    public bool CutWord;

    // A build's working lists, one set for every layout of the thread: each label's own grew at its first longer or
    // richer text, in the frame that text was first drawn. Only a build uses them, and a build lays out no other.
    private sealed class Scratch
    {
        public readonly List<TextSpan> Spans = new(32);
        public readonly List<TextStyle> Styles = new(8);
        public readonly List<Piece> Tokens = new(64);
        public readonly List<Piece> Line = new(32);
    }

    [ThreadStatic] private static Scratch? t_scratch;

    private List<TextSpan> _spans = null!;
    private List<TextStyle> _styles = null!;
    private List<Piece> _tokens = null!;
    private List<Piece> _line = null!;

    // What the layout was made for: a string, or a char buffer whose owner says when its characters change.
    private object? _text;
    private int _length;
    private float _size;
    private float _wrapWidth = float.NaN;
    private bool _rich;
    private bool _bold;
    private float _lineSpacing;
    private IFont? _font;
    private bool _valid;

    public void Invalidate() => _valid = false;

    /// <summary>Lays the text out unless the last layout was for the same input. <paramref name="wrapWidth"/> NaN: no wrapping.</summary>
    public void Ensure(string text, IFont font, float size, float wrapWidth, bool rich, bool bold, float lineSpacing) =>
        Ensure(text, text.Length, font, size, wrapWidth, rich, bold, lineSpacing);

    /// <summary>
    /// <see cref="Ensure(string, IFont, float, float, bool, bool, float)"/> for the first <paramref name="length"/>
    /// characters of <paramref name="text"/>, laid out as that prefix would be as a string of its own.
    /// </summary>
    public void Ensure(string text, int length, IFont font, float size, float wrapWidth, bool rich, bool bold, float lineSpacing) =>
        Ensure((object)text, length, font, size, wrapWidth, rich, bold, lineSpacing);

    /// <summary>
    /// <see cref="Ensure(string, int, IFont, float, float, bool, bool, float)"/> for the first <paramref name="length"/>
    /// characters of a string or of a kept char buffer; a buffer written again in place needs <see cref="Invalidate"/>.
    /// </summary>
    public void Ensure(object source, int length, IFont font, float size, float wrapWidth, bool rich, bool bold, float lineSpacing)
    {
        var all = source as string ?? (ReadOnlySpan<char>)(char[])source;
        length = Math.Clamp(length, 0, all.Length);
        if (_valid && length == _length && ReferenceEquals(font, _font) && size == _size && rich == _rich && bold == _bold && lineSpacing == _lineSpacing
            && (wrapWidth == _wrapWidth || (float.IsNaN(wrapWidth) && float.IsNaN(_wrapWidth)))
            && (ReferenceEquals(source, _text) || source is string str && string.Equals(str, _text as string, StringComparison.Ordinal)))
            return;
        _text = source;
        _length = length;
        _font = font;
        _size = size;
        _wrapWidth = wrapWidth;
        _rich = rich;
        _bold = bold;
        _lineSpacing = lineSpacing;
        _valid = true;
        Build(source, all, length, font, size, wrapWidth, rich, bold, lineSpacing);
    }

    private void Build(object source, ReadOnlySpan<char> text, int length, IFont font, float size, float wrapWidth, bool rich, bool bold, float lineSpacing)
    {
        Runs.Clear();
        Lines.Clear();
        Width = Height = 0f;
        CutWord = false;
        if (length == 0) return;

        var shown = text[..length];
        var plain = (!rich || shown.IndexOf('<') < 0) && shown.IndexOf('\n') < 0 && shown.IndexOf(ZeroWidthSpace) < 0;
        if (plain)
        {
            // One line that fits: the whole string is the run, nothing to cut or copy.
            var w = font.Measure(shown, size).X;
            if (float.IsNaN(wrapWidth) || w <= wrapWidth)
            {
                Runs.Add(new Run { Source = source, Length = length, Start = 0, X = 0, Width = w, Size = size, Bold = bold });
                var th = font.LineHeight(size);
                Lines.Add(new Line { FirstRun = 0, RunCount = 1, Width = w, TextHeight = th, Height = th * lineSpacing, Y = 0 });
                Width = w;
                Height = th * lineSpacing;
                return;
            }
        }

        var scratch = t_scratch ??= new Scratch();
        (_spans, _styles, _tokens, _line) = (scratch.Spans, scratch.Styles, scratch.Tokens, scratch.Line);
        var baseStyle = new TextStyle(size, Color.White, false, bold, false);
        if (rich) RichText.Parse(shown, baseStyle, _spans, _styles);
        else PlainSpans(shown, baseStyle);
        Tokenize(text, font);
        Fill(source, text, font, wrapWidth, lineSpacing, size);
    }

    private void PlainSpans(ReadOnlySpan<char> text, in TextStyle style)
    {
        _spans.Clear();
        _styles.Clear();
        _styles.Add(style);
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n') continue;
            if (i > start) _spans.Add(new TextSpan { Start = start, Length = i - start, Style = 0 });
            _spans.Add(new TextSpan { Start = i, Length = 1, Style = 0, LineBreak = true });
            start = i + 1;
        }
        if (text.Length > start) _spans.Add(new TextSpan { Start = start, Length = text.Length - start, Style = 0 });
    }

    private void Tokenize(ReadOnlySpan<char> text, IFont font)
    {
        _tokens.Clear();
        var previousAllowsBreak = true;
        for (var s = 0; s < _spans.Count; s++)
        {
            var span = _spans[s];
            if (span.LineBreak)
            {
                _tokens.Add(new Piece { Span = s, Style = span.Style, Newline = true, Start = span.Start });
                previousAllowsBreak = true;
                continue;
            }
            var size = _styles[span.Style].Size;
            var i = span.Start;
            var end = span.Start + span.Length;
            while (i < end)
            {
                var c = text[i];
                if (IsSpace(c))
                {
                    var j = i + 1;
                    while (j < end && IsSpace(text[j])) j++;
                    Add(text, font, i, j - i, span.Style, s, size, space: true, breakBefore: true);
                    previousAllowsBreak = true;
                    i = j;
                    continue;
                }
                var cluster = ClusterLength(text, i, end);
                if (IsThaiOrBreakPoint(c))
                {
                    i = AddThai(text, font, i, end, span.Style, s, size, ref previousAllowsBreak);
                    continue;
                }
                if (IsBreakAnywhere(c))
                {
                    Add(text, font, i, cluster, span.Style, s, size, space: false,
                        breakBefore: !CannotStartLine(c) && (previousAllowsBreak || !IsOpeningPunctuation(Before(text, i))));
                    previousAllowsBreak = !IsOpeningPunctuation(c);
                    i += cluster;
                    continue;
                }
                // A word: up to the next space or break-anywhere character of this span.
                var k = i + cluster;
                while (k < end && !IsSpace(text[k]) && !IsBreakAnywhere(text[k])) k += ClusterLength(text, k, end);
                Add(text, font, i, k - i, span.Style, s, size, space: false, breakBefore: previousAllowsBreak && !CannotStartLine(c));
                previousAllowsBreak = false;
                i = k;
            }
        }
    }

    private static char Before(ReadOnlySpan<char> text, int i) => i > 0 ? text[i - 1] : ' ';

    /// <summary>An authored break point between words of a script written without spaces; takes no room, draws nothing.</summary>
    public const char ZeroWidthSpace = '\u200B';

    private static bool IsThaiOrBreakPoint(char c) => c is >= '\u0E00' and <= '\u0E7F' or ZeroWidthSpace;

    /// <summary>
    /// Thai, written without spaces, breaks only at the break points authored between its words (a word wider than the
    /// line is cut later, between clusters). The break points themselves are left out, so they are never measured or
    /// drawn. Returns the index past the Thai text.
    /// </summary>
    private int AddThai(ReadOnlySpan<char> text, IFont font, int i, int end, int style, int span, float size, ref bool previousAllowsBreak)
    {
        while (i < end && IsThaiOrBreakPoint(text[i]))
        {
            if (text[i] == ZeroWidthSpace)
            {
                previousAllowsBreak = true;
                i++;
                continue;
            }
            var k = i;
            while (k < end && text[k] is >= '\u0E00' and <= '\u0E7F') k += ClusterLength(text, k, end);
            Add(text, font, i, k - i, style, span, size, space: false, breakBefore: previousAllowsBreak && !IsThaiNonStarter(text[i]));
            previousAllowsBreak = false;
            i = k;
        }
        return i;
    }

    // The repetition and abbreviation marks end the word before them.
    private static bool IsThaiNonStarter(char c) => c is '\u0E46' or '\u0E2F';

    /// <summary>
    /// The shortest piece a word wider than the line may be cut into: a character cluster (a letter with its marks),
    /// one that keeps a Thai leading vowel with the consonant after it and the repetition mark with what it repeats.
    /// </summary>
    private static int UnbreakableLength(ReadOnlySpan<char> text, int i, int end)
    {
        var len = ClusterLength(text, i, end);
        while (i + len < end && (text[i + len - 1] is >= '\u0E40' and <= '\u0E44' || IsThaiNonStarter(text[i + len])))
            len += ClusterLength(text, i + len, end);
        return len;
    }

    private void Add(ReadOnlySpan<char> text, IFont font, int start, int length, int style, int span, float size, bool space, bool breakBefore)
    {
        var w = font.Measure(text.Slice(start, length), size).X;
        _tokens.Add(new Piece { Start = start, Length = length, Style = style, Span = span, Width = w, Space = space, BreakBefore = breakBefore });
    }

    private void Fill(object source, ReadOnlySpan<char> text, IFont font, float wrapWidth, float lineSpacing, float baseSize)
    {
        var wrap = !float.IsNaN(wrapWidth);
        _line.Clear();
        var x = 0f;
        var wrapped = false;
        var i = 0;
        var n = _tokens.Count;
        while (i < n)
        {
            var t = _tokens[i];
            if (t.Newline)
            {
                EndLine(source, text, font, lineSpacing, baseSize);
                x = 0;
                wrapped = false;
                i++;
                continue;
            }
            if (t.Space)
            {
                // Spaces that a wrap pushed to the start of a line are dropped.
                if (!(wrapped && _line.Count == 0))
                {
                    _line.Add(t);
                    x += t.Width;
                }
                i++;
                continue;
            }
            var j = i + 1;
            var wordWidth = t.Width;
            while (j < n && !_tokens[j].BreakBefore && !_tokens[j].Newline && !_tokens[j].Space)
            {
                wordWidth += _tokens[j].Width;
                j++;
            }
            if (wrap && x + wordWidth > wrapWidth && HasInk())
            {
                EndLine(source, text, font, lineSpacing, baseSize);
                x = 0;
                wrapped = true;
                continue;
            }
            if (wrap && wordWidth > wrapWidth)
            {
                // Too long for any line: cut it between character clusters.
                CutWord = true;
                for (var k = i; k < j; k++)
                {
                    var tok = _tokens[k];
                    var size = _styles[tok.Style].Size;
                    var p = tok.Start;
                    var end = tok.Start + tok.Length;
                    while (p < end)
                    {
                        var len = UnbreakableLength(text, p, end);
                        var w = font.Measure(text.Slice(p, len), size).X;
                        if (x + w > wrapWidth && HasInk() && !IsThaiNonStarter(text[p]))
                        {
                            EndLine(source, text, font, lineSpacing, baseSize);
                            x = 0;
                            wrapped = true;
                        }
                        _line.Add(tok with { Start = p, Length = len, Width = w });
                        x += w;
                        p += len;
                    }
                }
                i = j;
                continue;
            }
            for (var k = i; k < j; k++) _line.Add(_tokens[k]);
            x += wordWidth;
            i = j;
        }
        if (_line.Count > 0 || Lines.Count == 0 || _tokens.Count > 0 && _tokens[^1].Newline) EndLine(source, text, font, lineSpacing, baseSize);
    }

    private bool HasInk()
    {
        for (var i = 0; i < _line.Count; i++)
            if (!_line[i].Space) return true;
        return false;
    }

    private void EndLine(object source, ReadOnlySpan<char> text, IFont font, float lineSpacing, float baseSize)
    {
        // Trailing spaces neither count for alignment nor get drawn.
        var count = _line.Count;
        while (count > 0 && _line[count - 1].Space) count--;
        var first = Runs.Count;
        var x = 0f;
        var textHeight = 0f;
        var k = 0;
        while (k < count)
        {
            var p = _line[k];
            var end = k + 1;
            // Pieces of one span that follow each other in the source make one run.
            while (end < count && _line[end].Span == p.Span && _line[end].Start == _line[end - 1].Start + _line[end - 1].Length) end++;
            var start = p.Start;
            var last = _line[end - 1];
            var length = last.Start + last.Length - start;
            var style = _styles[p.Style];
            // Every run is drawn from the source itself: a new line, typed or shown whole, copies nothing.
            var w = font.Measure(text.Slice(start, length), style.Size).X;
            Runs.Add(new Run
            {
                Source = source, Length = length, Start = start, X = x, Width = w, Size = style.Size,
                Color = style.Color, HasColor = style.HasColor, Bold = style.Bold,
            });
            x += w;
            textHeight = MathF.Max(textHeight, font.LineHeight(style.Size));
            k = end;
        }
        if (textHeight <= 0) textHeight = font.LineHeight(baseSize);
        var y = Lines.Count > 0 ? Lines[^1].Y + Lines[^1].Height : 0f;
        var h = textHeight * lineSpacing;
        Lines.Add(new Line { FirstRun = first, RunCount = Runs.Count - first, Width = x, TextHeight = textHeight, Height = h, Y = y });
        Width = MathF.Max(Width, x);
        Height = y + h;
        _line.Clear();
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    /// <summary>Scripts written without spaces between words: a line may break before any of their characters.</summary>
    private static bool IsBreakAnywhere(char c) =>
        c is >= '\u2E80' and <= '\u9FFF'     // CJK radicals, kana, CJK symbols, ideographs
        || c is >= '\uF900' and <= '\uFAFF'  // CJK compatibility ideographs
        || c is >= '\uFF00' and <= '\uFFEF'  // full-width forms
        || c is >= '\u0E00' and <= '\u0E7F'; // Thai

    /// <summary>Characters that belong to the end of what stands before them: closing punctuation, and in Japanese the
    /// small kana, the long-vowel mark and the iteration marks.</summary>
    private static bool CannotStartLine(char c) =>
        c is ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' or '\'' or '"'
            or '、' or '。' or '，' or '．' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '…'
            or '〕' or '］' or '｝' or '〗' or '〙' or '〟' or '’' or '”' or '・' or '‼' or '⁇' or '⁈' or '⁉' or '～' or '〜'
            or 'ー' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '々' or '〻' or '゛' or '゜'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ'
            or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ'
            || c is >= '\u31F0' and <= '\u31FF'   // small katakana for Ainu
            || c is >= '\uFF67' and <= '\uFF70';  // half-width small katakana and long-vowel mark

    private static bool IsOpeningPunctuation(char c) => c is '(' or '[' or '{' or '（' or '「' or '『' or '【' or '《' or '〈';

    private static int ClusterLength(ReadOnlySpan<char> text, int i, int end)
    {
        var len = StringInfo.GetNextTextElementLength(text[i..end]);
        return Math.Max(1, len);
    }
}
