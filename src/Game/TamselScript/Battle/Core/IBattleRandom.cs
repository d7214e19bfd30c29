namespace TamselScript.Battle;

/// <summary>The one source of chance of a battle: skill and passive odds, anim variants, spreads.</summary>
public interface IBattleRandom
{
    /// <summary>A whole percent from 0 to 100, both included.</summary>
    int NextPercent();

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A number from 0 up to, not including, 1.</summary>
    float Value();
}
