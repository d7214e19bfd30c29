namespace TamselScript.Data;

/// <summary>The kind of progress a daily or weekly task counts.</summary>
public enum DailyTaskKind
{
    Login = 1,
    Drawcard = 2,
    UpgradeHero = 3,
    UpgradeCamp = 4,
    Collect = 5,
    TreasureBox = 6,
    Enemy = 7,
    Ad = 8,
    Dungeon = 9,
}
