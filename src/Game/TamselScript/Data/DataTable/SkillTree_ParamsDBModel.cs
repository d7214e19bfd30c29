using TamselFramework;

namespace TamselScript.Data;

/// <summary>One node of a roguelike skill tree: its weight, the skill it upgrades and its card texts.</summary>
public sealed class SkillTree_ParamsEntity : DataTableEntityBase
{
    /// <summary>Hero level needed before the node is offered; 0: none.</summary>
    [Column] public int RequiredLevel;
    [Column] public string Param2 = "";
    [Column] public string Param3 = "";
    /// <summary>Pick weight among the drawn candidates.</summary>
    [Column] public float Weight;
    /// <summary>Not 0: the card of the node shows no hero icon.</summary>
    [Column] public int HideRole;
    /// <summary>Sys_Skill id of the upgraded skill; 0 for the leading hero: the weapon's first skill.</summary>
    [Column] public int TargetSkillId;
    /// <summary>Comma-separated SkillTree_Skillparam ids applied by the node.</summary>
    [Column] public string SkillParams = "";
    /// <summary>Card quality, 1-based.</summary>
    [Column] public int Quality;
    [Column] public int NameId;
    /// <summary>Text id of the card description, a format with one placeholder.</summary>
    [Column] public int DescId;
    [Column] public int TagIconId;
    /// <summary>0: applied to its hero; 1: the target skill is cast once; other values: no effect.</summary>
    [Column] public int EffectKind;
}

public sealed class SkillTree_ParamsDBModel : DataTableDBModelBase<SkillTree_ParamsDBModel, SkillTree_ParamsEntity>
{
    public override string DataTableName => "SkillTree_Params";
}
