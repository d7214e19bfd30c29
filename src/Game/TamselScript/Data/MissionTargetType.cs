/*
 * Numbers the main-line target kinds explicitly, so reordering the members leaves their values
 * unchanged.
 */
namespace TamselScript.Data;

/// <summary>Kinds of main-line mission targets.</summary>
public enum MissionTargetType
{
    None = 0,
    Monster = 1,
    Collect = 2,
    Build = 3,
    UnlockFogTile = 4,
    CollectTreasureBox = 5,
    PassThroughDungeon = 6,
    TeleportOneWay = 7,
    UpgradeTraining = 8,
}
