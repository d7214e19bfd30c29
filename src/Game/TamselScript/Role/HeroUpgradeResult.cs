namespace TamselScript.Role;

/// <summary>The answer of an upgrade check.</summary>
public enum HeroUpgradeResult
{
    Success = 0,
    LevelMax = 1,
    LackFragments = 2,
    LackCostItem = 3,
    LevelInvalid = 4,
}
