/*
 * Turns label markup into spans that point into the source text, plus a list of the distinct
 * styles they use. The internal Parse does the work in one pass from left to right: TryReadTag
 * recognises a tag, TryColor and TrySize check its value, and StyleIndex gives the resulting style
 * a number. Open colours and sizes sit on per-thread stacks while bold and italic are counters, so
 * tags of different kinds may close in any order. The public Parse and Strip run the same pass and
 * copy the pieces out as strings.
 */
using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The rich-text tags labels understand: &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;...&lt;/color&gt;,
/// &lt;size=N|N%|+N|-N&gt;...&lt;/size&gt;, &lt;b&gt;, &lt;i&gt; and &lt;br&gt;. Tags nest; anything that is not a
/// well-formed tag of this set is shown as written, and a closing tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["white"] = new(255, 255, 255), ["red"] = new(255, 0, 0),
        ["green"] = new(0, 128, 0), ["lime"] = new(0, 255, 0), ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0), ["cyan"] = new(0, 255, 255), ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255), ["grey"] = new(128, 128, 128), ["gray"] = new(128, 128, 128),
        ["orange"] = new(255, 165, 0), ["purple"] = new(128, 0, 128), ["brown"] = new(165, 42, 42),
        ["navy"] = new(0, 0, 128), ["teal"] = new(0, 128, 128), ["maroon"] = new(128, 0, 0),
        ["olive"] = new(128, 128, 0), ["silver"] = new(192, 192, 192), ["darkblue"] = new(0, 0, 160),
        ["lightblue"] = new(173, 216, 230),
    };

    /// <summary>The styled pieces of <paramref name="text"/> ("\n" for a line break), for inspection and tests.</summary>
    public static List<(string Text, TextStyle Style)> Parse(string text, float baseSize, Color baseColor)
    {
        var spans = new List<TextSpan>();
        var styles = new List<TextStyle>();
        Parse(text, new TextStyle(baseSize, baseColor, false, false, false), spans, styles);
        var result = new List<(string, TextStyle)>();
        foreach (var s in spans)
            result.Add(s.LineBreak ? ("\n", styles[s.Style]) : (text.Substring(s.Start, s.Length), styles[s.Style]));
        return result;
    }

    /// <summary>The text with its tags taken out.</summary>
    public static string Strip(string text)
    {
        var pieces = Parse(text, 1f, Color.White);
        return string.Concat(pieces.Select(p => p.Text));
    }

    /// <summary>
    /// Fills both lists from scratch. A span's Style is an index into styles, where entry 0 is the
    /// base style; a plain, a bold and again a plain word get the styles 0, 1 and 0.
    /// </summary>
    internal static void Parse(ReadOnlySpan<char> text, in TextStyle baseStyle, List<TextSpan> spans, List<TextStyle> styles)
    {
        spans.Clear();
        styles.Clear();
        styles.Add(baseStyle);
        var current = 0;
        // Kept for the thread: a label laid out again (a typed line, a counter) parses without garbage.
        var colors = t_colors ??= new List<Color>();
        var sizes = t_sizes ??= new List<float>();
        // An unclosed tag leaves its entry behind, so the stacks are emptied before use or it
        // would style the next text.
        colors.Clear();
        sizes.Clear();
        int bold = 0, italic = 0;
        var spanStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush(spans, spanStart, i, current);
                spans.Add(new TextSpan { Start = i, Length = 1, Style = current, LineBreak = true });
                i++;
                spanStart = i;
                continue;
            }
            if (c != '<' || !TryReadTag(text, i, out var end, out var tag, out var value))
            {
                // spanStart stays put, so a '<' that opens no tag remains part of the running
                // piece and is shown.
                i++;
                continue;
            }
            // Relative sizes build on the innermost open size: with base 20, size=50% gives 10 and
            // size=+4 inside it gives 14.
            var size = sizes.Count > 0 ? sizes[^1] : baseStyle.Size;
            var known = true;
            var lineBreak = false;
            switch (tag)
            {
                case Tag.Bold: bold++; break;
                // A closing tag with nothing open still counts as known, so it is cut from the
                // text while the counter stays at zero.
                case Tag.EndBold: if (bold > 0) bold--; break;
                case Tag.Italic: italic++; break;
                case Tag.EndItalic: if (italic > 0) italic--; break;
                case Tag.Break: lineBreak = true; break;
                case Tag.Color:
                    if (TryColor(value, out var col)) colors.Add(col);
                    else known = false;
                    break;
                case Tag.EndColor: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                case Tag.Size:
                    if (TrySize(value, size, out var s)) sizes.Add(s);
                    else known = false;
                    break;
                case Tag.EndSize: if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
                default: known = false; break;
            }
            // A bad value or an unknown name: step past the '<' only and keep scanning, so the
            // tag's characters stay in the running piece.
            if (!known)
            {
                i++;
                continue;
            }
            Flush(spans, spanStart, i, current);
            if (lineBreak) spans.Add(new TextSpan { Start = i, Length = 0, Style = current, LineBreak = true });
            // Rebuilt from all open tags, so a closing tag falls back to the next outer one and
            // then to the base. A bold base stays bold after /b.
            var style = new TextStyle(
                sizes.Count > 0 ? sizes[^1] : baseStyle.Size,
                colors.Count > 0 ? colors[^1] : baseStyle.Color,
                colors.Count > 0 || baseStyle.HasColor,
                bold > 0 || baseStyle.Bold,
                italic > 0 || baseStyle.Italic);
            current = StyleIndex(styles, style);
            i = end + 1;
            spanStart = i;
        }
        Flush(spans, spanStart, text.Length, current);
    }

    private static void Flush(List<TextSpan> spans, int start, int end, int style)
    {
        if (end > start) spans.Add(new TextSpan { Start = start, Length = end - start, Style = style });
    }

    /// <summary>
    /// Reuses the number of an equal style, so text after a closing tag shares the entry used
    /// before the tag was opened. The search is linear in the number of distinct styles.
    /// </summary>
    private static int StyleIndex(List<TextStyle> styles, in TextStyle style)
    {
        for (var i = 0; i < styles.Count; i++)
            if (styles[i] == style) return i;
        styles.Add(style);
        return styles.Count - 1;
    }

    /// <summary>
    /// No initializer, since it would run for one thread only; Parse creates each thread's list on
    /// first use.
    /// </summary>
    [ThreadStatic] private static List<Color>? t_colors;
    [ThreadStatic] private static List<float>? t_sizes;

    private enum Tag { Unknown, Bold, EndBold, Italic, EndItalic, Break, Color, EndColor, Size, EndSize }

    private static readonly (string Name, Tag Tag)[] s_tags =
    [
        ("b", Tag.Bold), ("/b", Tag.EndBold), ("i", Tag.Italic), ("/i", Tag.EndItalic), ("br", Tag.Break), ("br/", Tag.Break),
        ("color", Tag.Color), ("/color", Tag.EndColor), ("size", Tag.Size), ("/size", Tag.EndSize),
    ];

    /// <summary>
    /// Reads "&lt;name&gt;" or "&lt;name=value&gt;" at <paramref name="at"/>, in place: the name matched lower case
    /// (spaces inside a name without a value do not count), the value a piece of the text.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> text, int at, out int end, out Tag tag, out ReadOnlySpan<char> value)
    {
        end = -1;
        tag = Tag.Unknown;
        value = default;
        // The '>' may stand at most 64 characters after the '<', which bounds the scan when a '<'
        // is just text.
        const int maxTag = 64;
        for (var k = at + 1; k < text.Length && k - at <= maxTag; k++)
        {
            var ch = text[k];
            if (ch == '<' || ch == '\n') return false;
            if (ch != '>') continue;
            end = k;
            break;
        }
        if (end < 0) return false;
        var body = text.Slice(at + 1, end - at - 1).Trim();
        if (body.Length == 0) return false;
        var eq = body.IndexOf('=');
        if (eq < 0)
        {
            // Without a value "/ b" reads as "/b", and a tag that needs a value, such as color,
            // gets an empty one, which TryColor and TrySize refuse.
            tag = TagOf(body, skipSpaces: true);
            return true;
        }
        var name = body[..eq].Trim();
        tag = TagOf(name, skipSpaces: false);
        var v = body[(eq + 1)..].Trim();
        // One pair of matching quotes is taken off. The length check keeps a single quote
        // character from pairing with itself.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        value = v;
        return name.Length > 0;
    }

    private static Tag TagOf(ReadOnlySpan<char> name, bool skipSpaces)
    {
        foreach (var (known, tag) in s_tags)
            if (NameIs(name, known, skipSpaces)) return tag;
        return Tag.Unknown;
    }

    // Whether the name, lower-cased character by character, is the known one.
    private static bool NameIs(ReadOnlySpan<char> name, string known, bool skipSpaces)
    {
        var k = 0;
        foreach (var ch in name)
        {
            if (skipSpaces && ch == ' ') continue;
            if (k >= known.Length || char.ToLowerInvariant(ch) != known[k]) return false;
            k++;
        }
        return k == known.Length;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return s_colorNames.TryGetValue(value, out color);
    }

    /// <summary>
    /// Finds a name from a piece of the text without making a string. Static fields are initialized
    /// in the order they are written, so this must stay below s_names.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_colorNames = s_names.GetAlternateLookup<ReadOnlySpan<char>>();

    private static bool TrySize(ReadOnlySpan<char> value, float current, out float size)
    {
        size = current;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // A sign is not relative here: +50% means 50%, and a negative percentage is refused.
        if (v.EndsWith('%'))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct < 0) return false;
            size = current * pct / 100f;
            return true;
        }
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return false;
        // A leading sign makes the value relative: with 20 in force, +4 gives 24, -4 gives 16 and
        // 4 gives 4. v has a first character, since the parse above fails on empty input.
        size = v[0] is '+' or '-' ? current + n : n;
        if (size <= 0) size = 0.01f;
        return true;
    }
}
