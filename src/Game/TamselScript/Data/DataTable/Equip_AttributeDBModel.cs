using TamselFramework;

namespace TamselScript.Data;

/// <summary>The attribute values of one equipment level (the id), by attribute set and quality.</summary>
public sealed class Equip_AttributeEntity : DataTableEntityBase
{
    /// <summary>Sets joined by "|" (set k is the k-th piece); entries "(type,q1,q2,...)" joined by "&amp;".</summary>
    [Column] public string Attributes = "";

    /// <summary>Set id to attribute type to the values by quality (quality q at index q − 1).</summary>
    public Dictionary<int, Dictionary<int, float[]>> AttributeSets = new();
}

public sealed class Equip_AttributeDBModel : DataTableDBModelBase<Equip_AttributeDBModel, Equip_AttributeEntity>
{
    public override string DataTableName => "Equip_Attribute";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            var sets = new Dictionary<int, Dictionary<int, float[]>>();
            this.Parse(row, nameof(row.Attributes), row.Attributes, text => { ParseAttributeSets(sets, text); return sets; });
            row.AttributeSets = sets;
        }
    }

    /// <summary>
    /// Fills <paramref name="map"/> from a bar-and-ampersand text: "(11,1.5,2)&amp;(12,3)|(11,2)" gives set 1 =
    /// {11: [1.5, 2], 12: [3]} and set 2 = {11: [2]}. An attribute type repeated within a set keeps its last values.
    /// </summary>
    public static void ParseAttributeSets(Dictionary<int, Dictionary<int, float[]>> map, string text)
    {
        var k = 0;
        foreach (var piece in TableText.Parts(text, '|'))
        {
            k++;
            var set = new Dictionary<int, float[]>();
            foreach (var entry in TableText.Parts(piece, '&'))
            {
                var stripped = TableText.Strip(entry.ToString());
                var parts = stripped.Split(',');
                var type = TableText.PartInt(parts[0]);
                var values = new float[parts.Length - 1];
                for (var i = 1; i < parts.Length; i++) values[i - 1] = TableText.PartFloat(parts[i]);
                if (set.ContainsKey(type)) TableText.Suspect($"the attribute {type} is given twice in set {k}");
                set[type] = values;
            }
            map[k] = set;
        }
    }

    /// <summary>The attribute values of a set at an equipment level; null for a level without a row (logged) or a set the row lacks.</summary>
    public IReadOnlyDictionary<int, float[]>? GetAttributes(int level, int setId)
    {
        var row = Get(level);
        return row is not null && row.AttributeSets.TryGetValue(setId, out var set) ? set : null;
    }
}
