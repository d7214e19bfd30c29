using System.Globalization;
using System.Numerics;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>
/// The small text forms that structured table cells are written in, and their conversions. Number parts are read
/// leniently (a part that is not a number is 0) except where a form is strict; strict forms raise
/// <see cref="TableTextException"/>. Under <see cref="BeginContentCheck"/> (the content build) the lenient forms
/// refuse what the data must never hold: parts that are not numbers, groups with too few parts, keys repeated in a
/// text that becomes a map, brackets in the wrong order.
/// </summary>
public static class TableText
{
    [ThreadStatic] private static int t_contentCheck;

    /// <summary>True while the current thread checks content rather than loading it for play.</summary>
    public static bool ContentCheck => t_contentCheck > 0;

    /// <summary>Reads tables on this thread with the content build's stricter checks until the scope is disposed.</summary>
    public static ContentCheckScope BeginContentCheck()
    {
        t_contentCheck++;
        return new ContentCheckScope(active: true);
    }

    /// <summary>Ends a content check when disposed; the default value is a scope that does nothing.</summary>
    public readonly struct ContentCheckScope : IDisposable
    {
        private readonly bool _active;

        internal ContentCheckScope(bool active) => _active = active;

        public void Dispose()
        {
            if (_active) t_contentCheck--;
        }
    }

    /// <summary>A fault the game tolerates and the content build refuses.</summary>
    public static void Suspect(string reason)
    {
        if (ContentCheck) throw new TableTextException(reason);
    }

    // ---- conversions ----

    /// <summary>The integer of the text (white space around it and a sign allowed), or 0.</summary>
    public static int ToInt(ReadOnlySpan<char> s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static int ToInt(string? s) => s is null ? 0 : ToInt(s.AsSpan());

    /// <summary>The float of the text ("." as decimal mark), or 0.</summary>
    public static float ToFloat(ReadOnlySpan<char> s) => float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public static float ToFloat(string? s) => s is null ? 0f : ToFloat(s.AsSpan());

    /// <summary>A number part of a lenient form: 0 when it is not an integer.</summary>
    public static int PartInt(ReadOnlySpan<char> s)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Suspect($"\"{s.ToString()}\" is not an integer");
        return 0;
    }

