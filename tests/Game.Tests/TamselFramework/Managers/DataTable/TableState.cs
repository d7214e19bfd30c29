using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Game.Tests.TamselFramework.Managers.DataTable;

/// <summary>
/// Everything a loaded table holds written out as text: its fields and its rows' fields, down through lists, maps
/// and the objects they hold (an object met again by its place in the walk), so two loads compare field for field.
/// The loaded flag and subscriptions are left out: the caller checks the flag.
/// </summary>
internal static class TableState
{
    public static string Of(object table)
    {
        var text = new StringBuilder();
        Write(text, table, new Dictionary<object, int>(ReferenceEqualityComparer.Instance), depth: 0);
        return text.ToString();
    }

    /// <summary>Where two states part, with a little of each around it.</summary>
    public static string FirstDifference(string a, string b)
    {
        var i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        var from = Math.Max(0, i - 80);
        return $"character {i}: \"{a[from..Math.Min(a.Length, i + 40)]}\" against \"{b[from..Math.Min(b.Length, i + 40)]}\"";
    }

    private static void Write(StringBuilder text, object? value, Dictionary<object, int> seen, int depth)
    {
        if (depth > 40) throw new InvalidOperationException("a table's state runs deeper than any table holds");
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case float f:
                text.Append(f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                text.Append(d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case Enum or decimal or bool or char:
            case var _ when value.GetType().IsPrimitive:
                text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
            case Type t:
                text.Append(t.FullName);
                return;
            case Delegate:
                text.Append("delegate");
                return;
        }
        var type = value.GetType();
        if (!type.IsValueType)
        {
            if (seen.TryGetValue(value, out var at))
            {
                text.Append('#').Append(at);
                return;
            }
            seen[value] = seen.Count;
        }
        if (value is IDictionary map)
        {
            text.Append('{');
            foreach (DictionaryEntry e in map)
            {
                Write(text, e.Key, seen, depth + 1);
                text.Append(':');
                Write(text, e.Value, seen, depth + 1);
                text.Append(',');
            }
            text.Append('}');
            return;
        }
        if (value is IEnumerable items)
        {
            text.Append('[');
            foreach (var item in items)
            {
                Write(text, item, seen, depth + 1);
                text.Append(',');
            }
            text.Append(']');
            return;
        }
        text.Append(type.Name).Append('(');
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Skipped(field)) continue;
                text.Append(field.Name).Append('=');
                Write(text, field.GetValue(value), seen, depth + 1);
                text.Append(';');
            }
        text.Append(')');
    }

    // The loaded flag (R3) and a subscription waiting on another table are how a table is followed, not what it holds.
    private static bool Skipped(FieldInfo field) =>
        field.FieldType.Namespace?.StartsWith("R3", StringComparison.Ordinal) == true || field.FieldType == typeof(IDisposable);
}
