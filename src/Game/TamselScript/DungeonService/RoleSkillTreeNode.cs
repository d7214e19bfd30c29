namespace TamselScript.DungeonService;

/// <summary>A node of a hero's skill tree as a buff candidate: the hero, the SkillTree_Params row and its draw weight.</summary>
public sealed class RoleSkillTreeNode(int roleId, int skillId, float weight)
{
    public int RoleId { get; } = roleId;
    public int SkillId { get; } = skillId;
    public float Weight { get; } = weight;

    public override string ToString() => $"{RoleId}:{SkillId}";
}
