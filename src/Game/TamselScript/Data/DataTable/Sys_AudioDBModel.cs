using TamselFramework;

namespace TamselScript.Data;

/// <summary>A sound effect.</summary>
public sealed class Sys_AudioEntity : DataTableEntityBase
{
    [Column] public string Path = "";
    [Column] public float Volume;
    /// <summary>Priority of the sound source, 0 to 255.</summary>
    [Column] public byte Priority;
}

/// <summary>Sound effects by audio id.</summary>
public sealed class Sys_AudioDBModel : DataTableDBModelBase<Sys_AudioDBModel, Sys_AudioEntity>
{
    public override string DataTableName => "Sys_Audio";
}
