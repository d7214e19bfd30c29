using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// The skills of a battle's creatures: each creature's list, the free list of released skills, the running cast
/// and the chosen next skill per creature.
/// </summary>
public sealed class SkillFactory
{
    private readonly BattleWorld _world;
    private readonly Stack<SkillStateManager> _freeCasts = new();
    private readonly Stack<SkillEntity> _freeTemporary = new();
    // The lists of creatures that left: each spawn and summon takes one.
    private readonly Stack<List<SkillEntity>> _freeLists = new();

    public SkillFactory(BattleWorld world) => _world = world;

    public Dictionary<int, List<SkillEntity>> SkillsByCreature { get; } = new();
    public List<SkillEntity> FreeSkills { get; } = new();
    public Dictionary<int, SkillEntity> ActiveCasts { get; } = new();
    public Dictionary<int, SkillEntity> ChosenSkills { get; } = new();

    public List<SkillEntity>? GetSkills(int uid) => SkillsByCreature.GetValueOrDefault(uid);
    public SkillEntity? GetCurrentSkill(int uid) => ActiveCasts.GetValueOrDefault(uid);
    public SkillEntity? GetChosenSkill(int uid) => ChosenSkills.GetValueOrDefault(uid);
    public void SetChosenSkill(int uid, SkillEntity skill) => ChosenSkills[uid] = skill;

    /// <summary>The skills of a creature's skill group, slot 0 (the default skill, energy slot 1) to slot 3.</summary>
    public void CreateCreatureSkills(Creature creature)
    {
        if (!SkillsByCreature.ContainsKey(creature.Uid)) SkillsByCreature[creature.Uid] = _freeLists.Count > 0 ? _freeLists.Pop() : NewList();
        var groupId = _world.Tables.Role.Get(creature.Data.ProtoRoleId, log: false)?.ConfigId ?? creature.ConfigId;
        if (_world.Tables.SkillGroup.Get(groupId, log: false) is not { } group)
        {
            GameEntry.LogError(LogCategory.Actor, "{0} 未配置技能组 ", groupId);
            return;
        }
        // The four slots read in place: every spawn and summon comes through here.
        for (var slot = 0; slot < 4; slot++)
        {
            var ids = slot switch
            {
                0 => group.Slot0SkillArray,
                1 => group.Slot1SkillArray,
                2 => group.Slot2SkillArray,
                _ => group.Slot3SkillArray,
            };
            if (ids is null || ids.Length == 0) continue;
            const int level = 1;
            var id = ids[Math.Min(level, ids.Length) - 1];
            if (id != 0) AddSkill(creature.Uid, id, level, slot + 1);
        }
    }

    /// <summary>
    /// Makes ready what the skills of creatures of a role take (their skills, casts and lists), as many creatures as
    /// a battle keeps ready: they come out of the free lists as a new creature's would, and a respawn makes none.
    /// </summary>
    public void KeepSkillsReady(int protoRoleId, int creatures)
    {
        var groupId = _world.Tables.Role.Get(protoRoleId, log: false)?.ConfigId ?? 0;
        if (creatures <= 0 || _world.Tables.SkillGroup.Get(groupId, log: false) is not { } group) return;
        var skills = 0;
        foreach (var ids in (ReadOnlySpan<int[]?>)[group.Slot0SkillArray, group.Slot1SkillArray, group.Slot2SkillArray, group.Slot3SkillArray])
            if (ids is { Length: > 0 } && ids[0] != 0) skills++;
        for (var i = 0; i < creatures; i++)
        {
            _freeLists.Push(new List<SkillEntity>(4));
            for (var k = 0; k < skills; k++)
            {
                FreeSkills.Add(new SkillEntity());
                _freeCasts.Push(new SkillStateManager(_world));
            }
        }
        // The tables by creature with room for all that can be in at once, and the free lists for all that can go.
        var most = SkillsByCreature.Count + _freeLists.Count;
        SkillsByCreature.EnsureCapacity(most);
        ActiveCasts.EnsureCapacity(most);
        ChosenSkills.EnsureCapacity(most);
        _freeLists.EnsureCapacity(most);
        _skillsMade += creatures * skills;
        _castsMade += creatures * skills;
        FreeSkills.EnsureCapacity(_skillsMade);
        _freeCasts.EnsureCapacity(_castsMade);
    }

    // Skills and casts made in all: their free lists hold at most as many.
    private int _skillsMade, _castsMade;

    // One more list than the free stack had room for: it has room for it to come back.
    private List<SkillEntity> NewList()
    {
        _freeLists.EnsureCapacity(SkillsByCreature.Count + _freeLists.Count + 1);
        return new List<SkillEntity>(4);
    }

    private SkillStateManager NewCast()
    {
        _freeCasts.EnsureCapacity(++_castsMade);
        return new SkillStateManager(_world);
    }

    /// <summary>Makes temporary skills ahead until at least the count wait (a creature's first direct casts and connected skills then make none).</summary>
    public void KeepTemporariesReady(int count)
    {
        if (_freeTemporary.Count >= count) return;
        _freeTemporary.EnsureCapacity(_temporariesMade + count - _freeTemporary.Count);
        while (_freeTemporary.Count < count)
        {
            _freeTemporary.Push(new SkillEntity());
            _temporariesMade++;
        }
    }

