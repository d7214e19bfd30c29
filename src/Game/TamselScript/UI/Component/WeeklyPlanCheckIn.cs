using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// A weekly-plan day's check-in: on its own day for free, on a later day for the price of its Sys_CostItem row
/// (one track per payment). A late check-in whose claim is not granted gives the price back.
/// </summary>
public sealed class WeeklyPlanCheckIn
{
    public const int NotEnoughTip = 104;

    private readonly NetDataFund _fund;
    private readonly Func<int, (int ItemId, int Count)?> _cost;
    private readonly Func<int, int, bool> _tryCost;
    private readonly Action<int, int> _refund;
    private readonly Action<int> _tip;

    /// <param name="cost">Sys_CostItem row → the item and count it asks; none for a missing row.</param>
    /// <param name="tryCost">Spends the count of the item when held (false: nothing spent).</param>
    /// <param name="refund">Gives the count of the item back.</param>
    public WeeklyPlanCheckIn(NetDataFund fund, Func<int, (int ItemId, int Count)?> cost, Func<int, int, bool> tryCost, Action<int, int> refund, Action<int> tip)
    {
        _fund = fund;
        _cost = cost;
        _tryCost = tryCost;
        _refund = refund;
        _tip = tip;
    }

    public int TipAlreadyGot { get; init; } = 24310;
    public int TipPleaseUnlock { get; init; } = 24311;
    public int TipPleaseUpgrade { get; init; } = 24312;

    /// <summary>True from a claim's send until its answer.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>Told after every answer (granted or not), so the screen drops its busy cover.</summary>
    public event Action<bool>? Answered;

    /// <summary>Checks the day in; false when nothing was sent.</summary>
    public bool CheckIn(FundWeeklyPlanInfo day, bool purchasing = false)
    {
        if (IsBusy || purchasing) return false;
        switch (day.CheckState)
        {
            case WeeklyPlanCheckState.CanCheck:
                if (day.FreeState == FundRewardState.Unlocked) return Claim(day, FundTier.FREE, null);
                if (day.AdvanceState == FundRewardState.Unlocked) return Claim(day, FundTier.ADVANCE, null);
                return false;
            case WeeklyPlanCheckState.CheckLate:
                var tier = day.FreeState switch
                {
                    FundRewardState.Unlocked => FundTier.FREE,
                    FundRewardState.Got when day.AdvanceState == FundRewardState.Unlocked => FundTier.ADVANCE,
                    _ => (FundTier?)null,
                };
                if (tier is null)
                {
                    if (day.FreeState == FundRewardState.LockedByLevel) _tip(TipPleaseUpgrade);
                    else if (day.AdvanceState == FundRewardState.LockedByPurchase) _tip(TipPleaseUnlock);
                    return false;
                }
                var price = _cost(day.LateCostId);
                if (price is not { } p || !_tryCost(p.ItemId, p.Count))
                {
                    _tip(NotEnoughTip);
                    return false;
                }
                return Claim(day, tier.Value, p);
            default:
                return false;
        }
    }

    private bool Claim(FundWeeklyPlanInfo day, FundTier tier, (int ItemId, int Count)? paid)
    {
        IsBusy = true;
        _fund.ClaimReward(NetDataFund.WeeklyPlanFund, tier, day.Goal, granted =>
        {
            IsBusy = false;
            // The price of a late check-in is only kept for a granted claim.
            if (!granted && paid is { } p) _refund(p.ItemId, p.Count);
            Answered?.Invoke(granted);
        });
        return true;
    }
}
