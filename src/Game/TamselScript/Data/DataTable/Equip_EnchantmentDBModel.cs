using TamselFramework;

namespace TamselScript.Data;

/// <summary>One enchantment or gem.</summary>
public sealed class Equip_EnchantmentEntity : DataTableEntityBase
{
    /// <summary>Quality from 1; selects the requirement column of Enchant_Upgrade.</summary>
    [Column] public int Quality;
    /// <summary>0 or 1 suits every weapon; another value only weapons of that type.</summary>
    [Column] public int WeaponType;
    /// <summary>11, 12, 13: a gem of the common, leader or hero gem slots.</summary>
    [Column] public int Kind;
    [Column] public int ElementId;
    [Column] public int NameId;
    [Column] public int DescId;
    [Column] public int IconId;
    /// <summary>Stripped list of skill ids, one per level; not empty: an active enchantment.</summary>
    [Column] public string SkillIds = "";
    [Column] public string PassiveSkillIds = "";
    [Column] public string SkillDescIds = "";
    /// <summary>1: the row takes part in the enchantment service.</summary>
    [Column] public int EnchantFlag;

    public List<int>? SkillIdList;
    public List<int>? PassiveSkillIdList;
    public List<int>? SkillDescIdList;
}

public sealed class Equip_EnchantmentDBModel : DataTableDBModelBase<Equip_EnchantmentDBModel, Equip_EnchantmentEntity>
{
    public override string DataTableName => "Equip_Enchantment";

    public override void OnLoadListComplete()
    {
        foreach (var row in m_List)
        {
            row.SkillIdList = this.Parse(row, nameof(row.SkillIds), row.SkillIds, TableText.StrippedInts);
            row.PassiveSkillIdList = this.Parse(row, nameof(row.PassiveSkillIds), row.PassiveSkillIds, TableText.StrippedInts);
            row.SkillDescIdList = this.Parse(row, nameof(row.SkillDescIds), row.SkillDescIds, TableText.StrippedInts);
        }
    }
}
