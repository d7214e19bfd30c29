namespace TamselScript.UI;

/// <summary>A weekly-plan day: a fund step whose goal is its weekday, with its check-in state and the price of a late check-in.</summary>
public sealed class FundWeeklyPlanInfo : FundInfos
{
    public WeeklyPlanCheckState CheckState;
    public int LateCostId = 202;
}
