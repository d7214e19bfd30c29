using System.Collections;
using System.Globalization;

namespace TamselFramework;

/// <summary>Number parsing of loosely typed values (read from JSON objects and table texts), with a default.</summary>
public static class objectUtil
{
    public static int ToInt(object? value, int defaultValue)
    {
        if (value is null) return defaultValue;
        if (value is int i) return i;
        return int.TryParse(Text(value), NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    public static float ToFloat(object? value, float defaultValue)
    {
        if (value is null) return defaultValue;
        if (value is float f) return f;
        return float.TryParse(Text(value), NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v : defaultValue;
    }

    /// <summary>Whether the list holds that very item (identity, not equality).</summary>
    public static bool Contains(IList? list, object? item)
    {
        if (list is null) return false;
        foreach (var x in list)
            if (ReferenceEquals(x, item)) return true;
        return false;
    }

    private static string? Text(object value) => value switch
    {
        string s => s,
        System.Text.Json.Nodes.JsonValue j => j.TryGetValue<string>(out var s) ? s : j.ToJsonString(),
        IFormattable f => f.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString(),
    };
}