    /// <summary>A number part of a lenient form: 0 when it is not a number.</summary>
    public static float PartFloat(ReadOnlySpan<char> s)
    {
        if (float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v)) return v;
        Suspect($"\"{s.ToString()}\" is not a number");
        return 0f;
    }

    public static int StrictInt(ReadOnlySpan<char> s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new TableTextException($"\"{s.ToString()}\" is not an integer");

    public static float StrictFloat(ReadOnlySpan<char> s) =>
        float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : throw new TableTextException($"\"{s.ToString()}\" is not a number");

    // ---- scanning ----

    /// <summary>
    /// The parenthesised groups "(a,b)(c,d)": the k-th "(" pairs with the k-th ")"; the scan stops when either is
    /// missing or the "(" does not stand before its ")". Yields the text inside each pair.
    /// </summary>
    public static GroupEnumerator Groups(string? text) => new(text ?? "");

    /// <summary>
    /// The first group only: the text between the first "(" and the first ")" when both exist and the "(" comes
    /// first.
    /// </summary>
    public static bool FirstGroup(string? text, out ReadOnlySpan<char> inner)
    {
        inner = default;
        if (string.IsNullOrEmpty(text)) return false;
        var open = text.IndexOf('(');
        var close = text.IndexOf(')');
        if (open < 0 || close < 0 || open > close) return false;
        inner = text.AsSpan(open + 1, close - open - 1);
        return true;
    }

    /// <summary>
    /// The text with every "(" and ")" removed; adjoining groups stay apart, so "(101)(102)" reads "101,102" and
    /// "(3,1)(4,2)" reads "3,1,4,2".
    /// </summary>
    public static string Strip(string text) =>
        text.IndexOfAny(['(', ')']) < 0 ? text : text.Replace(")(", ",").Replace("(", "").Replace(")", "");

    /// <summary>The pieces of <paramref name="s"/> between the separators, empty ones included.</summary>
    public static PartEnumerator Parts(ReadOnlySpan<char> s, char separator = ',') => new(s, separator);

    /// <summary>
    /// Splits at <paramref name="separator"/> into <paramref name="parts"/> (as many as fit) and answers how many
    /// pieces there are in all (empty pieces count).
    /// </summary>
    public static int Split(ReadOnlySpan<char> s, char separator, Span<Range> parts)
    {
        var count = 0;
        var start = 0;
        while (true)
        {
            var i = s[start..].IndexOf(separator);
            var end = i < 0 ? s.Length : start + i;
            if (count < parts.Length) parts[count] = start..end;
            count++;
            if (i < 0) return count;
            start = end + 1;
        }
    }

    /// <summary>Checks that a group of a form has the parts the form reads; fewer is a fault of the data.</summary>
    public static void NeedParts(int count, int needed, ReadOnlySpan<char> group, bool strict)
    {
        if (count >= needed) return;
        var reason = $"the group \"({group.ToString()})\" needs {needed} parts";
        if (strict) throw new TableTextException(reason);
        Suspect(reason);
    }

    /// <summary>In the content build: text outside the parenthesised groups, or a ")" before its "(".</summary>
    private static void CheckGroupShape(string text)
    {
        if (!ContentCheck || text.Length == 0) return;
        var depth = 0;
        foreach (var c in text)
        {
            if (c == '(') { if (depth++ > 0) break; }
            else if (c == ')') { if (--depth < 0) break; }
            else if (depth == 0 && !char.IsWhiteSpace(c)) { depth = -1; break; }
        }
        if (depth != 0) Suspect("the text is not a row of \"(…)\" groups");
    }

    // ---- forms shared by several tables ----

    /// <summary>
    /// (int,int) groups into a new list; null when the text has no "(" or no ")" (then there is nothing to parse);
    /// ")(" gives an empty list.
    /// </summary>
    public static List<(int, int)>? IntPairs(string text)
    {
        CheckGroupShape(text);
        if (text.IndexOf('(') < 0 || text.IndexOf(')') < 0) return null;
        var list = new List<(int, int)>();
        Span<Range> p = stackalloc Range[2];
        foreach (var g in Groups(text))
        {
            var n = Split(g, ',', p);
            NeedParts(n, 2, g, strict: false);
            list.Add((PartInt(g[p[0]]), n > 1 ? PartInt(g[p[1]]) : 0));
        }
        return list;
    }

    /// <summary>(int,float) groups into a new list; null when the text has no "(" or no ")".</summary>
    public static List<(int Id, float Value)>? IdValuePairs(string text)
    {
        CheckGroupShape(text);
        if (text.IndexOf('(') < 0 || text.IndexOf(')') < 0) return null;
        var list = new List<(int, float)>();
        Span<Range> p = stackalloc Range[2];
        foreach (var g in Groups(text))
        {
            var n = Split(g, ',', p);
            NeedParts(n, 2, g, strict: false);
            list.Add((PartInt(g[p[0]]), n > 1 ? PartFloat(g[p[1]]) : 0f));
        }
        return list;
    }

    /// <summary>Stripped list "(1,2,3)" or "1,2,3": every "(" and ")" removed, then lenient ints; null for an empty text.</summary>
    public static List<int>? StrippedInts(string text)
    {
        if (text.Length == 0) return null;
        var list = new List<int>();
        foreach (var part in Parts(Strip(text))) list.Add(PartInt(part));
        return list;
    }

    /// <summary>Plain comma list of lenient ints, parentheses kept ("(3" reads 0); null for an empty text.</summary>
    public static List<int>? CommaInts(string text)
    {
        if (text.Length == 0) return null;
        var list = new List<int>();
        foreach (var part in Parts(text)) list.Add(PartInt(part));
        return list;
    }

    /// <summary>Strict comma list: parentheses removed, every part an integer (so an empty text fails).</summary>
    public static List<int> StrictInts(string text)
    {
        var list = new List<int>();
        foreach (var part in Parts(Strip(text))) list.Add(StrictInt(part));
        return list;
    }

    /// <summary>Format A, attribute pairs "(10001,120)(10010,3.5)": strict; a short group, a non-number or a repeated key fails.</summary>
    public static Dictionary<int, float> AttributePairs(string text)
    {
        var map = new Dictionary<int, float>();
        Span<Range> p = stackalloc Range[2];
        CheckGroupShape(text);
        foreach (var g in Groups(text))
        {
            var n = Split(g, ',', p);
            NeedParts(n, 2, g, strict: true);
            var key = StrictInt(g[p[0]]);
            var value = StrictFloat(g[p[1]]);
            if (!map.TryAdd(key, value)) throw new TableTextException($"the key {key} is given twice");
        }
        return map;
    }

    /// <summary>
    /// A point "(x,y)" in the strict first-group form: only when the first "(" stands before the first ")" are the
    /// two parts read; otherwise false and the point is left as it was.
    /// </summary>
    public static bool TryPoint(string text, ref Vector2 point)
    {
        if (!FirstGroup(text, out var g))
        {
            if (text.Length > 0) Suspect("a point must be written \"(x,y)\"");
            return false;
        }
        Span<Range> p = stackalloc Range[2];
        var n = Split(g, ',', p);
        NeedParts(n, 2, g, strict: false);
        point = new Vector2(PartFloat(g[p[0]]), n > 1 ? PartFloat(g[p[1]]) : 0f);
        return true;
    }

    /// <summary>The point of a text in the strict first-group form, (0, 0) when it has none.</summary>
    public static Vector2 Point(string text)
    {
        var v = Vector2.Zero;
        TryPoint(text, ref v);
        return v;
    }

    /// <summary>A drop text into a new list; null for an empty text.</summary>
    public static List<DropItemStruct>? Drops(string text)
    {
        if (text.Length == 0) return null;
        var list = new List<DropItemStruct>();
        DropHelper.ParseDropString(text, list);
        if (ContentCheck) CheckDropText(text);
        return list;
    }

    /// <summary>A drop text into a new list that is empty for an empty text.</summary>
    public static List<DropItemStruct> DropsOrEmpty(string text) => Drops(text) ?? new List<DropItemStruct>();

    private static void CheckDropText(string text)
    {
        // group = type ":(" entry { "|" entry } ")", joined by "|"; entry = id [ "," num [ "," weight ] ]
        if (!System.Text.RegularExpressions.Regex.IsMatch(text,
                @"^\s*-?\d+\s*:\(\s*-?\d+(\s*,\s*-?\d+){0,2}\s*(\|\s*-?\d+(\s*,\s*-?\d+){0,2}\s*)*\)(\s*\|\s*-?\d+\s*:\(\s*-?\d+(\s*,\s*-?\d+){0,2}\s*(\|\s*-?\d+(\s*,\s*-?\d+){0,2}\s*)*\))*\s*$"))
            throw new TableTextException("a drop text must be written type:(id,num,weight|...)|type:(...)");
    }

    /// <summary>Name of a template or form from its path: before the first ".", then after the last "/" ("UI/Forms/FormBag.ui" → "FormBag").</summary>
    public static string NameBeforeDotThenAfterSlash(string path)
    {
        var dot = path.IndexOf('.');
        var head = dot < 0 ? path : path[..dot];
        var slash = head.LastIndexOf('/');
        return slash < 0 ? head : head[(slash + 1)..];
    }

    /// <summary>Name of a scene from its path: after the last "/", then before the first "." ("A.b/Scene.x" → "Scene").</summary>
    public static string NameAfterSlashThenBeforeDot(string path)
    {
        var slash = path.LastIndexOf('/');
        var tail = slash < 0 ? path : path[(slash + 1)..];
        var dot = tail.IndexOf('.');
        return dot < 0 ? tail : tail[..dot];
    }

    /// <summary>
    /// Bracket groups "[k:v][k:v]": the text between the first "[" and the first "]" split at ":" into a key part
    /// and a value part, then the scan goes on after that "]". A "]" before its "[" or a group without ":" fails.
    /// </summary>
    public static BracketEnumerator Brackets(string? text) => new(text ?? "");

    public ref struct GroupEnumerator
    {
        private readonly string _text;
        private int _open;
        private int _close;
        private bool _started;

        internal GroupEnumerator(string text)
        {
            _text = text;
            _open = -1;
            _close = -1;
            _started = false;
            Current = default;
        }

        public ReadOnlySpan<char> Current { get; private set; }

        public readonly GroupEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _open = _text.IndexOf('(');
                _close = _text.IndexOf(')');
            }
            else
            {
                if (_open < 0 || _close < 0) return false;
                _open = _text.IndexOf('(', _open + 1);
                _close = _text.IndexOf(')', _close + 1);
            }
            if (_open < 0 || _close < 0 || _open > _close) { _open = -1; return false; }
            Current = _text.AsSpan(_open + 1, _close - _open - 1);
            return true;
        }
    }

    public ref struct PartEnumerator
    {
        private ReadOnlySpan<char> _rest;
        private readonly char _separator;
        private bool _done;

        internal PartEnumerator(ReadOnlySpan<char> s, char separator)
        {
            _rest = s;
            _separator = separator;
            _done = false;
            Current = default;
        }

        public ReadOnlySpan<char> Current { get; private set; }

        public readonly PartEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_done) return false;
            var i = _rest.IndexOf(_separator);
            if (i < 0)
            {
                Current = _rest;
                _done = true;
            }
            else
            {
                Current = _rest[..i];
                _rest = _rest[(i + 1)..];
            }
            return true;
        }
    }

    public ref struct BracketEnumerator
    {
        private readonly string _text;
        private int _from;

        internal BracketEnumerator(string text)
        {
            _text = text;
            _from = 0;
            Key = default;
            Value = default;
        }

        public ReadOnlySpan<char> Key { get; private set; }
        public ReadOnlySpan<char> Value { get; private set; }

        public readonly BracketEnumerator GetEnumerator() => this;
        public readonly BracketEnumerator Current => this;

        public bool MoveNext()
        {
            if (_from >= _text.Length) return false;
            var open = _text.IndexOf('[', _from);
            var close = _text.IndexOf(']', _from);
            if (open < 0 || close < 0)
            {
                if (open >= 0 || close >= 0) Suspect("a \"[\" or \"]\" has no partner");
                _from = _text.Length;
                return false;
            }
            if (close < open) throw new TableTextException("a \"]\" stands before its \"[\"");
            var inner = _text.AsSpan(open + 1, close - open - 1);
            var colon = inner.IndexOf(':');
            if (colon < 0) throw new TableTextException($"the group \"[{inner.ToString()}]\" has no \":\"");
            Key = inner[..colon];
            var value = inner[(colon + 1)..];
            var second = value.IndexOf(':');
            Value = second < 0 ? value : value[..second];
            _from = close + 1;
            return true;
        }
    }
}
