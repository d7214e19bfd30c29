/*
 * Maps five text columns and one integer column onto a row type and ties it to its table name;
 * with no OnLoadListComplete override here, the texts get no parsing step.
 */
using TamselFramework;

namespace TamselScript.Data;

/// <summary>Defined for completeness; the table manager never creates or loads it.</summary>
public sealed class Sys_TCPlayerBuildingEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public string Param2 = "";
    [Column] public string Param3 = "";
    [Column] public string Param4 = "";
    [Column] public int Param5;
    [Column] public string Param6 = "";
}

public sealed class Sys_TCPlayerBuildingDBModel : DataTableDBModelBase<Sys_TCPlayerBuildingDBModel, Sys_TCPlayerBuildingEntity>
{
    public override string DataTableName => "Sys_TCPlayerBuilding";
}
