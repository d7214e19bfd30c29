using TamselFramework;

namespace TamselScript.Data;

/// <summary>A text label on the map; the id is the unit's config id.</summary>
public sealed class Map_SceneTxtEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int TemplateId;
    [Column] public int Param3;
    /// <summary>Text id shown on the label.</summary>
    [Column] public int TextId;
    /// <summary>The label is not placed once this mission is finished; 0: always.</summary>
    [Column] public int SceneMissionId;
}

public sealed class Map_SceneTxtDBModel : DataTableDBModelBase<Map_SceneTxtDBModel, Map_SceneTxtEntity>
{
    public override string DataTableName => "Map_SceneTxt";
}