    private int _temporariesMade;

    /// <summary>Adds a skill once per id; a skill without both rows is logged and not added.</summary>
    public SkillEntity? AddSkill(int uid, int skillId, int level, int energySlot)
    {
        if (!SkillsByCreature.TryGetValue(uid, out var list)) return null;
        foreach (var s in list) if (s.SkillId == skillId) return s;
        var param = _world.Tables.SkillParams.Get(skillId);
        var config = _world.Tables.Skill.Get(skillId);
        if (param is null || config is null) return null;
        SkillEntity skill;
        if (FreeSkills.Count > 0)
        {
            skill = FreeSkills[^1];
            FreeSkills.RemoveAt(FreeSkills.Count - 1);
        }
        else
        {
            skill = new SkillEntity();
            FreeSkills.EnsureCapacity(++_skillsMade);
        }
        // The default skill keeps slot 1 whatever group slot it sits in.
        skill.Init(uid, skillId, level, param, config, param.IsDefaultSkill == 1 ? 1 : Math.Max(energySlot, 2));
        skill.Cast = _freeCasts.Count > 0 ? _freeCasts.Pop() : NewCast();
        skill.Cast.Bind(skill);
        if (config.ReleaseTipId > 0) _world.ReleaseTipReady(config.ReleaseTipId);
        list.Add(skill);
        return skill;
    }

    /// <summary>
    /// A temporary skill (a connected skill, a direct cast) without a cast, held once by the caller: the caller
    /// releases it after queueing its bullets, and it goes back to the pool when nothing holds it any more.
    /// </summary>
    public SkillEntity RentTemporary(int ownerUid, int skillId, int level, Data.Sys_SkillParamsEntity param, Data.Sys_SkillEntity config, int energySlot)
    {
        if (_freeTemporary.Count == 0) KeepTemporariesReady(1);
        var skill = _freeTemporary.Pop();
        skill.Init(ownerUid, skillId, level, param, config, energySlot);
        skill.IsTemporary = true;
        skill.Holds = 1;
        return skill;
    }

    public int FreeTemporaryCount => _freeTemporary.Count;

    /// <summary>One more hold on a temporary skill (a queued request or a flying bullet); other skills are not counted.</summary>
    public static void Hold(SkillEntity skill)
    {
        if (skill.IsTemporary) skill.Holds++;
    }

    /// <summary>Ends one hold; a temporary skill that nothing holds goes back to the pool.</summary>
    public void Release(SkillEntity skill)
    {
        if (!skill.IsTemporary) return;
        if (--skill.Holds > 0) return;
        skill.IsTemporary = false;
        skill.Holds = 0;
        // No closure outlives the skill's use.
        skill.FinishCallback = null;
        _freeTemporary.Push(skill);
    }

    /// <summary>Drops a creature's skills, their casts back to the pool, and its selections.</summary>
    public void RemoveCreatureSkills(int uid)
    {
        ClearSelection(uid);
        if (!SkillsByCreature.Remove(uid, out var list)) return;
        foreach (var s in list)
        {
            s.Cast.Release();
            _freeCasts.Push(s.Cast);
            s.Cast = null!;
            FreeSkills.Add(s);
        }
        list.Clear();
        _freeLists.Push(list);
    }

    /// <summary>
    /// Picks the creature's next skill: among its enabled, non-collect skills those whose energy and cooldown are
    /// ready, and the default skill always; a skill with odds is skipped when the draw falls below them. The
    /// highest slot wins, on equal slots the later skill.
    /// </summary>
    public void SelectBestSkill(Creature creature, bool startClocks)
    {
        if (!SkillsByCreature.TryGetValue(creature.Uid, out var list) || list.Count == 0) return;
        SkillEntity? best = null;
        var now = _world.Time;
        foreach (var skill in list)
        {
            if (skill.Kind is SkillType.CollectTree or SkillType.CollectStone || !skill.Enabled) continue;
            if (startClocks && skill.LastCastTime < 0 && creature.Side != CreateType.Team) skill.LastCastTime = now;
            var cost = skill.EnergyCost;
            var energy = cost == 0 || creature.GetEnergy(skill.EnergySlot) >= cost;
            var cooled = now > skill.LastCastTime + skill.Cooldown;
            if (skill.Odds >= 1 && _world.Random.NextPercent() < skill.Odds) continue;
            if (!((energy && cooled) || skill.IsDefault)) continue;
            if (best is null || skill.EnergySlot >= best.EnergySlot) best = skill;
        }
        if (best is null) return;
        SetChosenSkill(creature.Uid, best);
        creature.InvokeDetectCircle(true, best.AttackRange);
    }

