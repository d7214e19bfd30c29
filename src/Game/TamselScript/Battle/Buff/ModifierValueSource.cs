namespace TamselScript.Battle;

/// <summary>The number an HP buff takes its share of.</summary>
public enum ModifierValueSource
{
    CarrierMaxHp = 0,
    None = 1,
    CarrierAtk = 2,
    CaptainMaxHp = 3,
    CaptainAtk = 4,
    CasterAtk = 5,
}
