namespace TamselScript.ItemModule;

/// <summary>Why a bag count changed; sent as the plain number in the "reason" of every bag change.</summary>
public enum ItemChangeReason
{
    DEFAULT = 0,
    Drops = 1,
    UnlockTile = 2,
    DeliverSceneMission = 3,
    MainlineMissionReward = 4,
    EquipMake = 5,
    EquipGet = 6,
    EquipDestroy = 7,
    TrainingUpgrade = 8,
    Guide = 9,
    MemberUpgrade = 10,
    DrawCard = 11,
    EnterDungeon = 12,
    EnchhantUpgrade = 13,
    StorePurchase = 14,
    ItemExchange = 15,
}
