using System.Globalization;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.UI;

/// <summary>
/// What the hero detail screen shows of one hero: the record, whether it is owned, whether one level can be
/// paid for and reached, its numbers and the level milestones (levels 1, 5, 10 … where a skill gains a level).
/// A missing table row leaves the numbers at 0 and the cost unknown, which hides the cost controls.
/// </summary>
public sealed class HeroInfoVM
{
    public const int MilestoneStep = 5;
    public const int AttackAttribute = 10010;
    public const int HealthAttribute = 10000;

    public ReactiveProperty<HeroData?> Hero { get; } = new(null);
    public ReactiveProperty<bool> CanPay { get; } = new(false);
    public ReactiveProperty<bool> CanUpgrade { get; } = new(false);
    public bool IsOwned { get; private set; }
    public List<HeroMilestone> Milestones { get; } = new();
    public int Attack { get; private set; }
    public int MaxHealth { get; private set; }
    public int Power => NumbersDataFactory.POWERCALC(Attack, MaxHealth);
    public int CostItemId { get; private set; }
    public int Cost { get; private set; }

    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);

    public static Proto_RoleConfigEntity? RoleConfig(int heroConfigId)
    {
        var roleConfigId = DataTableManager.Instance?.Proto_Role?.Get(heroConfigId, log: false)?.ConfigId ?? 0;
        return roleConfigId == 0 ? null : DataTableManager.Instance?.Proto_RoleConfig?.Get(roleConfigId, log: false);
    }

    public void Load(HeroData hero, UserMgr? users)
    {
        ArgumentNullException.ThrowIfNull(hero);
        IsOwned = users?.HasHeroConfig(hero.ConfigId) ?? false;
        if (IsOwned) users!.RefreshHeroLevel(hero);
        Milestones.Clear();
        if (DataTableManager.Instance?.Sys_AttendantUpgrade?.GetList() is { } rows)
            Milestones.AddRange(BuildMilestones(rows.Select(static r => (r.Id, (IReadOnlyList<int>)r.SkillLevelList))));
        var roleConfigId = DataTableManager.Instance?.Proto_Role?.Get(hero.ConfigId, log: false)?.ConfigId ?? 0;
        var numbers = roleConfigId == 0 ? null : NumbersDataFactory.HeroUIGetNumbersByConfigIdAndLv(roleConfigId, hero.Level);
        Attack = (int)(numbers?.GetNumberData(AttackAttribute) ?? 0);
        MaxHealth = (int)(numbers?.GetNumberData(HealthAttribute) ?? 0);
        (CostItemId, Cost) = HeroManager.UpgradeCost(hero.ConfigId, hero.Level, hero.Level, out var item, out var count) ? (item, count) : (0, 0);
        Hero.OnNext(hero);
        if (IsOwned) RefreshUpgradeState();
    }

    public void RefreshUpgradeState()
    {
        if (Hero.Value is not { } hero) return;
        CanPay.OnNext(CostItemId > 0 && HeroManager.ItemCount(CostItemId) >= Cost);
        CanUpgrade.OnNext(HeroManager.CheckUpgrade(hero, hero.Level + 1) == HeroUpgradeResult.Success);
    }

    /// <summary>
    /// Level 1 and every fifth level where a skill gains exactly one level over the row just below (none below
    /// level 1 counts as 0): kind 3 when skill 2 rises, else 2 for skill 1.
    /// </summary>
    public static List<HeroMilestone> BuildMilestones(IEnumerable<(int Level, IReadOnlyList<int> Skills)> rows)
    {
        var byLevel = rows.ToDictionary(static r => r.Level, static r => r.Skills);
        var result = new List<HeroMilestone>();
        foreach (var (level, skills) in byLevel.OrderBy(static p => p.Key))
        {
            if (level != 1 && level % MilestoneStep != 0) continue;
            var before = byLevel.GetValueOrDefault(level - 1) ?? [];
            static int At(IReadOnlyList<int> list, int i) => i < list.Count ? list[i] : 0;
            var kind = At(skills, 1) - At(before, 1) == 1 ? HeroMilestone.Skill2 : At(skills, 0) - At(before, 0) == 1 ? HeroMilestone.Skill1 : 0;
            if (kind != 0) result.Add(new HeroMilestone(level, kind, kind == HeroMilestone.Skill2 ? At(skills, 1) : At(skills, 0)));
        }
        return result;
    }
}
