namespace TamselScript.Battle;

/// <summary>How a hit is shown: plain, or a critical one.</summary>
public enum HurtFlag
{
    None = 0,
    Crit = 1,
}
