namespace TamselScript.DungeonService;

/// <summary>The hero team as the buff draw sees it.</summary>
public interface IRoguelikeTeam
{
    /// <summary>Config ids of the team's members, the pet dog included when it is along.</summary>
    IReadOnlyList<int> MemberIds { get; }

    bool HasPetDog { get; }

    bool IsAlive(int roleId);

    /// <summary>The hero's level; none when it has no hero record.</summary>
    int? LevelOf(int roleId);
}
