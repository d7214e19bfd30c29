namespace TamselScript.Battle;

/// <summary>
/// The kind of an actor. Each kind is one bit, so a set of kinds (a target search, a world query) is the
/// bitwise OR of its members.
/// </summary>
[Flags]
public enum CreateType
{
    Monster = 1,
    Team = 2,
    Npc = 4,
    Collect = 8,
    TreasureBox = 16,
    Building = 32,
    Bullet = 64,
    SceneMission = 128,
    TeleportPoint = 256,
    MovieActor = 512,
    SceneDialogue = 1024,
    SafePlace = 2048,
    /// <summary>No particular kind: an actor without data, a summon without owner.</summary>
    Other = 4096,
    Summon = 8192,
}

public static class CreateTypeExtensions
{
    /// <summary>The kinds whose configuration row is a Proto_RoleConfig row (creatures and collectables).</summary>
    public const CreateType RoleConfigKinds = CreateType.Monster | CreateType.Team | CreateType.Collect | CreateType.Summon;

    /// <summary>Whether the kind is one of the kinds of the set.</summary>
    public static bool IsAnyOf(this CreateType kind, CreateType set) => (kind & set) != 0;

    public static bool UsesRoleConfig(this CreateType kind) => kind.IsAnyOf(RoleConfigKinds);
}
