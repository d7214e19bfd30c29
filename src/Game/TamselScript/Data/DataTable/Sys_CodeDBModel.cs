using TamselFramework;

namespace TamselScript.Data;

/// <summary>Defined for completeness; the table manager never creates or loads it.</summary>
public sealed class Sys_CodeEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
}

public sealed class Sys_CodeDBModel : DataTableDBModelBase<Sys_CodeDBModel, Sys_CodeEntity>
{
    public override string DataTableName => "Sys_Code";
}
