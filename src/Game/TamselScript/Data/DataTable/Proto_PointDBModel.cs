using TamselFramework;

namespace TamselScript.Data;

/// <summary>Loaded with the other tables; nothing reads it, so the table ships with no rows.</summary>
public sealed class Proto_PointEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int Param2;
    [Column] public bool Param3;
    [Column] public int Param4;
    [Column] public bool Param5;
    [Column] public int Param6;
}

public sealed class Proto_PointDBModel : DataTableDBModelBase<Proto_PointDBModel, Proto_PointEntity>
{
    public override string DataTableName => "Proto_Point";
}
