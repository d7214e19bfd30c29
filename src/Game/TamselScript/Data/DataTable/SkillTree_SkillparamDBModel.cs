using TamselFramework;

namespace TamselScript.Data;

/// <summary>One upgrade entry that a skill-tree node applies to a skill.</summary>
public sealed class SkillTree_SkillparamEntity : DataTableEntityBase
{
    /// <summary>A skill upgrade type.</summary>
    [Column] public int UpgradeType;
    [Column] public float Value;
    /// <summary>Text argument of the upgrade (lists and maps).</summary>
    [Column] public string ValueText = "";
    [Column] public int Param4;
    /// <summary>Value shown in the card description.</summary>
    [Column] public float DisplayValue;
}

public sealed class SkillTree_SkillparamDBModel : DataTableDBModelBase<SkillTree_SkillparamDBModel, SkillTree_SkillparamEntity>
{
    public override string DataTableName => "SkillTree_Skillparam";
}
