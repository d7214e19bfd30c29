using System.Numerics;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// Parsers of the dungeon tables' short list texts such as "(301,2)|(302,1)" into caller-owned caches keyed by
/// row id. Parentheses carry no meaning; a field that is not a whole number reads 0. The list parsers append,
/// the point, int-list and pair parsers keep the first parse of a key. A part with fewer than two fields is
/// skipped with a logged content error.
/// </summary>
public static class DungeonEntranceVMExtension
{
    /// <summary>"Team power {0}" with the team's power, as the top bar counts it.</summary>
    public static string TeamPowerText() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        UIExtension.GetString(TeamPowerTextId), ItemModule.ItemServices.Heroes.TeamPower);

    public const int TeamPowerTextId = 31053;

    private static string Strip(string text) => text.Replace("(", "").Replace(")", "");

    private static bool TwoFields(string[] fields, string text)
    {
        if (fields.Length >= 2) return true;
        GameEntry.LogError(LogCategory.Dungeon, "dungeon text \"{0}\": a part needs two fields", text);
        return false;
    }

    public static void ParsePairLists(Dictionary<int, List<(int, int)>> cache, int key, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!cache.TryGetValue(key, out var list)) cache[key] = list = new List<(int, int)>();
        foreach (var part in text.Split('|'))
        {
            var f = Strip(part).Split(',');
            if (TwoFields(f, text)) list.Add((StringUtil.ToInt(f[0]), StringUtil.ToInt(f[1])));
        }
    }

    public static void ParseIdTextLists(Dictionary<int, List<(int, string)>> cache, int key, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!cache.TryGetValue(key, out var list)) cache[key] = list = new List<(int, string)>();
        foreach (var part in text.Split('|'))
        {
            var f = Strip(part).Split(',');
            if (TwoFields(f, text)) list.Add((StringUtil.ToInt(f[0]), f[1]));
        }
    }

    public static void ParsePointLists(Dictionary<int, List<Vector2>> cache, int key, string? text)
    {
        if (string.IsNullOrEmpty(text) || cache.ContainsKey(key)) return;
        var list = cache[key] = new List<Vector2>();
        foreach (var part in Strip(text).Split('|'))
        {
            var f = part.Split(',');
            if (TwoFields(f, text)) list.Add(new Vector2(StringUtil.ToInt(f[0]), StringUtil.ToInt(f[1])));
        }
    }

    public static void ParsePair(Dictionary<int, (int, int)> cache, int key, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var f = Strip(text).Split(',');
        if (cache.ContainsKey(key) || !TwoFields(f, text)) return;
        cache[key] = (StringUtil.ToInt(f[0]), StringUtil.ToInt(f[1]));
    }

    public static void ParseIntList(Dictionary<int, List<int>> cache, int key, string? text)
    {
        if (string.IsNullOrEmpty(text) || cache.ContainsKey(key)) return;
        cache[key] = Strip(text).Split(',').Select(StringUtil.ToInt).ToList();
    }
}
