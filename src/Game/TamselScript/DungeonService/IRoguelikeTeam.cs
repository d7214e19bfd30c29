namespace TamselScript.DungeonService;

/// <summary>The hero team as the buff draw sees it, and what a pick does to it in battle.</summary>
public interface IRoguelikeTeam
{
    /// <summary>Config ids of the team's members, the pet dog included when it is along.</summary>
    IReadOnlyList<int> MemberIds { get; }

    bool HasPetDog { get; }

    bool IsAlive(int roleId);

    /// <summary>The hero's level; none when it has no hero record.</summary>
    int? LevelOf(int roleId);

    /// <summary>Before the first run: the default equipment worn and the starter heroes owned and fielded.</summary>
    void PrepareTeam();

    /// <summary>Config ids of the main team's heroes, the run's tree owners.</summary>
    List<int> MainTeamConfigIds();

    /// <summary>The skill tree of a hero (the leader's follows the worn weapon); none when it has none.</summary>
    TamselScript.Data.SkillTree_RoleDBModel.DataTableSkillTree? TreeOf(int roleId);

    /// <summary>The picked node's effect on its hero's skills (learned node).</summary>
    void ApplySkillTreeNode(RoleSkillTreeNode node);

    /// <summary>The team's captain casts a skill once (an instant node).</summary>
    void CastByCaptain(int skillId, int level);
}
