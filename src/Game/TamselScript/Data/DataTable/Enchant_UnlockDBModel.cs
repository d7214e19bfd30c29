using TamselFramework;

namespace TamselScript.Data;

/// <summary>One enchantment slot: the level and the items it needs to unlock.</summary>
public sealed class Enchant_UnlockEntity : DataTableEntityBase
{
    [Column] public int NeedPlayerLevel;
    /// <summary>"(item id,count)" groups paid to unlock the slot.</summary>
    [Column] public string Cost = "";

    /// <summary><see cref="Cost"/> parsed; null when it has no "(" or no ")" (the slot costs nothing).</summary>
    public List<(int ItemId, int Count)>? CostList;
}

public sealed class Enchant_UnlockDBModel : DataTableDBModelBase<Enchant_UnlockDBModel, Enchant_UnlockEntity>
{
    public override string DataTableName => "Enchant_Unlock";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            row.CostList = this.Parse(row, nameof(row.Cost), row.Cost, TableText.IntPairs);
    }
}
