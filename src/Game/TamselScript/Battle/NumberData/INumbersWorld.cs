using TamselFramework;
using TamselScript.Equip;

namespace TamselScript.Battle;

/// <summary>
/// What the combat numbers read of the buffs, the dungeon run, the team on the map, the worn equipment and
/// the weapon statue. The buff, world and dungeon code put their adapter in <see cref="NumbersWorld.Current"/>
/// when they land; until then no buffs apply, no dungeon runs and the team on the map is the user's team.
/// </summary>
public interface INumbersWorld
{
    /// <summary>The sums of the buff modifiers of a creature under its flat and percent keys; percent is a fraction (0.25 = +25 %).</summary>
    (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey);

    /// <summary>The monster scales (HP, attack) of the current run when it is the roguelike run; none otherwise.</summary>
    (float Hp, float Attack)? RoguelikeMonsterScales { get; }

    /// <summary>True while the player is in the roguelike run.</summary>
    bool IsInRoguelike { get; }

    /// <summary>The member entities of the team on the map, in list order.</summary>
    IEnumerable<(int Uid, CreateType Type)> TeamMembers { get; }

    /// <summary><see cref="TeamMembers"/> added to <paramref name="into"/>, in list order (the team power asks at every change).</summary>
    void CopyTeamMembers(List<(int Uid, CreateType Type)> into)
    {
        foreach (var member in TeamMembers) into.Add(member);
    }

    /// <summary>The worn equipment of a uid: the leader's, none for anyone else.</summary>
    IEnumerable<RoleEquipData>? EquippedOf(int uid);

    /// <summary>
    /// The uid under which the numbers of what a hero's creature wears are kept: its creature's uid on the map; the
    /// hero's own uid while none of its creatures stands there.
    /// </summary>
    int WornUidOf(int heroUid) => heroUid;

    /// <summary>The weapon-statue stage reached; below 1 when none.</summary>
    int WeaponStatueStage { get; }
}

/// <summary>The slot of <see cref="INumbersWorld"/>.</summary>
public static class NumbersWorld
{
    public static INumbersWorld Current { get; set; } = new NoNumbersWorld();

    public static void Reset() => Current = new NoNumbersWorld();
}

/// <summary>No buffs and no dungeon; the team on the map is the user's team; equipment and statue from their services.</summary>
[Main.StandIn]
public sealed class NoNumbersWorld : INumbersWorld
{
    public (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey) => (0, 0);
    public (float Hp, float Attack)? RoguelikeMonsterScales => null;
    public bool IsInRoguelike => false;

    public IEnumerable<(int Uid, CreateType Type)> TeamMembers =>
        Data.UserMgr.Current?.TeamHeroes.Select(h => (h.Uid, CreateType.Team)) ?? [];

    public void CopyTeamMembers(List<(int Uid, CreateType Type)> into) => CopyTeamHeroes(into);

    /// <summary>The user's team heroes by their hero uids, walked without an enumerator object.</summary>
    public static void CopyTeamHeroes(List<(int Uid, CreateType Type)> into)
    {
        if (Data.UserMgr.Current is not { } users) return;
        foreach (var hero in users.TeamHeroes) into.Add((hero.Uid, CreateType.Team));
    }

    public IEnumerable<RoleEquipData>? EquippedOf(int uid) => RoleEquipService.Current?.EquippedSlotsOf(uid)?.Values;

    public int WeaponStatueStage => GameEntry.Item?.WeaponStatueStage.Stage ?? 0;
}
