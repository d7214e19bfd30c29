using TamselFramework;

namespace TamselScript.Data;

/// <summary>A resource id and the asset path it stands for.</summary>
public sealed class Sys_ResEntity : DataTableEntityBase
{
    /// <summary>Asset path of the resource.</summary>
    [Column] public string Path = "";
}

/// <summary>Resource ids to asset paths; read by id only.</summary>
public sealed class Sys_ResDBModel : DataTableDBModelBase<Sys_ResDBModel, Sys_ResEntity>
{
    public override string DataTableName => "Sys_Res";
}
