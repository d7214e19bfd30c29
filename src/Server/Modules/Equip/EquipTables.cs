using Server.Modules.Bag;
using Server.Modules.Gem;

namespace Server.Modules.Equip;

/// <summary>One enchantment or gem row: its kind (11 to 13 for gems), quality and list flag (1: a regular enchantment).</summary>
public sealed record EnchantRule(int Id, int Kind, int Quality, int ListFlag);

/// <summary>
/// What the equipment, smithing, enchantment and gem rules of the server read of the authored tables (the same
/// files as the item table: content/tables): the equipment templates and their items, the upgrade costs, the
/// store products, the enchantments with their upgrade requirements, and the gem items with their synthesis rows.
/// </summary>
public sealed class EquipTables
{
    public const int GemKind = 500;
    public const int EquipKind = 100;
    public const int MaxQuality = 5;

    private EquipTables() { }

    /// <summary>No tables: every template, product, enchantment and gem is unknown.</summary>
    public static EquipTables Empty { get; } = new();

    /// <summary>Template id → its equipment item.</summary>
    public Dictionary<int, int> Templates { get; } = new();

    /// <summary>Wear level → the cost text of its upgrade.</summary>
    public Dictionary<int, string> UpgradeCosts { get; } = new();

    /// <summary>Smithing products by id → the product it can be remade into (0: none).</summary>
    public Dictionary<int, int> Products { get; } = new();

    public Dictionary<int, EnchantRule> Enchantments { get; } = new();

    /// <summary>Target level → the spare copies needed for it, by quality 1 to 4.</summary>
    public Dictionary<int, int[]> EnchantUpgradeCopies { get; } = new();

    /// <summary>The gem items (kind 500) of the item table.</summary>
    public HashSet<int> GemItems { get; } = new();

    public GemMergeRule GemRule { get; private set; } = new([]);

    /// <summary>
    /// The highest level and wear level a piece can be created with: the top of the creation rows and of the
    /// equipment items' levels. Above it a level is only reached by upgrades, which the server charges itself.
    /// </summary>
    public int CreationLevelCeiling { get; private set; } = 1;

    public bool IsEmpty => Templates.Count == 0;

    /// <summary>The tables of a folder (none: the source checkout's, else <see cref="Empty"/>); a malformed table raises <see cref="InvalidDataException"/>.</summary>
    public static EquipTables Load(string? tablesFolder)
    {
        tablesFolder ??= ItemTable.FindCheckoutTables(AppContext.BaseDirectory);
        if (tablesFolder is null) return Empty;
        // A folder without one of the tables (a partial set of tables) has it empty.
        return Read(name => Path.Combine(tablesFolder, name + ".tsv") is var path && File.Exists(path) ? TableFile.Load(path).Rows : []);
    }

    /// <summary>The tables from a source of table rows by table name (tests give theirs).</summary>
    public static EquipTables Read(Func<string, IReadOnlyList<TableFile.Row>> table)
    {
        var tables = new EquipTables();
        foreach (var r in table("Equip_Enchantment"))
            tables.Enchantments.TryAdd(r.Int("Id"), new EnchantRule(r.Int("Id"), r.Int("Kind"), r.Int("Quality"), r.Int("EnchantFlag")));
        var synthesis = new Dictionary<int, (int Count, bool Can)>();
        foreach (var r in table("Sys_ItemSynthesis")) synthesis.TryAdd(r.Int("Id"), (r.Int("MergeCount"), Bool(r, "CanMerge")));

        var ceiling = 1;
        var gemRows = new List<GemMergeRow>();
        foreach (var r in table("Sys_ItemId"))
        {
            var id = r.Int("Id");
            var kind = r.Int("Kind");
            if (kind == EquipKind) ceiling = Math.Max(ceiling, r.Int("Level"));
            if (kind != GemKind) continue;
            tables.GemItems.Add(id);
            var group = tables.Enchantments.TryGetValue(id, out var e) && e.Kind is 11 or 12 or 13 ? e.Kind : 0;
            var (count, can) = synthesis.GetValueOrDefault(id);
            // A gem's family is what its row stands for, and its star is its level, as the game reads them.
            gemRows.Add(new GemMergeRow(id, group, r.Int("TargetId"), r.Int("Level"), count, can));
        }
        tables.GemRule = new GemMergeRule(gemRows);

        foreach (var r in table("Equip_Template")) tables.Templates.TryAdd(r.Int("Id"), r.Int("ItemId"));
        foreach (var r in table("Equip_Upgrade")) tables.UpgradeCosts.TryAdd(r.Int("Id"), r.Text("Cost"));
        foreach (var r in table("Equip_StoreProduct")) tables.Products.TryAdd(r.Int("Id"), r.Int("RemakeProductId"));
        foreach (var r in table("Equip_Create")) ceiling = Math.Max(ceiling, Math.Max(r.Int("Level"), r.Int("WearLevel")));
        foreach (var r in table("Enchant_Upgrade"))
            tables.EnchantUpgradeCopies.TryAdd(r.Int("Id"), [r.Int("NeedCount1"), r.Int("NeedCount2"), r.Int("NeedCount3"), r.Int("NeedCount4")]);
        tables.CreationLevelCeiling = ceiling;
        return tables;
    }

    /// <summary>true/false or 1/0; an empty cell is false.</summary>
    private static bool Bool(TableFile.Row row, string column) => row.Text(column).Trim() switch
    {
        "" or "0" => false,
        "1" => true,
        var text when bool.TryParse(text, out var b) => b,
        var text => throw new InvalidDataException($"{row.Path}:{row.Line}: the {column} cell \"{text}\" is not true or false."),
    };

    /// <summary>The spare copies an enchantment of the quality needs to reach a level; none when the level has no row or the quality is outside 1 to 4.</summary>
    public int? CopiesFor(int level, int quality) =>
        quality is >= 1 and <= 4 && EnchantUpgradeCopies.TryGetValue(level, out var byQuality) ? byQuality[quality - 1] : null;
}
