namespace TamselScript.UI;

/// <summary>The reward track of a fund: free, or one of the two bought tiers.</summary>
public enum FundTier
{
    FREE = 0,
    ADVANCE = 1,
    SUPREME = 2,
}
