using TamselFramework;

namespace TamselScript.Data;

/// <summary>An icon: its sprite for UI images and for scene sprites.</summary>
public sealed class Sys_IconEntity : DataTableEntityBase
{
    [Column] public string UiAtlas = "";
    [Column] public string UiSprite = "";
    [Column] public string WorldAtlas = "";
    [Column] public string WorldSprite = "";
    [Column] public string Param5 = "";
    [Column] public string Param6 = "";
}

public sealed class Sys_IconDBModel : DataTableDBModelBase<Sys_IconDBModel, Sys_IconEntity>
{
    public override string DataTableName => "Sys_Icon";
}
