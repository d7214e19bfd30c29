/*
 * Tells taken and claimable fund rewards from three kinds of lock.
 */
namespace TamselScript.UI;

public enum FundRewardState
{
    Got = 0,
    Unlocked = 1,
    LockedByLevel = 2,
    LockedByPurchase = 3,
    LockedByMission = 4,
}
