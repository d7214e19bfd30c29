using TamselFramework;

namespace TamselScript.Data;

/// <summary>What a purchase or a draw costs per unit.</summary>
public sealed class Sys_CostItemEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int ItemId;
    /// <summary>Amount per unit (a draw of n cards spends n × this).</summary>
    [Column] public int Count;
}

public sealed class Sys_CostItemDBModel : DataTableDBModelBase<Sys_CostItemDBModel, Sys_CostItemEntity>
{
    public override string DataTableName => "Sys_CostItem";
}
