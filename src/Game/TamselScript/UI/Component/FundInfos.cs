namespace TamselScript.UI;

/// <summary>One fund step as the fund screens show it: its goal, the live progress and the state of its three tracks.</summary>
public class FundInfos
{
    public int Id;
    public int Goal;
    public Func<int> Progress = static () => 0;
    public bool HasSupreme;
    public FundRewardState FreeState;
    public FundRewardState AdvanceState;
    public FundRewardState SupremeState;
    public ClickFundRewardItem? OnClick;

    public FundRewardState StateOf(FundTier tier) => tier switch
    {
        FundTier.FREE => FreeState,
        FundTier.ADVANCE => AdvanceState,
        _ => SupremeState,
    };
}
