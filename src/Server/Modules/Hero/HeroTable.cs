using System.Globalization;

namespace Server.Modules.Hero;

/// <summary>
/// What the hero commands check against the authored tables: the heroes of Hero_Config with their fragment items,
/// the hero uid of each (Proto_Role "HeroUid"), the hero levels of Sys_AttendantUpgrade with their skill levels, and
/// the highest player level (Sys_LvTable), which the leader hero follows. Read once at start.
/// </summary>
public sealed class HeroTable
{
    public const string HeroFile = "Hero_Config.tsv";
    public const string RoleFile = "Proto_Role.tsv";
    public const string LevelFile = "Sys_AttendantUpgrade.tsv";
    public const string PlayerLevelFile = "Sys_LvTable.tsv";

    private readonly Dictionary<int, int> _fragmentItems;
    private readonly Dictionary<int, int> _heroUids;
    private readonly SortedDictionary<int, int[]> _skillLevels;

    public HeroTable(Dictionary<int, int> fragmentItems, Dictionary<int, int> heroUids, SortedDictionary<int, int[]> skillLevels, int maxPlayerLevel)
    {
        _fragmentItems = fragmentItems;
        _heroUids = heroUids;
        _skillLevels = skillLevels;
        MaxLevel = skillLevels.Count == 0 ? 1 : skillLevels.Keys.Last();
        MaxPlayerLevel = Math.Max(MaxLevel, maxPlayerLevel);
    }

    /// <summary>No tables: no hero is known, so none can be created.</summary>
    public static HeroTable Empty { get; } = new(new(), new(), new(), 0);

    public bool IsEmpty => _fragmentItems.Count == 0;

    /// <summary>The highest hero level (the id of the last level row).</summary>
    public int MaxLevel { get; }

    /// <summary>The highest level of a hero without fragments (the leader follows the player's level).</summary>
    public int MaxPlayerLevel { get; }

    public bool IsHero(int configId) => _fragmentItems.ContainsKey(configId);

    /// <summary>The uid a hero config is stored under: its role's hero uid, or the config id without one.</summary>
    public int HeroUidOf(int configId) => _heroUids.TryGetValue(configId, out var uid) && uid > 0 ? uid : configId;

    /// <summary>Heroes raised with fragments stop at the hero level cap; the others (the leader) follow the player's level.</summary>
    public int LevelCap(int configId) => _fragmentItems.GetValueOrDefault(configId) > 0 ? MaxLevel : MaxPlayerLevel;

    /// <summary>The skill levels of a hero level: its row's, or the last row's for a level past the table.</summary>
    public IReadOnlyList<int> SkillLevelsAt(int level)
    {
        if (_skillLevels.TryGetValue(level, out var levels)) return levels;
        var below = _skillLevels.Where(e => e.Key <= level).Select(e => e.Value).LastOrDefault();
        return below ?? [];
    }

    /// <summary>The tables of a folder; with no folder, the source checkout's, or none. A malformed table raises <see cref="InvalidDataException"/>.</summary>
    public static HeroTable Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null) return Empty;
        var heroes = Path.Combine(folder, HeroFile);
        if (!File.Exists(heroes)) return Empty;

        var fragments = new Dictionary<int, int>();
        foreach (var row in TableFile.Load(heroes).Rows) fragments[row.Id] = row.Int("FragmentItemId");
        var uids = new Dictionary<int, int>();
        var roles = Path.Combine(folder, RoleFile);
        if (File.Exists(roles))
            foreach (var row in TableFile.Load(roles).Rows) uids[row.Id] = row.Int("HeroUid");
        var skills = new SortedDictionary<int, int[]>();
        var levels = Path.Combine(folder, LevelFile);
        if (File.Exists(levels))
            foreach (var row in TableFile.Load(levels).Rows) skills[row.Id] = Numbers(row.Text("SkillLevels"), row.Path, row.Line);
        var playerLevels = Path.Combine(folder, PlayerLevelFile);
        var maxPlayer = File.Exists(playerLevels) ? TableFile.Load(playerLevels).Rows.Select(r => r.Id).DefaultIfEmpty(0).Max() : 0;
        return new HeroTable(fragments, uids, skills, maxPlayer);
    }

    /// <summary>Every whole number of a text of parenthesised groups, "(2,1)".</summary>
    private static int[] Numbers(string text, string path, int line)
    {
        var parts = text.Split(['(', ')', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                throw new InvalidDataException($"{path}:{line}: the skill levels \"{text}\" are not whole numbers.");
        return numbers;
    }
}
