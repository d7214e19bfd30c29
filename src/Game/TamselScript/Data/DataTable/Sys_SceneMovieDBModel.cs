using TamselFramework;

namespace TamselScript.Data;

/// <summary>A cut-scene or guide that starts when the player enters a map.</summary>
public sealed class Sys_SceneMovieEntity : DataTableEntityBase
{
    [Column] public int MapId;
    /// <summary>Scene mission to finish first; 0: none.</summary>
    [Column] public int MissionId;
    /// <summary>Sys_SceneDialogPoint id to create; 0: none.</summary>
    [Column] public int DialogId;
    /// <summary>Name of the guide to start.</summary>
    [Column] public string GuideName = "";
    /// <summary>Feature raised when the row has neither dialog nor guide; 0: none.</summary>
    [Column] public int UnlockFeature;
    [Column] public bool Repeatable;
}

public sealed class Sys_SceneMovieDBModel : DataTableDBModelBase<Sys_SceneMovieDBModel, Sys_SceneMovieEntity>
{
    public override string DataTableName => "Sys_SceneMovie";
}
