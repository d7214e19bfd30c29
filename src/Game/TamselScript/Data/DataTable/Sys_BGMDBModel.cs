using TamselFramework;

namespace TamselScript.Data;

/// <summary>A piece of background music.</summary>
public sealed class Sys_BGMEntity : DataTableEntityBase
{
    [Column] public string Path = "";
    [Column] public float Volume;
    /// <summary>1: the music loops.</summary>
    [Column] public byte Loop;
    [Column] public byte Param4;
    /// <summary>Not 0: stopping the music fades it out.</summary>
    [Column] public byte FadeOut;
    [Column] public byte Param6;
}

/// <summary>Background music by audio id.</summary>
public sealed class Sys_BGMDBModel : DataTableDBModelBase<Sys_BGMDBModel, Sys_BGMEntity>
{
    public override string DataTableName => "Sys_BGM";
}
