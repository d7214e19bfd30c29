using System.Globalization;
using R3;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.UI;

/// <summary>
/// What the hero detail screen shows of one hero: the record, whether it is owned, whether one level can be
/// paid for and reached, its numbers and the level milestones (levels 1, 5, 10 … that are flagged or where a
/// skill gains a level), with the list's data source. A missing table row leaves the numbers at 0 and the cost
/// unknown, which hides the cost controls; a missing skill or attribute row leaves its text out.
/// </summary>
public sealed class HeroInfoVM
{
    public const int MilestoneStep = 5;
    public const int AttackAttribute = 10010;
    public const int HealthAttribute = 10000;
    public const int GrowthTitleId = 30093;

    public HeroInfoVM() => Scroller.GetHeroUpgradeCellViewData = GetMilestoneData;

    public ReactiveProperty<HeroData?> Hero { get; } = new(null);
    public ReactiveProperty<bool> CanPay { get; } = new(false);
    public ReactiveProperty<bool> CanUpgrade { get; } = new(false);
    public bool IsOwned { get; private set; }
    /// <summary>Whether the screen scrolls to the reached milestone on refresh (every load sets it).</summary>
    public bool ScrollOnRefresh { get; private set; }
    public ScrollerUpgrade Scroller { get; } = new();
    public List<HeroUpgradeCellView.HeroUpgradeCellViewData> Milestones { get; } = new();
    public int Attack { get; private set; }
    public int MaxHealth { get; private set; }
    public int Power => NumbersDataFactory.POWERCALC(Attack, MaxHealth);
    public int CostItemId { get; private set; }
    public int Cost { get; private set; }
    /// <summary>
    /// The hero's fragments beyond those its level used, and those its level row asks for the next: the count its
    /// fragment bar shows, so the upgrade's price reads the same.
    /// </summary>
    public int FragmentsHeld { get; private set; }
    public int FragmentsNeeded { get; private set; }
    /// <summary>An owned hero short of fragments for its next level: the upgrade's price is the fragments.</summary>
    public bool FragmentsShort => IsOwned && FragmentsNeeded > 0 && FragmentsHeld < FragmentsNeeded;

    public static string LevelText(int level) => UIExtension.LevelText(level);

    public static Proto_RoleConfigEntity? RoleConfig(int heroConfigId)
    {
        var roleConfigId = DataTableManager.Instance?.Proto_Role?.Get(heroConfigId, log: false)?.ConfigId ?? 0;
        return roleConfigId == 0 ? null : DataTableManager.Instance?.Proto_RoleConfig?.Get(roleConfigId, log: false);
    }

