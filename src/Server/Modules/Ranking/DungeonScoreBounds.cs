using System.Globalization;

namespace Server.Modules.Ranking;

/// <summary>
/// What a dungeon run can score at most, worked out from the tables. A boss fight counts only its room's hits on
/// the room's monsters, and no more than the room's whole hit points can be taken in one second, even when the
/// monsters heal to full each second: the bound of a room is its fight seconds times the summed hit points of every
/// monster it can place (each spawn entry at its count, whatever its chance); the boss list's bound is the largest
/// room's. A pool entry naming a missing role counts as 0.
/// </summary>
public sealed class DungeonScoreBounds
{
    public const string BossRoomFile = "Dungeon_Type3_MonsterRoomInfo.tsv";
    public const string RoleFile = "Proto_Role.tsv";
    public const string AttributeFile = "Proto_RoleAttribute.tsv";
    /// <summary>The attribute of a creature's maximum hit points.</summary>
    public const int MaxHpAttribute = 10001;

    private DungeonScoreBounds(long bossDamage) => BossDamage = bossDamage;

    /// <summary>No bound known: every score is accepted (a server without tables).</summary>
    public static DungeonScoreBounds None { get; } = new(long.MaxValue);

    /// <summary>The most damage one boss fight can report.</summary>
    public long BossDamage { get; }

    public static DungeonScoreBounds Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null || !File.Exists(Path.Combine(folder, BossRoomFile))) return None;
        var roles = new Dictionary<int, (int ConfigId, int Level)>();
        foreach (var row in Rows(folder, RoleFile)) roles[row.Id] = (row.Int("ConfigId"), row.Int("Level"));
        var attributes = new Dictionary<int, (string Base, string Growth)>();
        foreach (var row in Rows(folder, AttributeFile)) attributes[row.Id] = (row.Text("Attributes"), row.Text("Growth"));
        var rooms = Rows(folder, BossRoomFile)
            .Select(r => (Seconds: r.Int("StartValue"), Pool: r.Text("MonsterPool"), Areas: new[] { r.Text("Area1"), r.Text("Area2"), r.Text("Area3") }));
        return new DungeonScoreBounds(BossBound(rooms, roles, attributes));
    }

    /// <summary>The largest room's fight seconds times the hit points it can place.</summary>
    public static long BossBound(IEnumerable<(int Seconds, string Pool, string[] Areas)> rooms,
        IReadOnlyDictionary<int, (int ConfigId, int Level)> roles, IReadOnlyDictionary<int, (string Base, string Growth)> attributes)
    {
        long best = 0;
        foreach (var (seconds, pool, areas) in rooms)
        {
            var monsters = Groups(pool).Select(g => Int(g, 0)).ToList();
            long hp = 0;
            foreach (var area in areas)
                foreach (var group in Groups(area))
                {
                    var index = Int(group, 0);
                    if (index < 1 || index > monsters.Count || !roles.TryGetValue(monsters[index - 1], out var role)) continue;
                    hp += (long)Math.Max(0, Int(group, 1)) * MaxHp(role.ConfigId, role.Level, attributes);
                }
            best = Math.Max(best, Math.Max(0, seconds) * hp);
        }
        return best;
    }

    /// <summary>The exact row of a level, else the base row plus its growth per level.</summary>
    public static long MaxHp(int configId, int level, IReadOnlyDictionary<int, (string Base, string Growth)> attributes)
    {
        if (attributes.TryGetValue(configId * 1000 + level, out var exact) && Attribute(exact.Base) is { } hp) return (long)Math.Ceiling(hp);
        if (!attributes.TryGetValue(configId * 1000 + 1, out var row)) return 0;
        return (long)Math.Ceiling((Attribute(row.Base) ?? 0) + (Attribute(row.Growth) ?? 0) * level);
    }

    private static double? Attribute(string text)
    {
        foreach (var group in Groups(text.Replace(")(", ")|(")))
            if (group.Length >= 2 && Int(group, 0) == MaxHpAttribute && double.TryParse(group[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        return null;
    }

    private static IEnumerable<string[]> Groups(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) yield break;
        foreach (var part in text.Split('|'))
        {
            var stripped = part.Replace("(", "").Replace(")", "").Trim();
            if (stripped.Length > 0) yield return stripped.Split(',', StringSplitOptions.TrimEntries);
        }
    }

    private static int Int(string[] group, int i) =>
        i < group.Length && int.TryParse(group[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static IEnumerable<TableFile.Row> Rows(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        return File.Exists(path) ? TableFile.Load(path).Rows : [];
    }
}
