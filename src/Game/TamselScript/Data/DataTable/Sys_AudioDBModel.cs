using Main;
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

public sealed class Sys_AudioDBModel : DataTableDBModelBase<Sys_AudioDBModel, Sys_AudioEntity>
{
    public override string DataTableName => "Sys_Audio";

    /// <summary>Clip name to row; the first row of a name wins.</summary>
    public Dictionary<string, Sys_AudioEntity> AudioByName { get; private set; } = new();

    public override void OnLoadListComplete()
    {
        var map = new Dictionary<string, Sys_AudioEntity>();
        foreach (var row in m_List) map.TryAdd(ClipName(row.Path), row);
        AudioByName = map;
    }

    /// <summary>The row of a clip name; null (and an error line) when there is none.</summary>
    public Sys_AudioEntity? GetByName(string name)
    {
        if (AudioByName.TryGetValue(name, out var row)) return row;
        ContentLog.Error(ContentLog.Framework, "没有找到资源, Name==" + name);
        return null;
    }

    /// <summary>The clip name of a path: before its first ".", after the last "/" ("Audio/Fight/hit_01.mp3" → "hit_01").</summary>
    public static string ClipName(string path) => TableText.NameBeforeDotThenAfterSlash(path);
}
