using System.Globalization;
using TamselFramework;

namespace TamselScript.DungeonService;

/// <summary>The layout texts of the dungeon tables: "(a,b)|(c,d)" groups, parentheses optional.</summary>
internal static class DungeonTexts
{
    private static string[] Fields(string part) => part.Replace("(", "").Replace(")", "").Split(',');

    /// <summary>"(roleId,value)|…" as int pairs; a non-number is 0.</summary>
    public static IEnumerable<(int, int)> ParsePairs(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) yield break;
        foreach (var part in text.Split('|'))
        {
            var f = Fields(part);
            yield return (StringUtil.ToInt(f[0].Trim()), f.Length > 1 ? StringUtil.ToInt(f[1].Trim()) : 0);
        }
    }

    /// <summary>"(index,count,chance)|…"; a group without a chance always counts (chance 1).</summary>
    public static IEnumerable<(int Index, int Count, float Chance)> ParseAreaGroups(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) yield break;
        foreach (var part in text.Split('|'))
        {
            var f = Fields(part);
            if (f.Length < 2) continue;
            var chance = f.Length > 2 && float.TryParse(f[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var c) ? c : 1f;
            yield return (StringUtil.ToInt(f[0].Trim()), StringUtil.ToInt(f[1].Trim()), chance);
        }
    }

    /// <summary>"(index,count,waves,interval)|…" spawn groups; a part that is not a number reads as 0.</summary>
    public static IEnumerable<(int Index, int Count, int Waves, int Interval)> ParseSpawnSpec(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) yield break;
        foreach (var part in text.Split('|'))
        {
            if (string.IsNullOrWhiteSpace(part)) continue;
            var f = Fields(part);
            int At(int i) => i < f.Length ? StringUtil.ToInt(f[i].Trim()) : 0;
            yield return (At(0), At(1), At(2), At(3));
        }
    }

    /// <summary>"(a,b)" as floats; a part that is not a number reads as 0.</summary>
    public static float[] Floats(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        return Fields(text).Select(f => float.TryParse(f.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f).ToArray();
    }
}
