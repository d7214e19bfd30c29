using TamselFramework;
using TamselScript.Battle;
using TamselScript.Equip;

namespace TamselScript.WorldModule;

/// <summary>
/// The combat numbers' view of the map: buff sums from the team's map battle, the members of the team on the map,
/// the roguelike state from the dungeon service, the worn equipment and the weapon statue from their services.
/// </summary>
public sealed class MapNumbersWorld(Func<WorldManager?> world) : INumbersWorld
{
    private Role.TeamEntry? Team => world()?.Comps.Find<Role.TeamEntry>();

    public (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey) =>
        Team?.Battle is { } battle ? battle.Buffs.GetAttrModifiers(uid, flatKey, percentKey) : (0, 0);

    /// <summary>The roguelike run has no monster scales of its own yet: its monsters keep their table numbers.</summary>
    public (float Hp, float Attack)? RoguelikeMonsterScales =>
        GameEntry.Dungeon is { InRun: true, CurrentRun: DungeonService.DunPlayMain2Factory run } ? (run.HpScale, run.AttackScale) : null;

    public bool IsInRoguelike => GameEntry.Dungeon is { InRun: true, CurrentRun.DungeonType: DungeonService.DungeonType.Type5_Roguelike };

    /// <summary>The team's heroes by their hero uids (the team power and the camp's bonuses are kept under those).</summary>
    public IEnumerable<(int Uid, CreateType Type)> TeamMembers =>
        Data.UserMgr.Current?.TeamHeroes.Select(static h => (h.Uid, CreateType.Team)) ?? [];

    public void CopyTeamMembers(List<(int Uid, CreateType Type)> into) => NoNumbersWorld.CopyTeamHeroes(into);

    public IEnumerable<RoleEquipData>? EquippedOf(int uid) => RoleEquipService.Current?.EquippedSlotsOf(uid)?.Values;

    public int WornUidOf(int heroUid) => Team?.CreatureUidOf(heroUid) ?? heroUid;

    public int WeaponStatueStage => GameEntry.Item?.WeaponStatueStage.Stage ?? 0;
}
