using System.Collections.ObjectModel;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>Attribute values of a creature config at a level: the id is config id × 1000 + level (or a Proto_Role id as fallback).</summary>
public sealed class Proto_RoleAttributeEntity : DataTableEntityBase
{
    /// <summary>"(attribute id,value)" groups at this level.</summary>
    [Column] public string Attributes = "";
    /// <summary>Per-level growth of each attribute; read from the level-1 row only.</summary>
    [Column] public string Growth = "";
    /// <summary>Per attribute, the share of the summoner's total added to a summoned creature.</summary>
    [Column] public string ParentShare = "";

    /// <summary>Read-only views; null when their text is empty.</summary>
    public IReadOnlyDictionary<int, float>? AttributeMap;
    public IReadOnlyDictionary<int, float>? GrowthMap;
    public IReadOnlyDictionary<int, float>? ParentShareMap;
}

public sealed class Proto_RoleAttributeDBModel : DataTableDBModelBase<Proto_RoleAttributeDBModel, Proto_RoleAttributeEntity>
{
    public override string DataTableName => "Proto_RoleAttribute";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.AttributeMap = ReadOnlyAttributes(this, row, nameof(row.Attributes), row.Attributes);
            row.GrowthMap = ReadOnlyAttributes(this, row, nameof(row.Growth), row.Growth);
            row.ParentShareMap = ReadOnlyAttributes(this, row, nameof(row.ParentShare), row.ParentShare);
            if (row.GrowthMap is not null && row.AttributeMap is not null)
                foreach (var key in row.GrowthMap.Keys)
                    if (!row.AttributeMap.ContainsKey(key))
                        this.Report(row, nameof(row.Growth), row.Growth, $"attribute {key} grows but has no base value", Main.ContentLog.Framework,
                            $"table {DataTableName}, row {row.Id}: attribute {key} grows but has no base value");
        }
    }

    /// <summary>Format A into a read-only map; null for an empty text.</summary>
    internal static IReadOnlyDictionary<int, float>? ReadOnlyAttributes(IDataTable table, DataTableEntityBase row, string column, string text) =>
        text.Length == 0 ? null : new AttributeMap(table.Parse(row, column, text, TableText.AttributePairs));
}
