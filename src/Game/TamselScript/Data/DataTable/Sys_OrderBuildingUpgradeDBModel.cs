using TamselFramework;

namespace TamselScript.Data;

/// <summary>One level of the order building: its upgrade cost and how many orders it draws.</summary>
public sealed class Sys_OrderBuildingUpgradeEntity : DataTableEntityBase
{
    [Column] public int Level;
    /// <summary>Flat list "(item id,count,...)".</summary>
    [Column] public string UpgradeCost = "";
    [Column] public int Param3;
    /// <summary>Orders drawn at random, without repeats, from the eligible candidates.</summary>
    [Column] public int OrderCount;
    [Column] public int Param5;

    public List<Sys_OrderCandidateEntity.ResRequireItem>? UpgradeCostItems;
}

public sealed class Sys_OrderBuildingUpgradeDBModel : DataTableDBModelBase<Sys_OrderBuildingUpgradeDBModel, Sys_OrderBuildingUpgradeEntity>
{
    public override string DataTableName => "Sys_OrderBuildingUpgrade";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
            if (row.UpgradeCost.Length > 0)
                row.UpgradeCostItems = Sys_OrderCandidateDBModel.ParseCost(this, row, nameof(row.UpgradeCost), row.UpgradeCost,
                    "invalid Sys_OrderBuildingUpgradeDBModel config id ");
    }
}
