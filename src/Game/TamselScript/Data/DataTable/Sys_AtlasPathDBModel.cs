using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A sprite atlas name and its asset path.</summary>
public sealed class Sys_AtlasPathEntity : DataTableEntityBase
{
    [Column] public string Path = "";
    [Column] public string AtlasName = "";
}

public sealed class Sys_AtlasPathDBModel : DataTableDBModelBase<Sys_AtlasPathDBModel, Sys_AtlasPathEntity>
{
    public override string DataTableName => "Sys_AtlasPath";

    /// <summary>Atlas name to path; the first row of a name wins.</summary>
    public Dictionary<string, string> PathByName { get; private set; } = new();

    public override void OnLoadListComplete()
    {
        var map = new Dictionary<string, string>();
        foreach (var row in m_List) map.TryAdd(row.AtlasName, row.Path);
        PathByName = map;
    }

    /// <summary>The path of an atlas; "" (and an error line) for a name without a row.</summary>
    public string GetPath(string atlasName)
    {
        if (PathByName.TryGetValue(atlasName, out var path)) return path;
        ContentLog.Error(ContentLog.Framework, "没有找到资源, Name==" + atlasName);
        return "";
    }
}
