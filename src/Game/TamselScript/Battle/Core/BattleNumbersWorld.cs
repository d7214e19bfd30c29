using TamselScript.Equip;

namespace TamselScript.Battle;

/// <summary>
/// The combat numbers' view of a live battle: the buff sums of its creatures come from the battle's buffs; the
/// rest (dungeon run, team, equipment, statue) from the view it was put over.
/// </summary>
public sealed class BattleNumbersWorld(BattleWorld battle, INumbersWorld inner) : INumbersWorld
{
    public BattleWorld Battle { get; } = battle;
    public INumbersWorld Inner { get; } = inner;

    public (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey) => Battle.Buffs.GetAttrModifiers(uid, flatKey, percentKey);
    public (float Hp, float Attack)? RoguelikeMonsterScales => Inner.RoguelikeMonsterScales;
    public bool IsInRoguelike => Inner.IsInRoguelike;
    public IEnumerable<(int Uid, CreateType Type)> TeamMembers => Inner.TeamMembers;
    public void CopyTeamMembers(List<(int Uid, CreateType Type)> into) => Inner.CopyTeamMembers(into);
    public IEnumerable<RoleEquipData>? EquippedOf(int uid) => Inner.EquippedOf(uid);
    public int WornUidOf(int heroUid) => Inner.WornUidOf(heroUid);
    public int WeaponStatueStage => Inner.WeaponStatueStage;

    /// <summary>Makes a battle the live one for the combat numbers; answers the view it replaced.</summary>
    public static INumbersWorld Install(BattleWorld battle)
    {
        var previous = NumbersWorld.Current;
        var inner = previous is BattleNumbersWorld b ? b.Inner : previous;
        NumbersWorld.Current = new BattleNumbersWorld(battle, inner);
        return inner;
    }

    /// <summary>Takes a battle out of the combat numbers when it is still the live one.</summary>
    public static void Uninstall(BattleWorld battle)
    {
        if (NumbersWorld.Current is BattleNumbersWorld b && ReferenceEquals(b.Battle, battle)) NumbersWorld.Current = b.Inner;
    }
}
