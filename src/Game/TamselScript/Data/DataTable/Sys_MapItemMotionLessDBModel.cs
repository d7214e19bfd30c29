using TamselFramework;

namespace TamselScript.Data;

/// <summary>Loaded with the other tables; nothing reads it, so the table ships with no rows.</summary>
public sealed class Sys_MapItemMotionLessEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int Param2;
    [Column] public int Param3;
}

public sealed class Sys_MapItemMotionLessDBModel : DataTableDBModelBase<Sys_MapItemMotionLessDBModel, Sys_MapItemMotionLessEntity>
{
    public override string DataTableName => "Sys_MapItemMotionLess";
}
