using TamselFramework;

namespace TamselScript.Data;

/// <summary>A healing field; the id is the unit's config id.</summary>
public sealed class Map_RestoreFieldEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int TemplateId;
    /// <summary>Percent of max HP restored to a member newly inside the field.</summary>
    [Column] public int HealPercent;
    /// <summary>Time between checks in hundredths of a second; 0: never checks.</summary>
    [Column] public int HealInterval;

    public float HealIntervalSeconds;
}

public sealed class Map_RestoreFieldDBModel : DataTableDBModelBase<Map_RestoreFieldDBModel, Map_RestoreFieldEntity>
{
    public override string DataTableName => "Map_RestoreField";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List) row.HealIntervalSeconds = row.HealInterval / 100f;
    }
}
