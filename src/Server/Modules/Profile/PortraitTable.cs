namespace Server.Modules.Profile;

/// <summary>
/// The icons a player may take as avatar: the portrait (Proto_RoleConfig "IconId") of every hero of Hero_Config
/// ("RoleConfigId"), as long as Sys_Icon has that icon. Read once at start from the authored tables.
/// </summary>
public sealed class PortraitTable
{
    public const string HeroFile = "Hero_Config.tsv";
    public const string RoleConfigFile = "Proto_RoleConfig.tsv";
    public const string IconFile = "Sys_Icon.tsv";

    private readonly HashSet<int> _icons;

    private PortraitTable(HashSet<int> icons) => _icons = icons;

    /// <summary>No tables: no avatar can be checked, so none is taken.</summary>
    public static PortraitTable Empty { get; } = new(new HashSet<int>());

    public bool IsEmpty => _icons.Count == 0;

    public IReadOnlyCollection<int> Icons => _icons;

    public bool IsPortrait(int iconId) => _icons.Contains(iconId);

    public static PortraitTable Of(params int[] icons) => new(new HashSet<int>(icons));

    /// <summary>
    /// The portraits of a tables folder; with no folder, those of the source checkout the server runs from, or
    /// none. A missing table gives none; a malformed one raises <see cref="InvalidDataException"/>.
    /// </summary>
    public static PortraitTable Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null) return Empty;
        var heroes = Path.Combine(folder, HeroFile);
        var roles = Path.Combine(folder, RoleConfigFile);
        var icons = Path.Combine(folder, IconFile);
        if (!File.Exists(heroes) || !File.Exists(roles) || !File.Exists(icons)) return Empty;

        var known = TableFile.Load(icons).Rows.Select(r => r.Id).ToHashSet();
        var portraitOf = new Dictionary<int, int>();
        foreach (var row in TableFile.Load(roles).Rows) portraitOf[row.Id] = row.Int("IconId");
        var result = new HashSet<int>();
        foreach (var hero in TableFile.Load(heroes).Rows)
        {
            if (portraitOf.TryGetValue(hero.Int("RoleConfigId"), out var icon) && icon > 0 && known.Contains(icon)) result.Add(icon);
        }
        return new PortraitTable(result);
    }
}
