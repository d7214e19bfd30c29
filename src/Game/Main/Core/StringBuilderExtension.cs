/*
 * Fills text templates in a StringBuilder by swapping numbered placeholders for values, and offers
 * the search and edit steps this needs. A Format call usually goes through Begin, which empties
 * the builder, and then one ReplaceAll per argument. ReplaceWindow does that work: it finds a
 * match with IndexOf, cuts it out and hands the new text to InsertChars, where the Insert
 * overloads end too. The static s_scratch and the argument array in StringHelper are shared
 * without a lock, so calls that use them must not overlap.
 */
using System.Text;

namespace Main;

/// <summary>
/// Search, insert, replace and "{0}" placeholder formatting on a string builder, in place, through one shared
/// scratch buffer. Main thread only.
/// </summary>
public static class StringBuilderExtension
{
    /// <summary>
    /// Carries nothing from one call to the next: InsertChars fills it afresh and swaps in a larger
    /// array when the text does not fit.
    /// </summary>
    private static char[] s_scratch = new char[256];
    private static readonly string[] s_placeholders = Placeholders(18);

    // A plain loop: the query over a range had no precompiled code and was compiled on the main thread at start.
    private static string[] Placeholders(int count)
    {
        var all = new string[count];
        for (var i = 0; i < count; i++) all[i] = "{" + i + "}";
        return all;
    }

    /// <summary>
    /// The cache covers indexes 0 to 17. From 18 up the string is built on each call, so
    /// Placeholder(18) still gives "{18}" but allocates.
    /// </summary>
    public static string Placeholder(int index) => index < s_placeholders.Length ? s_placeholders[index] : "{" + index + "}";

    // ---- Search ----

    public static int IndexOf(this StringBuilder sb, string text, int startIndex = 0, bool ignoreCase = false) =>
        IndexOf(sb, new StringSlice(text), startIndex, ignoreCase);

    public static int IndexOf(this StringBuilder sb, StringBuilder text, int startIndex = 0, bool ignoreCase = false) =>
        IndexOf(sb, new StringSlice(text), startIndex, ignoreCase);

    private static int IndexOf(StringBuilder sb, StringSlice text, int startIndex, bool ignoreCase)
    {
        // An empty text would match at every position, so it is refused here, whereas LastIndexOf
        // answers -1 for it.
        if (text.Length == 0) throw new IndexOutOfRangeException("the text to find is empty");
        // The last start tried is where the text just fits: looking for 2 characters in 5 tries
        // starts up to 3. A text longer than the builder makes the bound negative, and a search
        // from 0 returns -1.
        for (var p = startIndex; p <= sb.Length - text.Length; p++)
        {
            var k = 0;
            for (; k < text.Length; k++)
            {
                var a = sb[p + k];
                var b = text[k];
                // Case is folded one char at a time by invariant lower-casing, so the user's
                // culture plays no part and a match is as long as the text sought.
                if (a != b && (!ignoreCase || char.ToLowerInvariant(a) != char.ToLowerInvariant(b))) break;
            }
            if (k == text.Length) return p;
        }
        return -1;
    }

    public static int IndexOf(this StringBuilder sb, char c, int startIndex = 0, bool ignoreCase = false)
    {
        for (var p = startIndex; p < sb.Length; p++)
            if (sb[p] == c || (ignoreCase && char.ToLowerInvariant(sb[p]) == char.ToLowerInvariant(c))) return p;
        return -1;
    }

    public static int LastIndexOf(this StringBuilder sb, string? text)
    {
        if (string.IsNullOrEmpty(text)) return -1;
        // Begins where the text would end flush with the builder and walks back, so the first hit
        // is the last occurrence. A longer text gives a negative start and falls through to -1.
        for (var p = sb.Length - text.Length; p >= 0; p--)
        {
            var k = 0;
            while (k < text.Length && sb[p + k] == text[k]) k++;
            if (k == text.Length) return p;
        }
        return -1;
    }

    public static int LastIndexOf(this StringBuilder sb, char c)
    {
        for (var p = sb.Length - 1; p >= 0; p--)
            if (sb[p] == c) return p;
        return -1;
    }

    // ---- Insert ----

    /// <summary>Call it as <c>StringBuilderExtension.Insert(sb, c, index)</c>: the builder's own Insert(int, int) takes <c>sb.Insert(c, index)</c>.</summary>
    public static void Insert(this StringBuilder? sb, char c, int index)
    {
        // An index past the end is silently ignored; an index equal to Length is valid and
        // appends.
        if (sb is null || index > sb.Length) return;
        InsertChars(sb, [c], index);
    }

