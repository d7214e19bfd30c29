using TamselFramework;

namespace TamselScript.Data;

/// <summary>The display text of an attribute id (ids ending in 3 are percentages).</summary>
public sealed class Sys_AttributeEntity : DataTableEntityBase
{
    /// <summary>Text id of a format that receives the attribute's value.</summary>
    [Column] public int TextId;
    [Column] public int Param2;
    [Column] public int Param3;
}

public sealed class Sys_AttributeDBModel : DataTableDBModelBase<Sys_AttributeDBModel, Sys_AttributeEntity>
{
    public override string DataTableName => "Sys_Attribute";
}
