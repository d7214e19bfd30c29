namespace TamselScript.Data;

/// <summary>The pseudo-random weight of a card rarity in a draw event.</summary>
public sealed class PrdData
{
    public int Rarity;
    public int BaseWeight;
    public int FreeCount;
    public float WeightStep;

    /// <summary>The weight while the draw record keeps <paramref name="count"/> for the rarity: the base, plus a step per unit beyond the free count.</summary>
    public float WeightAt(int count) => count > FreeCount ? BaseWeight + WeightStep * (count - FreeCount) : BaseWeight;
}
