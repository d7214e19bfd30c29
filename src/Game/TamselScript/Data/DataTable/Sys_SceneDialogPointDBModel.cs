using TamselFramework;

namespace TamselScript.Data;

/// <summary>A cut-scene dialog placed in the world.</summary>
public sealed class Sys_SceneDialogPointEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Object template of the cut-scene object whose timeline plays the dialog.</summary>
    [Column] public int MovieTemplateId;
    /// <summary>Object template of the body of a dialogue actor made for the row.</summary>
    [Column] public int RenderId;
    /// <summary>For dialogs above 900: forgotten as shown at every game start, so it can play again.</summary>
    [Column] public bool Repeatable;
    /// <summary>Map_Action run once the dialog object is spawned; 0: none.</summary>
    [Column] public int MapActionId;
    [Column] public int Param6;
    [Column] public int Param7;
}

public sealed class Sys_SceneDialogPointDBModel : DataTableDBModelBase<Sys_SceneDialogPointDBModel, Sys_SceneDialogPointEntity>
{
    public override string DataTableName => "Sys_SceneDialogPoint";
}
