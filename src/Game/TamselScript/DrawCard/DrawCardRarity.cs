namespace TamselScript.DrawCard;

/// <summary>The pick tier of a board card: a higher tier is always drawn before a lower one.</summary>
public enum DrawCardRarity
{
    Low = 0,
    Mid = 1,
    High = 2,
}