    public void Load(HeroData hero, UserMgr? users, bool scrollOnRefresh = true)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ScrollOnRefresh = scrollOnRefresh;
        IsOwned = users?.HasHeroConfig(hero.ConfigId) ?? false;
        if (IsOwned) users!.RefreshHeroLevel(hero);
        var tables = DataTableManager.Instance;
        var roleConfigId = tables?.Proto_Role?.Get(hero.ConfigId, log: false)?.ConfigId ?? 0;
        var group = roleConfigId == 0 ? null : tables?.Proto_RoleSkillGroup?.Get(roleConfigId, log: false);
        Milestones.Clear();
        if (tables?.Sys_AttendantUpgrade?.GetList() is { } rows)
            foreach (var (level, kind) in BuildMilestones(rows.Select(static r => (r.Id, (IReadOnlyList<int>)r.SkillLevelList, r.Milestone)),
                         group?.Slot1SkillArray is not null, group?.Slot2SkillArray is not null))
                Milestones.Add(new HeroUpgradeCellView.HeroUpgradeCellViewData { Level = level, Kind = kind });
        Scroller.Count = Milestones.Count;
        var numbers = roleConfigId == 0 ? null : NumbersDataFactory.HeroUIGetNumbersByConfigIdAndLv(roleConfigId, hero.Level);
        Attack = (int)(numbers?.GetNumberData(AttackAttribute) ?? 0);
        MaxHealth = (int)(numbers?.GetNumberData(HealthAttribute) ?? 0);
        (CostItemId, Cost) = HeroManager.UpgradeCost(hero.ConfigId, hero.Level, hero.Level, out var item, out var count) ? (item, count) : (0, 0);
        CountFragments(hero);
        Hero.OnNext(hero);
        if (IsOwned) RefreshUpgradeState();
    }

    private void CountFragments(HeroData hero)
    {
        (FragmentsHeld, FragmentsNeeded) = HeroManager.FragmentProgress(hero);
    }

    public void RefreshUpgradeState()
    {
        if (Hero.Value is not { } hero) return;
        CountFragments(hero);
        CanPay.OnNext(CostItemId > 0 && HeroManager.ItemCount(CostItemId) >= Cost);
        CanUpgrade.OnNext(HeroManager.CheckUpgrade(hero, hero.Level + 1) == HeroUpgradeResult.Success);
    }

    /// <summary>
    /// Level 1 and every fifth level that is flagged or where a skill gains exactly one level over the row just
    /// below (a level without a row below counts its skills as 0): kind 3 when skill 2 rises (only with a
    /// slot-2 skill), else 2 when skill 1 rises (only with a slot-1 skill), else 1.
    /// </summary>
    public static List<(int Level, int Kind)> BuildMilestones(IEnumerable<(int Level, IReadOnlyList<int> Skills, bool Flag)> rows,
        bool hasSlot1 = true, bool hasSlot2 = true)
    {
        var list = rows.ToList();
        var byLevel = new Dictionary<int, IReadOnlyList<int>>();
        foreach (var r in list) byLevel.TryAdd(r.Level, r.Skills);
        var result = new List<(int, int)>();
        foreach (var (level, skills, flag) in list)
        {
            if (level != 1 && level % MilestoneStep != 0) continue;
            var before = byLevel.GetValueOrDefault(level - 1) ?? [];
            static int At(IReadOnlyList<int> l, int i) => i < l.Count ? l[i] : 0;
            var skill2 = hasSlot2 && At(skills, 1) - At(before, 1) == 1;
            var skill1 = hasSlot1 && At(skills, 0) - At(before, 0) == 1;
            var kind = skill2 ? HeroMilestone.Skill2 : skill1 ? HeroMilestone.Skill1 : HeroMilestone.Attributes;
            if (flag || skill1 || skill2) result.Add((level, kind));
        }
        return result;
    }

    /// <summary>The record of milestone row <paramref name="index"/>, filled at the moment the list asks for it.</summary>
    public HeroUpgradeCellView.HeroUpgradeCellViewData GetMilestoneData(int index)
    {
        var data = Milestones[index];
        if (Hero.Value is not { } hero) return data;
        // An owned hero has its level even with no fragments yet (a fresh recruit); a hero only shown needs one.
        data.Reached = (IsOwned || hero.FragmentCount() >= 1) && hero.Level >= data.Level;
        data.Desc = MilestoneText(hero, data);
        return data;
    }

    private static string MilestoneText(HeroData hero, HeroUpgradeCellView.HeroUpgradeCellViewData data)
    {
        var tables = DataTableManager.Instance;
        var rows = tables?.Sys_AttendantUpgrade;
        if (data.Kind is HeroMilestone.Skill1 or HeroMilestone.Skill2)
        {
            var slot = data.Kind == HeroMilestone.Skill1 ? 1 : 2;
            var level = FormSkill.SkillLevelAt(data.Level, slot);
            var skillId = tables?.Proto_RoleSkillGroup?.GetSkillId(FormSkill.RoleConfigId(hero), slot, level) ?? 0;
            var name = tables?.Sys_Skill?.Get(skillId, log: false) is { } skill ? UIExtension.GetString(skill.NameId) : "";
            return string.Format(CultureInfo.InvariantCulture, slot == 1 ? "{0} lv {1} " : " {0} lv {1} ", name, level);
        }
        if (rows?.Get(data.Level, log: false)?.TeamBonusList is not { } attributes) return "";
        return GrowthText(UIExtension.GetString(GrowthTitleId), attributes.Select(static a => ((int)a.X, a.Y)).ToList(),
            rows.Get(data.Level - 1, log: false)?.TeamBonusList?.Select(static a => ((int)a.X, a.Y)).ToList(),
            static (id, growth) => NumbersDataFactory.ConvertToAttrString(id, growth).ToString());
    }

    /// <summary>
    /// The title, then " {0} " with each attribute's growth over the row below (the first pair of the same id
    /// there; the whole value when the row below lacks it); attributes that did not grow are left out.
    /// </summary>
    public static string GrowthText(string title, IReadOnlyList<(int Id, float Value)> row, IReadOnlyList<(int Id, float Value)>? below,
        Func<int, int, string> attribute)
    {
        var text = new System.Text.StringBuilder(title);
        foreach (var (id, value) in row)
        {
            var growth = (int)value;
            if (below is not null)
                foreach (var b in below)
                    if (b.Id == id)
                    {
                        growth -= (int)b.Value;
                        break;
                    }
            if (growth > 0) text.Append(' ').Append(attribute(id, growth)).Append(' ');
        }
        return text.ToString();
    }
}
