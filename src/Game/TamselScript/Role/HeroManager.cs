using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Role;

/// <summary>
/// The upgrade rules of a hero: a level needs the hero's fragments in the bag (counted cumulatively, never
/// consumed) and a cost in items that depends on the hero's quality. These checks keep each hero's upgrade flag
/// and red dot current.
/// </summary>
public static class HeroManager
{
    private static DataTableManager? Tables => DataTableManager.Instance;

    /// <summary>The bag count of an item; 0 for no item (a hero without fragments has item 0) or without a bag.</summary>
    public static int ItemCount(int itemId) => itemId <= 0 ? 0 : HeroServices.ItemCount(itemId);

    /// <summary>The first match wins: at the highest level, a target below 1, too few fragments, too few cost items.</summary>
    public static HeroUpgradeResult CheckUpgrade(HeroData hero, int targetLevel)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (hero.Level >= HeroData.MaxLevel) return HeroUpgradeResult.LevelMax;
        if (targetLevel < 1) return HeroUpgradeResult.LevelInvalid;
        if (!HasFragments(hero, targetLevel)) return HeroUpgradeResult.LackFragments;
        if (!HasCostItems(hero, targetLevel)) return HeroUpgradeResult.LackCostItem;
        return HeroUpgradeResult.Success;
    }

    public static bool HasFragments(HeroData hero, int targetLevel) => hero.FragmentCount() >= HeroData.TotalFragmentsForLevel(targetLevel);

    /// <summary>
    /// The cost of the levels from the hero's level up to the target, each level paying the first cost item of
    /// the hero's quality in its row. Every item is checked for its own sum, so rows that name different items
    /// are not checked against the last item alone.
    /// </summary>
    public static bool HasCostItems(HeroData hero, int targetLevel)
    {
        if (targetLevel - hero.Level < 1) return false;
        var quality = Tables?.Proto_Role?.Get(hero.ConfigId, log: false)?.Quality ?? 0;
        var levels = Tables?.Sys_AttendantUpgrade;
        var sums = new Dictionary<int, long>();
        for (var level = hero.Level; level < targetLevel; level++)
        {
            if (levels?.Get(level, log: false)?.UpgradeCostMap.GetValueOrDefault(quality) is not { Count: > 0 } items) return false;
            var (itemId, count) = items.First();
            sums[itemId] = sums.GetValueOrDefault(itemId) + count;
        }
        foreach (var (itemId, sum) in sums)
            if (ItemCount(itemId) < sum) return false;
        return true;
    }

    /// <summary>Fragments beyond what the level needs: 0 when none are held, negative when they do not cover the level.</summary>
    public static int SurplusFragments(int itemId, int level)
    {
        var owned = ItemCount(itemId);
        return owned < 1 ? 0 : owned - HeroData.TotalFragmentsForLevel(level);
    }

    /// <summary>The hero's upgrade flag from a check to the next level, and its red dot.</summary>
    public static void RefreshCanUpgrade(HeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.CanUpgrade = CheckUpgrade(hero, hero.Level + 1) == HeroUpgradeResult.Success;
        QueueRedDot(hero);
    }

    /// <summary>The hero's upgrade flag as the count of its red-dot node.</summary>
    public static void QueueRedDot(HeroData hero)
    {
        var key = Tables?.RedDot_Check?.GetHeroUpgradeNodeKey(hero.Uid) ?? "Hero." + hero.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        HeroServices.Systems.QueueRedDotCount(key, hero.CanUpgrade ? 1 : 0);
    }

    /// <summary>The leader follows the player's level (without the hero level cap); a level at or below its own changes nothing.</summary>
    public static void RaiseLeaderLevel(UserMgr users, int level)
    {
        if (!users.TryGetHeroByConfigId(users.LeaderConfigId, out var leader))
        {
            GameEntry.LogError(LogCategory.Actor, "RaiseLeaderLevel: the leader hero {0} is not owned", users.LeaderConfigId);
            return;
        }
        if (leader!.Level >= level) return;
        leader.Level = level;
        leader.UpdateNumbers();
        users.UpgradeHero(leader);
    }
}
