using TamselFramework;

namespace TamselScript.Data;

/// <summary>The total Experience at which the player reaches a level (the id).</summary>
public sealed class Sys_LvTableEntity : DataTableEntityBase
{
    [Column] public int ExpThreshold;
    [Column] public int Param2;
}

public sealed class Sys_LvTableDBModel : DataTableDBModelBase<Sys_LvTableDBModel, Sys_LvTableEntity>
{
    public override string DataTableName => "Sys_LvTable";
}
