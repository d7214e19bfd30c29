using System.Globalization;

namespace TamselFramework;

/// <summary>Lenient number parsing of texts: anything that does not parse is 0.</summary>
public static class StringUtil
{
    public static int ToInt(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0;

    public static long ToLong(string? text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0;

    /// <summary>Parsed in the current culture (the app fixes it to "en-US" at launch); 0 on any error.</summary>
    public static float ToFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : 0f;

    /// <summary>Whether the last occurrence of <paramref name="end"/>, ignoring case, is at the end of <paramref name="text"/>.</summary>
    public static bool EndsWithIgnoreCase(string? text, string? end)
    {
        if (text is null || end is null) return false;
        var at = CultureInfo.CurrentCulture.CompareInfo.LastIndexOf(text, end, CompareOptions.IgnoreCase);
        return at >= 0 && at == text.Length - end.Length;
    }
}
