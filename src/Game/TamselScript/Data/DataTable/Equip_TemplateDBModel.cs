using TamselFramework;

namespace TamselScript.Data;

/// <summary>One equipment template: its item, skills, attribute set and weapon type.</summary>
public sealed class Equip_TemplateEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    [Column] public int Param2;
    /// <summary>The SkillTree_Role row a worn weapon gives the leader in the roguelike run; 0: none.</summary>
    public int SkillTreeKey => Param2;
    /// <summary>The template's own skill (Sys_SkillParams id); 0: none.</summary>
    [Column] public int SkillId;
    /// <summary>Element_Config id; 0: none.</summary>
    [Column] public int ElementId;
    /// <summary>"[quality:(skill id,...)]" groups: skills the equipment adds at each quality.</summary>
    [Column] public string QualitySkills = "";
    /// <summary>The same form for passive skills.</summary>
    [Column] public string QualityPassiveSkills = "";
    /// <summary>Attribute set in Equip_Attribute; below 1: no attributes.</summary>
    [Column] public int AttributeId;
    /// <summary>Sys_ItemId id of the equipment item.</summary>
    [Column] public int ItemId;
    /// <summary>0: not a weapon.</summary>
    [Column] public int WeaponType;
    /// <summary>"[quality:(text id)]" groups: one description text per quality.</summary>
    [Column] public string QualityDescIds = "";

    public Dictionary<int, List<int>> QualitySkillMap = new();
    public Dictionary<int, List<int>> QualityPassiveSkillMap = new();
    public Dictionary<int, int> QualityDescIdMap = new();
}

/// <summary>Equipment templates, and the bracket-group parsers the equipment code shares.</summary>
public sealed class Equip_TemplateDBModel : DataTableDBModelBase<Equip_TemplateDBModel, Equip_TemplateEntity>
{
    public override string DataTableName => "Equip_Template";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.QualitySkillMap = this.Parse(row, nameof(row.QualitySkills), row.QualitySkills, KeyedIntLists);
            row.QualityPassiveSkillMap = this.Parse(row, nameof(row.QualityPassiveSkills), row.QualityPassiveSkills, KeyedIntLists);
            row.QualityDescIdMap = this.Parse(row, nameof(row.QualityDescIds), row.QualityDescIds, KeyedInts);
        }
    }

    /// <summary>"[k:(id,w)(id,w)]" groups: key to its (int, float) list; a later key replaces an earlier one; a value without groups adds nothing.</summary>
    public static void ParseKeyedPairLists(string text, out Dictionary<int, List<(int Id, float Value)>> map) => map = KeyedPairLists(text);

    /// <summary>"[k:(a,b,...)]" groups: key to its lenient int list; an empty value adds nothing.</summary>
    public static void ParseKeyedIntLists(string text, out Dictionary<int, List<int>> map) => map = KeyedIntLists(text);

    /// <summary>"[k:(a)]" groups: key to the first int of its list.</summary>
    public static void ParseKeyedInts(string text, out Dictionary<int, int> map) => map = KeyedInts(text);

    internal static Dictionary<int, List<(int Id, float Value)>> KeyedPairLists(string text)
    {
        var map = new Dictionary<int, List<(int, float)>>();
        foreach (var g in TableText.Brackets(text))
        {
            var key = TableText.PartInt(g.Key);
            var list = TableText.IdValuePairs(g.Value.ToString());
            if (list is null) continue;
            if (map.ContainsKey(key)) TableText.Suspect($"the key {key} is given twice");
            map[key] = list;
        }
        return map;
    }

    internal static Dictionary<int, List<int>> KeyedIntLists(string text)
    {
        var map = new Dictionary<int, List<int>>();
        foreach (var g in TableText.Brackets(text))
        {
            var key = TableText.PartInt(g.Key);
            var list = TableText.StrippedInts(g.Value.ToString());
            if (list is null) continue;
            if (map.ContainsKey(key)) TableText.Suspect($"the key {key} is given twice");
            map[key] = list;
        }
        return map;
    }

    internal static Dictionary<int, int> KeyedInts(string text)
    {
        var map = new Dictionary<int, int>();
        foreach (var (key, list) in KeyedIntLists(text)) map[key] = list[0];
        return map;
    }
}
