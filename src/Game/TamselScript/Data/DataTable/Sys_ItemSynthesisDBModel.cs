using TamselFramework;

namespace TamselScript.Data;

/// <summary>Whether a gem (the id) can be merged, and how many make one merge.</summary>
public sealed class Sys_ItemSynthesisEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int MergeCount;
    [Column] public bool CanMerge;
    [Column] public int Param4;
}

public sealed class Sys_ItemSynthesisDBModel : DataTableDBModelBase<Sys_ItemSynthesisDBModel, Sys_ItemSynthesisEntity>
{
    public override string DataTableName => "Sys_ItemSynthesis";
}
