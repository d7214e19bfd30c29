using TamselFramework;

namespace TamselScript.Data;

/// <summary>What an enchantment needs to reach one level (the id), by its quality 1 to 4.</summary>
public sealed class Enchant_UpgradeEntity : DataTableEntityBase
{
    [Column] public string CostItems1 = "";
    [Column] public int NeedCount1;
    [Column] public string CostItems2 = "";
    [Column] public int NeedCount2;
    [Column] public string CostItems3 = "";
    [Column] public int NeedCount3;
    [Column] public string CostItems4 = "";
    [Column] public int NeedCount4;

    public List<(int ItemId, int Count)>? CostList1;
    public List<(int ItemId, int Count)>? CostList2;
    public List<(int ItemId, int Count)>? CostList3;
    public List<(int ItemId, int Count)>? CostList4;
}

public sealed class Enchant_UpgradeDBModel : DataTableDBModelBase<Enchant_UpgradeDBModel, Enchant_UpgradeEntity>
{
    /// <summary>The requirement answered for a quality outside 1 to 4.</summary>
    public const int UnknownQualityRequirement = 999;

    public override string DataTableName => "Enchant_Upgrade";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.CostList1 = this.Parse(row, nameof(row.CostItems1), row.CostItems1, TableText.IntPairs);
            row.CostList2 = this.Parse(row, nameof(row.CostItems2), row.CostItems2, TableText.IntPairs);
            row.CostList3 = this.Parse(row, nameof(row.CostItems3), row.CostItems3, TableText.IntPairs);
            row.CostList4 = this.Parse(row, nameof(row.CostItems4), row.CostItems4, TableText.IntPairs);
        }
    }

    /// <summary>
    /// The progress needed to reach <paramref name="level"/> at a quality, with its cost list: 0 and no costs for a
    /// level without a row (logged), 999 and no costs for a quality outside 1 to 4.
    /// </summary>
    public int GetUpgradeRequirement(int level, int quality, out List<(int ItemId, int Count)>? costs)
    {
        costs = null;
        var row = Get(level);
        if (row is null) return 0;
        switch (quality)
        {
            case 1: costs = row.CostList1; return row.NeedCount1;
            case 2: costs = row.CostList2; return row.NeedCount2;
            case 3: costs = row.CostList3; return row.NeedCount3;
            case 4: costs = row.CostList4; return row.NeedCount4;
            default: return UnknownQualityRequirement;
        }
    }
}