    public static void Insert(this StringBuilder? sb, string? text, int index, int count = -1)
    {
        if (sb is null) return;
        // With an explicit count, a null or too short text is a silent no-op. A negative count
        // means the whole text, and then a null text reaches the throw below if the index is in
        // range.
        if (count >= 0 && (text is null || count > text.Length)) return;
        if (index > sb.Length) return;
        ArgumentNullException.ThrowIfNull(text);
        InsertChars(sb, text.AsSpan(0, count < 0 ? text.Length : count), index);
    }

    public static void Insert(this StringBuilder? sb, StringBuilder? text, int index, int count = -1)
    {
        if (sb is null) return;
        if (count >= 0 && (text is null || count > text.Length)) return;
        if (index > sb.Length) return;
        ArgumentNullException.ThrowIfNull(text);
        var n = count < 0 ? text.Length : count;
        // The characters are copied out before sb changes, so text may be sb itself.
        var chars = new char[n];
        text.CopyTo(0, chars, n);
        InsertChars(sb, chars, index);
    }

    /// <summary>
    /// Inserting "XY" at 1 in "abcd" puts "XY" and the tail "bcd" in the scratch buffer, cuts the
    /// builder to "a" and appends the 5 characters, giving "aXYbcd".
    /// </summary>
    private static void InsertChars(StringBuilder sb, ReadOnlySpan<char> chars, int index)
    {
        var tail = sb.Length - index;
        var need = chars.Length + tail;
        // Doubles up to 1024 characters, then grows only to the exact need: from 256, a need of
        // 300 gives 512 and a need of 600 gives 600.
        if (s_scratch.Length < need) s_scratch = new char[Math.Max(Math.Min(2 * s_scratch.Length, 1024), need)];
        chars.CopyTo(s_scratch);
        sb.CopyTo(index, s_scratch.AsSpan(chars.Length), tail);
        // The cut must follow the copy above, or the tail would be lost.
        sb.Length = index;
        sb.Append(s_scratch, 0, need);
    }

    // ---- Replace ----

    public static StringBuilder ReplaceAll(this StringBuilder sb, string? oldText, string newText)
    {
        ArgumentNullException.ThrowIfNull(newText);
        return ReplaceWindow(sb, oldText, new StringSlice(newText), 0, int.MaxValue);
    }

    public static StringBuilder ReplaceAll(this StringBuilder sb, string? oldText, StringBuilder newText)
    {
        ArgumentNullException.ThrowIfNull(newText);
        // ToString takes a snapshot, so the replacement stays fixed even if newText is sb itself.
        return ReplaceWindow(sb, oldText, new StringSlice(newText.ToString()), 0, int.MaxValue);
    }

    public static StringBuilder ReplaceAll(this StringBuilder sb, string? oldText, StringSlice newText) =>
        ReplaceWindow(sb, oldText, new StringSlice(newText.ToString()), 0, int.MaxValue);

    /// <summary>Replaces the occurrences of <paramref name="oldText"/> that end inside the window from startIndex to startIndex + count.</summary>
    public static StringBuilder Replace(this StringBuilder sb, string? oldText, StringBuilder newText, int startIndex, int count) =>
        ReplaceWindow(sb, oldText, new StringSlice(newText.ToString()), startIndex, count);

    public static StringBuilder Replace(this StringBuilder sb, StringBuilder oldText, string newText, int startIndex, int count) =>
        ReplaceWindow(sb, oldText.ToString(), new StringSlice(newText), startIndex, count);

    private static StringBuilder ReplaceWindow(StringBuilder sb, string? oldText, StringSlice newText, int startIndex, int count)
    {
        // Returning early for an empty oldText keeps it from the exception IndexOf raises.
        if (sb.Length == 0 || count == 0 || string.IsNullOrEmpty(oldText)) return sb;
        // int.MaxValue stands for no limit; otherwise the sum is done in long so that it cannot
        // overflow.
        var windowEnd = count == int.MaxValue ? long.MaxValue : (long)startIndex + count;
        var newChars = newText.ToString();
        var p = startIndex;
        while (true)
        {
            p = IndexOf(sb, oldText, p);
            if (p < 0 || p + oldText.Length > windowEnd) break;
            sb.Remove(p, oldText.Length);
            if (newChars.Length > 0) InsertChars(sb, newChars, p);
            // Skips the inserted text, so a replacement containing oldText is not matched again
            // and the loop ends. Replacing "." by ".." in "a.b" resumes at 3, not at 1.
            p += newChars.Length;
        }
        return sb;
    }

