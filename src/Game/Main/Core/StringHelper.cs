using System.Globalization;
using Engine.Rendering;
using System.Text;

namespace Main;

/// <summary>Pooled string builders, allocation-light number texts, and the bracketed list and pair texts of table cells.</summary>
public static class StringHelper
{
    private const int MaxPooledBuilders = 100;
    private static readonly Queue<StringBuilder> s_builderPool = new();
    private static readonly StringFastBuilder s_numberBuilder = new(32);

    /// <summary>Builders lent and not given back.</summary>
    public static int BuilderCount { get; private set; }

    /// <summary>Scratch of the argument-list placeholder formatting.</summary>
    internal static readonly string?[] ArgTexts = new string?[20];

    internal static int PooledBuilderCount => s_builderPool.Count;

    public static StringBuilder AcquireBuilder()
    {
        BuilderCount++;
        if (s_builderPool.Count > 0) return s_builderPool.Dequeue().Clear();
        return new StringBuilder(256);
    }

    public static StringBuilder AcquireBuilder(string text) => AcquireBuilder().Append(text);

    public static void ReleaseBuilder(ref StringBuilder? builder)
    {
        if (builder is null) return;
        if (s_builderPool.Count < MaxPooledBuilders) s_builderPool.Enqueue(builder);
        builder = null;
        BuilderCount--;
    }

    public static string ReleaseToString(ref StringBuilder? builder)
    {
        var text = builder?.ToString() ?? "";
        ReleaseBuilder(ref builder);
        return text;
    }

    public static string IntToString(int value) => s_numberBuilder.Clear().Append(value).ToString();
    public static string ULongToString(ulong value) => s_numberBuilder.Clear().Append(value).ToString();
    public static string FloatToString(float value) => s_numberBuilder.Clear().Append(value).ToString();

    /// <summary>Appends the integers of a comma list, parentheses removed ("(1,2,3)"); a piece that is not an integer fails after the ones before it were added.</summary>
    public static void ParseIntList(List<int> list, string text)
    {
        var rest = text.Replace("(", "").Replace(")", "");
        foreach (var piece in rest.Split(','))
            list.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture));
    }

    /// <summary>Adds one entry per "(key,value)" group; a bad group or a repeated key fails, keeping the groups before it.</summary>
    public static void ParseIntFloatPairs(string text, Dictionary<int, float> map)
    {
        var c = text.IndexOf('(', StringComparison.Ordinal);
        var d = text.IndexOf(')', StringComparison.Ordinal);
        while (c != -1 && d != -1 && c < d)
        {
            var parts = text.Substring(c + 1, d - c - 1).Split(',');
            if (parts.Length < 2) throw new FormatException($"the group \"{text.Substring(c, d - c + 1)}\" needs a key and a value");
            var key = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.CurrentCulture);
            var value = float.Parse(parts[1], NumberStyles.Float, CultureInfo.CurrentCulture);
            map.Add(key, value);
            c = text.IndexOf('(', c + 1);
            d = text.IndexOf(')', d + 1);
        }
    }

    /// <summary>"FF8000" → (1, 0.502, 0, 1): red, green and blue from bits 16–23, 8–15 and 0–7; opaque. Bits 24–31 are ignored.</summary>
    public static Color HexToColor(string text)
    {
        var v = uint.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
    }

    /// <summary>The file name of a path up to its first '.', as a view: "a/b/c.d.e" → "c".</summary>
    public static StringSlice GetFileStem(string? path)
    {
        if (string.IsNullOrEmpty(path)) return new StringSlice("");
        var start = path.LastIndexOfAny(['\\', '/']) + 1;
        var dot = path.IndexOf('.', start);
        return new StringSlice(path, start, dot < 0 ? path.Length : dot);
    }
}
