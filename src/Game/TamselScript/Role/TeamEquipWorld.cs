using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace TamselScript.Role;

/// <summary>
/// The equipment services' view of the map's team: the captain is the leader whose creature wears the pieces,
/// the battle world holds the skills that pieces and enchantments add, the combat numbers take the equipment.
/// The tutorial's first-get queue has no guide to feed yet: a first get is logged and shows nothing more.
/// </summary>
public sealed class TeamEquipWorld : IEquipWorld
{
    private static TeamEntry? Team => WorldManager.Current?.Comps.Find<TeamEntry>();
    private static BattleWorld? Battle => Team?.Battle;

    public int LeaderUid => CaptainUid;

    public int LeaderConfigId => UserMgr.Current?.LeaderConfigId ?? 0;

    public IReadOnlyList<(int Uid, int ConfigId)> TeamMembers =>
        Team?.Members.Select(static m => (m.Uid, m.Creature.ConfigId)).ToList() ?? [];

    public int CaptainUid => Team?.Captain?.Uid ?? 0;

    public IEquipCreature? FindCreature(int uid) =>
        uid != 0 && Team?.MembersByUid.TryGetValue(uid, out var hero) == true ? new DressedCreature(hero!) : null;

    public void AddEquipSkills(int uid, RoleEquipData record)
    {
        if (Battle is not { } battle) return;
        foreach (var (id, level) in record.SkillIds) battle.Skills.AddSkill(uid, id, Math.Max(1, level), 2);
        foreach (var (id, level) in record.PassiveSkillIds) battle.Passives.AddPassiveSkill(uid, id, Math.Max(1, level));
    }

    public void RemoveEquipSkills(int uid, RoleEquipData record)
    {
        if (Battle is not { } battle) return;
        foreach (var (id, _) in record.SkillIds) battle.Skills.RemoveSkill(uid, id);
        foreach (var (id, _) in record.PassiveSkillIds) battle.Passives.RemovePassiveSkill(uid, id);
    }

    public void AddEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants)
    {
        if (Battle is not { } battle) return;
        foreach (var e in enchants)
        {
            if (e.SkillIdAtLevel != 0) battle.Skills.AddSkill(uid, e.SkillIdAtLevel, e.Level.Value, 2);
            if (e.PassiveSkillIdAtLevel != 0) battle.Passives.AddPassiveSkill(uid, e.PassiveSkillIdAtLevel, e.Level.Value);
        }
    }

    public void RemoveEnchantSkills(int uid, IReadOnlyList<EnchantData> enchants)
    {
        if (Battle is not { } battle) return;
        foreach (var e in enchants)
        {
            if (e.SkillIdAtLevel != 0) battle.Skills.RemoveSkill(uid, e.SkillIdAtLevel);
            if (e.PassiveSkillIdAtLevel != 0) battle.Passives.RemovePassiveSkill(uid, e.PassiveSkillIdAtLevel);
        }
    }

    public bool HasSkills(int uid) => Battle?.Skills.GetSkills(uid) is not null;

    public void InitCreatureSkills(int uid, int protoId)
    {
        if (Battle is { } battle && Team?.MembersByUid.TryGetValue(uid, out var hero) == true) battle.Casting.InitCreatureSkills(hero!.Creature);
    }

    public void SelectDefaultSkillForTeamMember(int uid)
    {
        if (Battle is { } battle && Team?.MembersByUid.TryGetValue(uid, out var hero) == true) battle.Skills.SelectBestSkill(hero!.Creature, false);
    }

    /// <summary>The leader's special skills take energy slots 2, 3, ... again after its skills changed.</summary>
    public void RenumberSkillSlots(int uid) => Battle?.Casting.RenumberSkillSlots(uid);

    public void TriggerPassive(int uid)
    {
        if (Battle is { } battle && Team?.MembersByUid.TryGetValue(uid, out var hero) == true) battle.Passives.TriggerPassive(hero!.Creature);
    }

    public void TriggerPassiveForTeam()
    {
        foreach (var (uid, _) in TeamMembers) TriggerPassive(uid);
    }

    public void CalcEquipNumberData(int uid) => NumbersDataFactory.CalcEquipNumberData(uid);

    public void QueueFirstGet(int uid, int itemId, int count) => TamselFramework.GuideManager.Instance?.QueueFirstGet(uid, itemId, count);

    public bool IsGuideFinished(int guideId) => true;

    public void ShowEquipTips(int itemId) => UIExtension.ShowEquipTips(itemId);

    public AnalyticsManager? Analytics => GameEntry.Analytics;

    /// <summary>
    /// A team hero as the equipment service dresses it: its dress component takes the events, and a weapon's dress
    /// row gives the hero its animation set (taking the weapon off gives the role's own back).
    /// </summary>
    private sealed class DressedCreature(HeroEntity hero) : IEquipCreature
    {
        public int Uid => hero.Uid;

        public void HandleDressEvent(string dressEvent, int eventParam, int dressIndex)
        {
            if (dressEvent == CreatureHandleEvent.UnDressWear && eventParam == (int)ItemModule.ItemDefine.EquipSlot.Weapon) hero.WearWeapon("");
            hero.Creature.Object?.GetComponentInChildren<ActorDressComp>()?.HandleDressEvent(dressEvent, eventParam, dressIndex);
        }

        public void EquipRefreshFsmAnims(int dressId)
        {
            if (DataTableManager.Instance?.Sys_ItemDress?.Get(dressId) is { } row) hero.WearWeapon(row.AnimSet);
        }
    }
}
