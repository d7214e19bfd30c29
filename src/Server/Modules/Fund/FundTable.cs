
namespace Server.Modules.Fund;

/// <summary>The fund steps (Mall_Fund) and what the server needs to measure progress: level thresholds and the enchant dungeon's stages.</summary>
public sealed class FundTable
{
    public const string FundFile = "Mall_Fund.tsv";
    public const string LevelFile = "Sys_LvTable.tsv";
    public const string EnchantDungeonFile = "Dungeon_Type2_Enter.tsv";

    public FundTable(IEnumerable<FundRow> rows, IEnumerable<(int Level, long Exp)> levels, IReadOnlyDictionary<int, int> enchantStages)
    {
        Rows = rows.ToList();
        Levels = levels.OrderBy(l => l.Level).ToList();
        EnchantStages = enchantStages;
    }

    public static FundTable Empty { get; } = new([], [], new Dictionary<int, int>());

    public IReadOnlyList<FundRow> Rows { get; }

    public IReadOnlyList<(int Level, long Exp)> Levels { get; }

    /// <summary>Enchant dungeon level id → its stage.</summary>
    public IReadOnlyDictionary<int, int> EnchantStages { get; }

    /// <summary>The steps of one fund in table order (rising goals).</summary>
    public IEnumerable<FundRow> Of(int fundType) => Rows.Where(r => r.FundType == fundType);

    /// <summary>The level the held experience reaches: the last threshold it passes.</summary>
    public int LevelOf(long exp)
    {
        var level = 0;
        foreach (var (lv, need) in Levels)
            if (exp >= need) level = lv;
            else break;
        return level;
    }

    public static FundTable Load(string? folder)
    {
        folder ??= GameTables.FindCheckoutTables(AppContext.BaseDirectory);
        if (folder is null) return Empty;
        var rows = new List<FundRow>();
        var fund = Path.Combine(folder, FundFile);
        if (File.Exists(fund))
            foreach (var row in TableFile.Load(fund).Rows)
                rows.Add(new FundRow(row.Id, row.Int("FundType"), row.Int("Level"), row.Text("FreeReward"), row.Text("AdvancedReward"), row.Text("SupremeReward").Trim()));
        var levels = new List<(int, long)>();
        var lv = Path.Combine(folder, LevelFile);
        if (File.Exists(lv))
            foreach (var row in TableFile.Load(lv).Rows) levels.Add((row.Id, row.Int("ExpThreshold")));
        var stages = new Dictionary<int, int>();
        var dungeon = Path.Combine(folder, EnchantDungeonFile);
        if (File.Exists(dungeon))
            foreach (var row in TableFile.Load(dungeon).Rows) stages[row.Id] = row.Int("Stage");
        return new FundTable(rows, levels, stages);
    }
}
