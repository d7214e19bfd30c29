namespace TamselScript.Battle;

/// <summary>What an attribute set holds.</summary>
public enum NumberDataType
{
    Equip = 0,
    Creature = 1,
    Buff = 2,
    TrainingCamp = 3,
    Final = 4,
    WeaponStatue = 5,
    TeamPool = 6,
}
