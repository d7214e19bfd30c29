namespace TamselScript.AnalyticsModule;

/// <summary>Wire names of the event codes and property ids: each member name in lower case, built once.</summary>
public sealed class AnalyticsNameCache
{
    public Dictionary<int, string> eventNames { get; private set; } = new();
    public Dictionary<int, string> propertyNames { get; private set; } = new();

    public void Load()
    {
        eventNames = BuildNameMap<AnalyticsEvent>();
        propertyNames = BuildNameMap<AnalyticsProperty>();
    }

    private static Dictionary<int, string> BuildNameMap<TEnum>() where TEnum : struct, Enum
    {
        // GetValues lists the members in ascending value order; the names follow the same order.
        var values = Enum.GetValues<TEnum>();
        var names = new string[values.Length];
        var ints = new int[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            names[i] = values[i].ToString();
            ints[i] = Convert.ToInt32(values[i]);
        }
        return BuildNameMap(names, ints);
    }

    /// <summary>Lower-cased names by value; when two names share a value, the first wins.</summary>
    public static Dictionary<int, string> BuildNameMap(string[] names, int[] values)
    {
        if (names.Length != values.Length) throw new ArgumentException("Names and values differ in length.");
        var map = new Dictionary<int, string>(names.Length);
        for (var i = 0; i < names.Length; i++) map.TryAdd(values[i], names[i].ToLowerInvariant());
        return map;
    }
}
