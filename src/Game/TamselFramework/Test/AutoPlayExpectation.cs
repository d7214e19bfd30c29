using System.Globalization;
using System.Text;

namespace TamselFramework;

/// <summary>
/// What a restarted game must still show after the play-through: the normal dungeon's passed level and the bag's
/// counts of the items the run touched. Written as "level=1;items=1:300,5:20" on the restarted game's command line.
/// </summary>
public sealed record AutoPlayExpectation(int PassedLevel, IReadOnlyDictionary<int, int> Items)
{
    public const string LevelKey = "level=";
    public const string ItemsKey = "items=";

    public string Format()
    {
        var text = new StringBuilder(LevelKey).Append(PassedLevel.ToString(CultureInfo.InvariantCulture)).Append(';').Append(ItemsKey);
        text.AppendJoin(',', Items.OrderBy(static p => p.Key).Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}:{p.Value}")));
        return text.ToString();
    }

    /// <summary>Reads <see cref="Format"/>'s text; null for any other text.</summary>
    public static AutoPlayExpectation? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        int? level = null;
        var items = new SortedDictionary<int, int>();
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
            else return null;
        }
        return level is { } found ? new AutoPlayExpectation(found, items) : null;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
