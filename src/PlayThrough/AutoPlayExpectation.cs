using System.Globalization;
using System.Text;

namespace PlayThrough;

/// <summary>
/// What a restarted game must still show after the play-through: the normal dungeon's passed level, the bag's
/// counts of the items the run touched, and what each later segment of the play left (its own text under its own
/// key). Written as "level=1;items=1:300,5:20;world=..." on the restarted game's command line.
/// </summary>
public sealed record AutoPlayExpectation(int PassedLevel, IReadOnlyDictionary<int, int> Items, IReadOnlyDictionary<string, string>? Segments = null)
{
    public const string LevelKey = "level=";
    public const string ItemsKey = "items=";

    /// <summary>The play's segments that leave something for the restart to check, one key each.</summary>
    public static readonly IReadOnlyList<string> SegmentKeys = [AutoPlay.FirstMinutesKey, AutoPlay.WorldKey, AutoPlay.DungeonsKey, AutoPlay.ScreensKey, AutoPlay.BattleKey];

    /// <summary>What the segment of <paramref name="key"/> left, or null.</summary>
    public string? Segment(string key) => Segments?.GetValueOrDefault(key);

    public string Format()
    {
        var text = new StringBuilder(LevelKey).Append(PassedLevel.ToString(CultureInfo.InvariantCulture)).Append(';').Append(ItemsKey);
        text.AppendJoin(',', Items.OrderBy(static p => p.Key).Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}:{p.Value}")));
        foreach (var key in SegmentKeys)
            if (Segment(key) is { } value) text.Append(';').Append(key).Append('=').Append(value);
        return text.ToString();
    }

    /// <summary>Reads <see cref="Format"/>'s text; null for any other text.</summary>
    public static AutoPlayExpectation? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        int? level = null;
        var items = new SortedDictionary<int, int>();
        var segments = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith(LevelKey, StringComparison.Ordinal) && TryInt(part[LevelKey.Length..], out var l)) level = l;
            else if (part.StartsWith(ItemsKey, StringComparison.Ordinal))
            {
                foreach (var pair in part[ItemsKey.Length..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    var bits = pair.Split(':');
                    if (bits.Length != 2 || !TryInt(bits[0], out var id) || !TryInt(bits[1], out var count) || !items.TryAdd(id, count)) return null;
                }
            }
            else if (part.IndexOf('=') is > 0 and var eq && SegmentKeys.Contains(part[..eq]) && segments.TryAdd(part[..eq], part[(eq + 1)..])) { }
            else return null;
        }
        return level is { } found ? new AutoPlayExpectation(found, items, segments.Count > 0 ? segments : null) : null;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
