/*
 * Lets code search, compare, split and parse part of a text without allocating substrings. A slice
 * holds a string or a StringBuilder plus absolute bounds; character reads go through SourceAt,
 * which picks the source, so the algorithms are written once for both. Overloads taking a string
 * wrap it in a slice and call the slice version. Both split methods share SplitInto, and lists
 * from GetList or SplitToList go back to a static pool through ReleaseList. That pool takes no
 * lock.
 */
using System.Text;

namespace Main;

/// <summary>
/// A view of a stretch of a text or a string builder, without copying it. Positions passed to and returned by
/// the operations are relative to <see cref="Start"/> unless their name says "source". A builder-backed slice sees
/// later changes of the builder but keeps its bounds.
/// </summary>
public readonly struct StringSlice : IEquatable<StringSlice>
{
    private const int MaxPooledLists = 10;
    private static readonly Queue<List<StringSlice>> s_listPool = new();

    public readonly StringBuilder? SourceBuilder;
    public readonly string SourceText;
    /// <summary>
    /// Start and End are source positions, End exclusive. The constructors store them unchecked, so
    /// callers must keep 0 &lt;= Start &lt;= End &lt;= source length.
    /// </summary>
    public readonly int Start;
    public readonly int End;
    public readonly int Length;

    public StringSlice(string? text) : this(text, 0, text?.Length ?? 0) { }

    public StringSlice(string? text, int start, int end)
    {
        SourceBuilder = null;
        SourceText = text ?? "";
        Start = start;
        End = end;
        Length = end - start;
    }

    public StringSlice(StringBuilder builder) : this(builder, 0, builder.Length) { }

    public StringSlice(StringBuilder builder, int start, int end)
    {
        SourceBuilder = builder;
        SourceText = "";
        Start = start;
        End = end;
        Length = end - start;
    }

    /// <summary>
    /// The index is not compared with Length: past the end it reads whatever follows in the source,
    /// or the source throws.
    /// </summary>
    public char this[int i] => SourceAt(Start + i);

    public bool HasContent => Length > 0;

    private char SourceAt(int position) => SourceBuilder is not null ? SourceBuilder[position] : SourceText[position];

    public override string ToString() => SourceBuilder is not null ? SourceBuilder.ToString(Start, Length) : SourceText.Substring(Start, Length);

    public StringSlice Slice(int offset, int length) => SourceBuilder is not null
        ? new StringSlice(SourceBuilder, Start + offset, Start + offset + length)
        : new StringSlice(SourceText, Start + offset, Start + offset + length);

    /// <summary>
    /// Keeps the end and moves the start: on a slice 2..5, offset 1 gives 3..5, since the length is
    /// 5 - (2 + 1) = 2.
    /// </summary>
    public StringSlice Slice(int offset) => Slice(offset, End - (Start + offset));

    public StringSlice TrimStart()
    {
        for (var i = Start; i < End; i++)
            if (!char.IsWhiteSpace(SourceAt(i))) return Slice(i - Start);
        // A blank slice becomes one over an empty text with Start 0, so positions in the former
        // source no longer apply to it.
        return new StringSlice("");
    }

    // ---- Search ----

    public int IndexOf(char c)
    {
        var p = IndexOfInSource(c);
        return p < 0 ? -1 : p - Start;
    }

    public int IndexOfInSource(char c)
    {
        for (var i = Start; i < End; i++)
            if (SourceAt(i) == c) return i;
        return -1;
    }

    public int IndexOfAny(params char[] chars)
    {
        for (var i = Start; i < End; i++)
            if (Array.IndexOf(chars, SourceAt(i)) >= 0) return i - Start;
        return -1;
    }

    public int IndexOf(string text) => IndexOf(new StringSlice(text));

    public int IndexOf(StringSlice text)
    {
        // Stopping at End - text.Length keeps MatchAt inside the slice. A longer text skips the
        // loop and gives -1; an empty one matches at once and gives 0.
        for (var i = Start; i <= End - text.Length; i++)
            if (MatchAt(text, i)) return i - Start;
        return -1;
    }

    /// <summary>
    /// The position counts from the start of the source: on a slice with Start 3, its first
    /// character is tested with 3, not 0.
    /// </summary>
    public bool MatchAt(string text, int position) => MatchAt(new StringSlice(text), position);

    /// <summary>Whether the characters of <paramref name="text"/> stand at source position <paramref name="position"/>.</summary>
    public bool MatchAt(StringSlice text, int position)
    {
        for (var k = 0; k < text.Length; k++)
            if (SourceAt(position + k) != text[k]) return false;
        return true;
    }

    public bool StartsWith(string text) => StartsWith(new StringSlice(text));

    public bool StartsWith(StringSlice text) => text.Length <= Length && MatchAt(text, Start);

    // ---- Comparison ----

    public bool Equals(StringSlice other)
    {
        if (Length != other.Length) return false;
        for (var i = 0; i < Length; i++)
            if (this[i] != other[i]) return false;
        return true;
    }

    /// <summary>
    /// A null string is wrapped as empty text, so it equals an empty slice, in line with the object
    /// overload.
    /// </summary>
    public bool Equals(string? text) => Equals(new StringSlice(text));

    public override bool Equals(object? obj) => obj switch
    {
        null => Length == 0,
        StringSlice s => Equals(s),
        string t => Equals(t),
        _ => false,
    };

    /// <summary>
    /// Built from the characters alone, so equal slices of different sources hash alike. Editing
    /// the builder under a slice can change its hash, so such a slice must not be a dictionary key
    /// meanwhile.
    /// </summary>
    public override int GetHashCode()
    {
        var h = 0;
        unchecked
        {
            for (var i = 0; i < Length; i++) h = (h + this[i]) * 31;
        }
        return h;
    }

    /// <summary>
    /// Orders by UTF-16 code, without culture: "Z" comes before "a" (90 - 97 = -7), and "ab" before
    /// "abc". Only the sign of the result has meaning.
    /// </summary>
    public static int Compare(StringSlice a, StringSlice b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i] - b[i];
        return a.Length.CompareTo(b.Length);
    }

    // ---- Splitting ----

    /// <summary>Pieces between separators; the scan stops once maxCount − 1 pieces are found (so maxCount ≤ 1 stops at the first separator).</summary>
    public StringSlice[] Split(char separator, int maxCount = 100)
    {
        var list = new List<StringSlice>();
        SplitInto(list, separator, maxCount, limitAlways: true);
        return list.ToArray();
    }

    /// <summary>Like <see cref="Split"/> into a pooled list (give it back with <see cref="ReleaseList"/>); maxCount ≤ 0 means no limit.</summary>
    public List<StringSlice> SplitToList(char separator, int maxCount = 100)
    {
        var list = GetList();
        SplitInto(list, separator, maxCount, limitAlways: false);
        return list;
    }

    /// <summary>
    /// The limit tests list.Count, so the list must arrive empty. Here d is the source start of the
    /// pending piece; with maxCount 2, "a,b,c" gives "a" and "b,c".
    /// </summary>
    private void SplitInto(List<StringSlice> list, char separator, int maxCount, bool limitAlways)
    {
        var d = Start;
        var limited = limitAlways || maxCount > 0;
        for (var c = Start; c < End; c++)
        {
            if (SourceAt(c) != separator) continue;
            list.Add(Slice(d - Start, c - d));
            d = c + 1;
            if (limited && list.Count >= maxCount - 1) break;
        }
        // Empty pieces between separators are kept, but one after a final separator is not:
        // "a,,b," gives "a", "" and "b".
        if (d < End) list.Add(Slice(d - Start));
    }

    public static List<StringSlice> GetList() => s_listPool.Count > 0 ? s_listPool.Dequeue() : new List<StringSlice>();

    public static void ReleaseList(ref List<StringSlice>? list)
    {
        if (list is null) return;
        if (s_listPool.Count < MaxPooledLists)
        {
            // GetList hands lists out as they are, so they must be emptied here; clearing also
            // drops their references to the sources.
            list.Clear();
            s_listPool.Enqueue(list);
        }
        list = null;
    }

    internal static int PooledListCount => s_listPool.Count;

    // ---- Numbers: no culture, no exponent, no errors ----

    public int ParseInt() => unchecked((int)ParseInteger(allowNegative: true));
    public long ParseLong() => ParseInteger(allowNegative: true);
    /// <summary>
    /// Values above long.MaxValue wrap in the signed sum, and the cast back restores them; text
    /// with a '-' before its digits gives 0.
    /// </summary>
    public ulong ParseULong() => unchecked((ulong)ParseInteger(allowNegative: false));

    // Digits from just before the first '.' leftwards, up to the first non-digit (a '-' there negates).
    private long ParseInteger(bool allowNegative)
    {
        var dot = IndexOfInSource('.');
        var a = (dot < 0 ? End : dot) - 1;
        long sum = 0, weight = 1;
        unchecked
        {
            // Reading leftwards, "x12.5" adds 2 and 10, then stops at 'x' with 12. "12kg" gives 0,
            // because its last character already ends the scan.
            for (var i = a; i >= Start; i--)
            {
                var ch = SourceAt(i);
                if (ch is < '0' or > '9')
                {
                    if (ch == '-') return allowNegative ? -sum : 0;
                    return sum;
                }
                sum += (ch - '0') * weight;
                weight *= 10;
            }
        }
        return sum;
    }

    /// <summary>
    /// Sums the fraction first, then the whole part, so a leading '-' negates both: "-1.5" collects
    /// 0.5, then 1.5, and returns -1.5.
    /// </summary>
    public double ParseDouble()
    {
        var dot = IndexOfInSource('.');
        double value = 0;
        if (dot >= 0 && dot + 1 < End)
        {
            double scale = 10;
            for (var i = dot + 1; i < End; i++)
            {
                var ch = SourceAt(i);
                if (ch is < '0' or > '9')
                {
                    if (ch == '-') value = -value;
                    break;
                }
                value += (ch - '0') / scale;
                scale *= 10;
            }
        }
        var weight = 1;
        unchecked
        {
            for (var i = (dot < 0 ? End : dot) - 1; i >= Start; i--)
            {
                var ch = SourceAt(i);
                if (ch is < '0' or > '9') return ch == '-' ? -value : value;
                value += (ch - '0') * weight;
                weight *= 10;
            }
        }
        return value;
    }

    public static bool operator ==(StringSlice a, StringSlice b) => a.Equals(b);
    public static bool operator !=(StringSlice a, StringSlice b) => !a.Equals(b);
}
