using Main;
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

public sealed class Sys_BGMDBModel : DataTableDBModelBase<Sys_BGMDBModel, Sys_BGMEntity>
{
    public override string DataTableName => "Sys_BGM";

    /// <summary>Clip name to row; a repeated name is logged and keeps the first row.</summary>
    public Dictionary<string, Sys_BGMEntity> MusicByName { get; private set; } = new();

    public override void OnLoadListComplete()
    {
        var map = new Dictionary<string, Sys_BGMEntity>();
        foreach (var row in m_List)
        {
            var name = Sys_AudioDBModel.ClipName(row.Path);
            if (!map.TryAdd(name, row))
                this.Report(row, nameof(row.Path), row.Path, "the clip name is used twice", ContentLog.Framework, "名称有重复! ==" + name);
        }
        MusicByName = map;
    }

    public Sys_BGMEntity? GetByName(string name)
    {
        if (MusicByName.TryGetValue(name, out var row)) return row;
        ContentLog.Error(ContentLog.Framework, "没有找到资源, Name==" + name);
        return null;
    }
}
