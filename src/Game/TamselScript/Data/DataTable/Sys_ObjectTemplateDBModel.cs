using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A spawnable object template: its asset and the culling settings of its pool.</summary>
public sealed class Sys_ObjectTemplateEntity : DataTableEntityBase
{
    /// <summary>Asset path of the template; its name keys the name index.</summary>
    [Column] public string AssetPath = "";
    /// <summary>Pool group that holds the instances.</summary>
    [Column] public byte PoolId;
    /// <summary>1: the pool culls despawned instances.</summary>
    [Column] public byte CullDespawned;
    [Column] public int CullAbove;
    [Column] public int CullDelay;
    [Column] public int CullMaxPerPass;
}

public sealed class Sys_ObjectTemplateDBModel : DataTableDBModelBase<Sys_ObjectTemplateDBModel, Sys_ObjectTemplateEntity>
{
    public override string DataTableName => "Sys_ObjectTemplate";

    /// <summary>Template name to row; the first row of a name wins.</summary>
    public Dictionary<string, Sys_ObjectTemplateEntity> NameIndex { get; private set; } = new();

    public override void OnLoadListComplete()
    {
        var index = new Dictionary<string, Sys_ObjectTemplateEntity>();
        foreach (var row in m_List) index.TryAdd(TemplateName(row.AssetPath), row);
        NameIndex = index;
    }

    /// <summary>The row of a template name; null (and an error line naming it) when there is none.</summary>
    public Sys_ObjectTemplateEntity? GetByName(string name)
    {
        if (NameIndex.TryGetValue(name, out var row)) return row;
        ContentLog.Error(ContentLog.Framework, "object template not found, Name==" + name);
        return null;
    }

    /// <summary>"Prefabs/Actors/Hero.tpl" → "Hero".</summary>
    public static string TemplateName(string assetPath) => TableText.NameBeforeDotThenAfterSlash(assetPath);
}