    public static StringBuilder AppendBuilder(this StringBuilder sb, StringBuilder other)
    {
        // The length is read again on each pass, so other must be a different builder from sb.
        for (var i = 0; i < other.Length; i++) sb.Append(other[i]);
        return sb;
    }

    /// <summary>Inserts count characters of <paramref name="source"/> from start at the front of sb, in order; errors are swallowed.</summary>
    public static StringBuilder PrependRange(this StringBuilder sb, StringBuilder? source, int start, int count)
    {
        if (source is null || start < 0 || start + count > source.Length) return sb;
        try
        {
            // The insert position moves with i to keep the order: "bc" in front of "X" gives "bX",
            // then "bcX".
            for (var i = 0; i < count; i++) sb.Insert(i, source[start + i]);
        }
        catch (Exception) { }
        return sb;
    }

    // ---- Placeholder formatting ----

    public static StringBuilder Format(this StringBuilder sb, string template, int a) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), StringHelper.IntToString(a));

    public static StringBuilder Format(this StringBuilder sb, string template, float a) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), StringHelper.FloatToString(a));

    /// <summary>
    /// A null argument makes ReplaceAll throw once sb already holds the template; the params
    /// overload accepts null instead.
    /// </summary>
    public static StringBuilder Format(this StringBuilder sb, string template, string a) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), a);

    public static StringBuilder Format(this StringBuilder sb, string template, int a, int b) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), StringHelper.IntToString(a)).ReplaceAll(Placeholder(1), StringHelper.IntToString(b));

    public static StringBuilder Format(this StringBuilder sb, string template, string a, int b) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), a).ReplaceAll(Placeholder(1), StringHelper.IntToString(b));

    public static StringBuilder Format(this StringBuilder sb, string template, int a, string b) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), StringHelper.IntToString(a)).ReplaceAll(Placeholder(1), b);

    /// <summary>
    /// Replacements run one after the other over the whole text, so a placeholder inside a also
    /// gets filled: "{0}-{1}" with "{1}" and "x" gives "x-x".
    /// </summary>
    public static StringBuilder Format(this StringBuilder sb, string template, string a, string b) =>
        Begin(sb, template).ReplaceAll(Placeholder(0), a).ReplaceAll(Placeholder(1), b);

    /// <summary>Each present argument i replaces "{i}", in index order; at most 20 arguments.</summary>
    public static StringBuilder Format(this StringBuilder sb, string template, params object?[] args)
    {
        // Checked before Begin, so a refused call leaves sb as it was.
        if (args.Length > StringHelper.ArgTexts.Length) throw new IndexOutOfRangeException($"at most {StringHelper.ArgTexts.Length} arguments");
        Begin(sb, template);
        var texts = StringHelper.ArgTexts;
        // All arguments become text before the first replacement. A null one leaves its
        // placeholder standing, and a double loses its fraction, 3.9 being written as 3.
        for (var i = 0; i < args.Length; i++)
            texts[i] = args[i] switch
            {
                null => null,
                double d => StringHelper.IntToString((int)d),
                int n => StringHelper.IntToString(n),
                ulong u => StringHelper.ULongToString(u),
                float f => StringHelper.FloatToString(f),
                var o => o.ToString(),
            };
        for (var i = 0; i < args.Length; i++)
            if (texts[i] is { } text) sb.ReplaceAll(Placeholder(i), text);
        // Only lets go of the strings; the output does not depend on it, as each call fills its
        // entries before reading them.
        Array.Clear(texts, 0, args.Length);
        return sb;
    }

    public static StringBuilder Format(this StringBuilder sb, string template, List<StringSlice> args)
    {
        Begin(sb, template);
        // ArgTexts is not used here, so its limit on the number of arguments does not apply.
        for (var i = 0; i < args.Count; i++) sb.ReplaceAll(Placeholder(i), args[i]);
        return sb;
    }

    /// <summary>Appends the template with "{0}", "{1}" and "{2}" replaced; sb is not emptied first.</summary>
    public static StringBuilder Format(this StringBuilder sb, string template, StringSlice a, StringSlice b, StringSlice c)
    {
        // Filled in a separate builder because replacing in sb would also change any "{0}" in the
        // text already there.
        StringBuilder? tmp = StringHelper.AcquireBuilder(template);
        tmp.ReplaceAll(Placeholder(0), a).ReplaceAll(Placeholder(1), b).ReplaceAll(Placeholder(2), c);
        sb.AppendBuilder(tmp);
        StringHelper.ReleaseBuilder(ref tmp);
        return sb;
    }

    /// <summary>
    /// Append adds nothing for a null template, which leaves the builder empty.
    /// </summary>
    private static StringBuilder Begin(StringBuilder sb, string template) => sb.Clear().Append(template);
}