    /// <summary>Registers a running cast; a second one of the same creature is logged and the first stays.</summary>
    public void RegisterActiveCast(SkillEntity skill)
    {
        if (ActiveCasts.TryGetValue(skill.OwnerUid, out var running))
        {
            GameEntry.LogError(LogCategory.Actor, "重复使用技能{0}，bug bug 正在使用的技能{1}  {2}", skill.SkillId, running.SkillId, (int)running.Cast.CurrentState);
            return;
        }
        ActiveCasts[skill.OwnerUid] = skill;
    }

    public void EndActiveCast(int uid, SkillEntity skill)
    {
        if (ActiveCasts.TryGetValue(uid, out var running) && ReferenceEquals(running, skill)) ActiveCasts.Remove(uid);
    }

    public void ClearSelection(int uid)
    {
        ChosenSkills.Remove(uid);
        ActiveCasts.Remove(uid);
    }

    /// <summary>Stops the creature's running cast, when it has one.</summary>
    public void StopAllCasts(Creature creature)
    {
        if (GetCurrentSkill(creature.Uid) is { } skill) skill.Cast.Stop();
    }

    public SkillEntity? FindSkillByType(int uid, SkillType kind)
    {
        if (GetSkills(uid) is not { } list) return null;
        foreach (var s in list) if (s.Kind == kind) return s;
        return null;
    }

    private int[]? GroupSlotIds(int uid, int groupId, int slot)
    {
        if (_world.Tables.SkillGroup.Get(groupId, log: false) is not { } group) return null;
        return slot switch
        {
            1 => group.Slot1SkillArray,
            2 => group.Slot2SkillArray,
            3 => group.Slot3SkillArray,
            _ => group.Slot0SkillArray,
        };
    }

    /// <summary>The creature's first skill among a group slot's ids, in their order; none without one.</summary>
    public SkillEntity? FindGroupSkill(int uid, int groupId, int slot)
    {
        if (GetSkills(uid) is null || GroupSlotIds(uid, groupId, slot) is not { } ids) return null;
        foreach (var id in ids)
            if (FindSkill(uid, id) is { } s) return s;
        return null;
    }

    /// <summary>
    /// Puts the group slot's skill of a level in place of the creature's current one of that slot (the old one is
    /// disabled, kept for the swap back); the swap record holds (old id, old level, new id). False when the
    /// creature has no skills or none of the slot's.
    /// </summary>
    public bool SwapGroupSkill(int uid, int slot, int groupId, int level, out (int OldId, int OldLevel, int NewId) swap)
    {
        swap = default;
        if (GetSkills(uid) is null || GroupSlotIds(uid, groupId, slot) is not { } ids) return false;
        var newId = level - 1 >= 0 && level - 1 < ids.Length ? ids[level - 1] : -1;
        var current = FindGroupSkill(uid, groupId, slot);
        if (current is null) return false;
        swap = (current.SkillId, current.Level, newId);
        if (current.SkillId == newId)
        {
            current.Enabled = true;
            current.Level = level;
        }
        else
        {
            current.Enabled = false;
            if (FindSkill(uid, newId) is { } had) had.Enabled = true;
            else if (newId > 0) AddSkill(uid, newId, level, current.EnergySlot);
        }
        RepickSkill(uid);
        return true;
    }

    /// <summary>The swap back: the new skill at the level enabled, the old one disabled (the same id: its level set).</summary>
    public void ReplaceSkill(int uid, int oldId, int level, int newId)
    {
        if (GetSkills(uid) is null) return;
        if (oldId == newId)
        {
            if (FindSkill(uid, oldId) is { } same)
            {
                same.Level = level;
                same.Enabled = true;
            }
        }
        else
        {
            if (FindSkill(uid, newId) is { } next)
            {
                next.Enabled = true;
                next.Level = level;
            }
            if (FindSkill(uid, oldId) is { } old) old.Enabled = false;
        }
        RepickSkill(uid);
    }

    /// <summary>
    /// Takes one skill off a creature (a piece of equipment or an enchantment came off): its running cast stops, its
    /// cast goes back to the pool and the creature picks again. False when it does not have the skill.
    /// </summary>
    public bool RemoveSkill(int uid, int skillId)
    {
        if (GetSkills(uid) is not { } list || FindSkill(uid, skillId) is not { } skill) return false;
        if (ReferenceEquals(GetCurrentSkill(uid), skill)) skill.Cast.Stop();
        if (ReferenceEquals(GetChosenSkill(uid), skill)) ChosenSkills.Remove(uid);
        list.Remove(skill);
        skill.Cast.Release();
        _freeCasts.Push(skill.Cast);
        skill.Cast = null!;
        FreeSkills.Add(skill);
        RepickSkill(uid);
        return true;
    }

    /// <summary>The choice again after the skills changed (a disabled chosen skill is dropped first).</summary>
    public void RepickSkill(int uid)
    {
        if (GetChosenSkill(uid) is { Enabled: false }) ChosenSkills.Remove(uid);
        if (_world.TryGet(uid, out var c)) SelectBestSkill(c, false);
    }

    public SkillEntity? FindSkill(int uid, int skillId)
    {
        if (GetSkills(uid) is not { } list) return null;
        foreach (var s in list) if (s.SkillId == skillId) return s;
        return null;
    }
}
