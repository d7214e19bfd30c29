using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.Role;
using static TamselScript.Data.SkillTree_RoleDBModel;

namespace TamselScript.DungeonService;

/// <summary>
/// The team of the running world as the roguelike buff draw needs it: members and their state from the team on the
/// map, levels from the hero records, skill trees by the hero's creature config (the leader's by the worn weapon),
/// and the picks' effects through the team's battle.
/// </summary>
public sealed class GameRoguelikeTeam(Func<TeamEntry?> team, UserMgr users, RoleEquipService equipment) : IRoguelikeTeam
{
    private readonly List<int> _ids = new();

    private static DataTableManager? Tables => DataTableManager.Instance;

    public IReadOnlyList<int> MemberIds
    {
        get
        {
            _ids.Clear();
            if (team() is { } t) foreach (var m in t.Members) _ids.Add(m.ConfigId);
            return _ids;
        }
    }

    public bool HasPetDog => team()?.TryGetMemberByConfigId(TeamEntry.DogRoleId) is not null;

    public bool IsAlive(int roleId) => team()?.TryGetMemberByConfigId(roleId) is { IsAlive: true };

    public int? LevelOf(int roleId) => users.TryGetHeroByConfigId(roleId, out var hero) ? hero!.Level : null;

    public void PrepareTeam()
    {
        equipment.EnsureDefaultEquips();
        users.EnsureStarterTeam();
    }

    /// <summary>Config ids of the main team's heroes, in the order of the hero collection.</summary>
    public List<int> MainTeamConfigIds() =>
        users.Heroes.Values.Where(h => users.IsInMainTeam(h.Uid)).Select(h => h.ConfigId).ToList();

    /// <summary>The leader's tree key is the worn weapon's; every other hero's is its creature config id.</summary>
    public int TreeKeyOf(int roleId) => users.IsLeaderConfigId(roleId)
        ? WornWeapon()?.TemplateRow?.SkillTreeKey ?? 0
        : Tables?.Proto_Role?.Get(roleId, log: false)?.ConfigId ?? 0;

    public DataTableSkillTree? TreeOf(int roleId) =>
        Tables?.SkillTree_Role?.TreesById.GetValueOrDefault(TreeKeyOf(roleId));

    private RoleEquipData? WornWeapon() => equipment.Worn.TryGetValue(ItemDefine.EquipSlot.Weapon, out var w) ? w : null;

    /// <summary>A node's battle skill; the leader's 0 stands for the worn weapon's first skill.</summary>
    public int TargetSkillOf(int roleId, SkillTree_ParamsEntity row) =>
        row.TargetSkillId == 0 && users.IsLeaderConfigId(roleId) && WornWeapon()?.SkillIds is { Count: > 0 } skills ? skills[0].Id : row.TargetSkillId;

    public void ApplySkillTreeNode(RoleSkillTreeNode node)
    {
        if (team() is not { Battle: { } battle } t || t.TryGetMemberByConfigId(node.RoleId) is not { } member) return;
        if (!users.TryGetHeroByConfigId(node.RoleId, out var hero) || !users.IsInMainTeam(hero!.Uid)) return;
        if (Tables?.SkillTree_Params?.Get(node.SkillId, log: false) is not { } row) return;
        var skills = Tables.SkillTree_Skillparam;
        battle.Casting.ApplySkillTreeNode(member.Creature, TargetSkillOf(node.RoleId, row), row.SkillParams,
            id => skills?.Get(id, log: false) is { } p ? (p.UpgradeType, p.Value, p.ValueText) : null);
    }

    public void CastByCaptain(int skillId, int level)
    {
        if (team() is not { Battle: { } battle, Captain: { IsAlive: true } captain }) return;
        battle.Casting.CastSkillAt(captain.Creature, skillId, level, captain.Position, 0f);
    }
}
