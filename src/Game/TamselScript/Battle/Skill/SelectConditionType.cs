namespace TamselScript.Battle;

/// <summary>The target selection kinds of skills, buffs and passives.</summary>
public enum SelectConditionType
{
    SearchFriend = -3,
    SearchEnemy = -2,
    SearchCollect = -1,
    NearbyEnemy = 0,
    Self = 1,
    LowestHpFriend = 2,
    AllFriend = 3,
    InDeathFriend = 4,
    FlagIsBoss = 5,
    FlagIsTeamLeader = 6,
    RangeFriend = 7,
    RangeEnemy = 8,
    FarestEnemy = 9,
}
