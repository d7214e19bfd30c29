using TamselFramework;

namespace TamselScript.Data;

/// <summary>Loaded with the other tables; nothing reads it (the player's levels are Sys_LvTable's), so the table ships with no rows.</summary>
public sealed class Sys_PlayerUpgradeEntity : DataTableEntityBase
{
    [Column] public int Param1;
    [Column] public int Param2;
}

public sealed class Sys_PlayerUpgradeDBModel : DataTableDBModelBase<Sys_PlayerUpgradeDBModel, Sys_PlayerUpgradeEntity>
{
    public override string DataTableName => "Sys_PlayerUpgrade";
}
