using TamselFramework;

namespace TamselScript.Data;

/// <summary>A recipe for a random piece of equipment: type, quality and template chosen by weight.</summary>
public sealed class Equip_CreateEntity : DataTableEntityBase
{
    /// <summary>"(quality,weight)" groups.</summary>
    [Column] public string QualityWeights = "";
    /// <summary>"(equipment type,weight)" groups; the types are 1, 4 and 5.</summary>
    [Column] public string TypeWeights = "";
    /// <summary>"[quality:(template id,weight)...]" groups for type 1.</summary>
    [Column] public string Type1Templates = "";
    /// <summary>The same for type 5 (the fourth column).</summary>
    [Column] public string Type5Templates = "";
    /// <summary>The same for type 4 (the fifth column).</summary>
    [Column] public string Type4Templates = "";
    [Column] public int Param6;
    [Column] public int Level;
    [Column] public int WearLevel;

    public List<(int Id, float Value)>? QualityWeightList;
    public List<(int Id, float Value)>? TypeWeightList;
    public Dictionary<int, List<(int Id, float Value)>> Type1TemplateMap = new();
    public Dictionary<int, List<(int Id, float Value)>> Type4TemplateMap = new();
    public Dictionary<int, List<(int Id, float Value)>> Type5TemplateMap = new();
}

public sealed class Equip_CreateDBModel : DataTableDBModelBase<Equip_CreateDBModel, Equip_CreateEntity>
{
    public override string DataTableName => "Equip_Create";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.QualityWeightList = this.Parse(row, nameof(row.QualityWeights), row.QualityWeights, TableText.IdValuePairs);
            row.TypeWeightList = this.Parse(row, nameof(row.TypeWeights), row.TypeWeights, TableText.IdValuePairs);
            row.Type1TemplateMap = this.Parse(row, nameof(row.Type1Templates), row.Type1Templates, Equip_TemplateDBModel.KeyedPairLists);
            row.Type5TemplateMap = this.Parse(row, nameof(row.Type5Templates), row.Type5Templates, Equip_TemplateDBModel.KeyedPairLists);
            row.Type4TemplateMap = this.Parse(row, nameof(row.Type4Templates), row.Type4Templates, Equip_TemplateDBModel.KeyedPairLists);
        }
    }

    /// <summary>
    /// "(int,float)" groups into a new list stored in <paramref name="slot"/>; when the text has no "(" or no ")"
    /// the slot is left as it was. The k-th "(" pairs with the k-th ")": ")(1,2)" gives an empty list.
    /// </summary>
    public static void ParseIdValuePairs(string text, ref List<(int Id, float Value)>? slot)
    {
        var list = TableText.IdValuePairs(text);
        if (list is not null) slot = list;
    }
}
