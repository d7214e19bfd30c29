using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Role;

/// <summary>
/// The upgrade rules of a hero: a level needs the hero's fragments in the bag (counted cumulatively, never
/// consumed) and a cost in items that depends on the hero's quality. These checks keep each hero's upgrade flag
/// and red dot current.
/// </summary>
public static class HeroManager
{
    private static DataTableManager? Tables => DataTableManager.Instance;

    /// <summary>The hero of a hero card met for the first time; every set notifies, also for the same hero.</summary>
    public static ReactiveProperty<HeroData?> NewHero { get; private set; } = new(null);

    public static void PublishNewHero(HeroData hero)
    {
        if (ReferenceEquals(NewHero.Value, hero)) NewHero.ForceNotify();
        else NewHero.Value = hero;
    }

    /// <summary>A fresh property (a new run in the same process: tests).</summary>
    internal static void ResetNewHero()
    {
        NewHero.Dispose();
        NewHero = new ReactiveProperty<HeroData?>(null);
    }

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

    /// <summary>
    /// The fragments gathered toward the next level (those beyond the level's, never below 0) and those the level's
    /// row asks for (0 at the top): the hero's fragment bar and every word about its fragments read this one count.
    /// </summary>
    public static (int Gathered, int Needed) FragmentProgress(HeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var needed = hero.Level < HeroData.MaxLevel ? Tables?.Sys_AttendantUpgrade?.Get(hero.Level, log: false)?.Fragments ?? 0 : 0;
        return (Math.Max(0, hero.SurplusFragments()), needed);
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

    /// <summary>Tip text of an upgrade the player cannot pay for.</summary>
    public const int CannotPayTipId = 104;
    /// <summary>Tip text of an upgrade short of fragments, with "held/needed".</summary>
    public const int LackFragmentsTipId = 55004;

    private static readonly Subject<HeroData> s_upgraded = new();

    /// <summary>Every hero whose level an upgrade raised, after the server was told.</summary>
    public static Observable<HeroData> HeroUpgraded => s_upgraded;

    /// <summary>
    /// The cost of the levels from <paramref name="fromLevel"/> up to <paramref name="toLevel"/> inclusive (the
    /// row of <paramref name="fromLevel"/> alone when it is not below): the first cost item of the hero's
    /// quality, its counts summed. False when a row or its cost entry is missing.
    /// </summary>
    public static bool UpgradeCost(int configId, int fromLevel, int toLevel, out int itemId, out int count)
    {
        (itemId, count) = (0, 0);
        var quality = Tables?.Proto_Role?.Get(configId, log: false)?.Quality ?? 0;
        var levels = Tables?.Sys_AttendantUpgrade;
        for (var level = fromLevel; level <= Math.Max(fromLevel, toLevel); level++)
        {
            if (levels?.Get(level, log: false)?.UpgradeCostMap.GetValueOrDefault(quality) is not { Count: > 0 } items) return false;
            var (id, n) = items.First();
            (itemId, count) = (id, count + n);
        }
        return itemId != 0;
    }

    /// <summary>The highest level the player can pay for in full from the hero's level (its level when none).</summary>
    public static int AutoUpgradeTarget(HeroData hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var target = hero.Level;
        while (target < HeroData.MaxLevel && CheckUpgrade(hero, target + 1) == HeroUpgradeResult.Success) target++;
        return target;
    }

    /// <summary>
    /// Pays for and takes the levels up to the target in one "hero/update". A check that fails tells the player
    /// (too few fragments or cost items) and changes nothing.
    /// </summary>
    public static bool UpgradeHero(UserMgr users, HeroData hero, int targetLevel)
    {
        ArgumentNullException.ThrowIfNull(users);
        ArgumentNullException.ThrowIfNull(hero);
        var result = CheckUpgrade(hero, targetLevel);
        switch (result)
        {
            case HeroUpgradeResult.LackCostItem:
                OfferCostExchange();
                return false;
            case HeroUpgradeResult.LackFragments:
                // Name the gap as the fragment bar counts it: those gathered against those the level asks for.
                var (gathered, needed) = FragmentProgress(hero);
                TamselScript.AnalyticsModule.GameServices.ShowFormattedTips(LackFragmentsTipId,
                    string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{gathered}/{needed}"));
                return false;
            case HeroUpgradeResult.LevelInvalid:
                GameEntry.LogError(LogCategory.UI, "HeroManager UpgradeHero targetLevel => {0}, Invalid !!", targetLevel);
                return false;
            case not HeroUpgradeResult.Success:
                return false;
        }
        if (!UpgradeCost(hero.ConfigId, hero.Level, targetLevel - 1, out var itemId, out var count)) return false;
        if (!ItemTools.TryCostItem(itemId, count)) return false;
        hero.Level = targetLevel;
        if (hero.ConfigId != users.LeaderConfigId) hero.Level = HeroData.ClampLevel(hero.Level);
        hero.UpdateNumbers();
        ApplySkillsAfterUpgrade(users, hero);
        users.UpgradeHero(hero);
        s_upgraded.OnNext(hero);
        return true;
    }

    /// <summary>The rewarded-ad exchange that makes up for missing cost items; the tip when it is not on offer.</summary>
    public const int CostExchangeOfferId = 1002;

    private static void OfferCostExchange()
    {
        if (Tables?.Ad_GetItem is { } offers) offers.OfferAdExchange(CostExchangeOfferId, available => { if (!available) GameServicesTip(CannotPayTipId); });
        else GameServicesTip(CannotPayTipId);
    }

    /// <summary>
    /// The hero's skill levels from its new level row; a main-team hero on the map also gets the born passives of
    /// those levels, its group's skills, a fresh default pick and its passives fired again.
    /// </summary>
    public static void ApplySkillsAfterUpgrade(UserMgr users, HeroData hero)
    {
        hero.ResetSkillLevels();
        if (!users.IsMainTeamMember(hero.Uid)) return;
        if (WorldModule.WorldManager.Current?.Comps.Find<TeamEntry>() is not { Battle: { } battle } team) return;
        if (!team.MembersByUid.TryGetValue(hero.Uid, out var member) || member.Creature is not { } creature) return;
        RefreshSkillsOnLevelUp(battle, creature, hero);
        battle.Skills.CreateCreatureSkills(creature);
        battle.Skills.SelectBestSkill(creature, false);
        battle.Passives.TriggerPassive(creature);
    }

    /// <summary>The born passives that hero skills 1 and 2 give at their levels, added once each.</summary>
    private static void RefreshSkillsOnLevelUp(Battle.BattleWorld battle, Battle.Creature creature, HeroData hero)
    {
        var groups = Tables?.Proto_RoleSkillGroup;
        if (groups is null) return;
        var groupId = creature.ConfigId;
        var t1 = groups.GetPassiveSkillIds(groupId, 1, hero.SkillLevels.Count > 0 ? hero.SkillLevels[0] : 0);
        var t2 = groups.GetPassiveSkillIds(groupId, 2, hero.SkillLevels.Count > 1 ? hero.SkillLevels[1] : 0);
        var text = string.Join(",", new[] { t1, t2 }.Where(static t => !string.IsNullOrEmpty(t)));
        if (text.Length > 0) battle.Casting.AddBornPassiveSkills(creature, text);
    }

    /// <summary>The new-hero popup through its open command, showing the hero when the command gives that form.</summary>
    public static FormNewHero? ShowNewHero(int roleConfigId, int quality)
    {
        if (GameEntry.UI?.RunOpenCommand(UIOpenCommand.OpenNewHero) is not FormNewHero form) return null;
        form.ShowHero(roleConfigId, quality);
        TeamEntry.Current?.ForgetNewHero(roleConfigId);
        return form;
    }

    private static void GameServicesTip(int id) => TamselScript.AnalyticsModule.GameServices.ShowFormattedTips(id, "");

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
