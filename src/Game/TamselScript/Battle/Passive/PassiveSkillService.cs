using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// The passive skills of a battle: each owner's, and the team's (scope 99: one level and one cooldown shared by
/// the whole team, fired for any team source). An event is offered to the owner's passives of that trigger; each
/// fires when its cooldown is over (strictly), its odds are drawn and its required buff is carried, and then
/// puts its row's buffs on their receivers.
/// </summary>
public sealed class PassiveSkillService
{
    public const int TeamPassiveScope = 99;

    private readonly BattleWorld _world;
    private readonly Dictionary<int, List<PassiveSkillCfgBase>> _actor = new();
    private readonly Dictionary<int, PassiveSkillCfgBase> _team = new();
    private readonly Stack<PassiveSkillCfgBase> _pool = new();
    // The lists of owners that left: each spawn and summon with passives takes one.
    private readonly Stack<List<PassiveSkillCfgBase>> _freeLists = new();

    public PassiveSkillService(BattleWorld world) => _world = world;

    /// <summary>Raised when a passive fires (owner, passive).</summary>
    public event Action<Creature, PassiveSkillCfgBase>? Fired;

    // A creature without passives (most monsters, asked at each entry) gets the one empty list, not a new one.
    public IReadOnlyList<PassiveSkillCfgBase> GetPassives(int uid) => _actor.TryGetValue(uid, out var l) ? l : Array.Empty<PassiveSkillCfgBase>();

    /// <summary>Registers a passive; re-adding one changes only its level. False when its row is missing.</summary>
    public bool AddPassiveSkill(int uid, int id, int level)
    {
        var row = _world.Tables.Passive.Get(id);
        if (row is null) return false;
        if (row.Scope == TeamPassiveScope)
        {
            if (_team.TryGetValue(id, out var shared)) shared.SetLevel(level);
            else _team[id] = Create(row, uid, level);
            return true;
        }
        if (!_actor.TryGetValue(uid, out var list)) _actor[uid] = list = _freeLists.Count > 0 ? _freeLists.Pop() : NewList(1);
        foreach (var p in list)
            if (p.Id == id)
            {
                p.SetLevel(level);
                return true;
            }
        list.Add(Create(row, uid, level));
        return true;
    }

    private PassiveSkillCfgBase Create(Data.Sys_SkillPassiveEntity row, int uid, int level)
    {
        var p = _pool.Count > 0 ? _pool.Pop() : NewPassive();
        p.Setup(row, uid, level);
        return p;
    }

    /// <summary>
    /// Makes ready what creatures to come with passives of their own take (a list each with room for them, and the
    /// passives): they come out of the free lists as a new owner's would, and its entry makes none.
    /// </summary>
    public void KeepReady(int owners, int passivesEach)
    {
        if (owners <= 0 || passivesEach <= 0) return;
        for (var i = 0; i < owners; i++)
        {
            _freeLists.Push(NewList(passivesEach));
            for (var k = 0; k < passivesEach; k++) _pool.Push(NewPassive());
        }
        _actor.EnsureCapacity(_actor.Count + _freeLists.Count);
    }

    // Lists and passives made in all: the free stacks have room for every one to come back.
    private int _listsMade, _passivesMade;

    private List<PassiveSkillCfgBase> NewList(int room)
    {
        _freeLists.EnsureCapacity(++_listsMade);
        return new List<PassiveSkillCfgBase>(room);
    }

    private PassiveSkillCfgBase NewPassive()
    {
        _pool.EnsureCapacity(++_passivesMade);
        return new PassiveSkillCfgBase();
    }

    /// <summary>Drops an owner's passives and the buffs they gave.</summary>
    public void RemoveActorPassives(int uid)
    {
        if (!_actor.Remove(uid, out var list)) return;
        foreach (var p in list)
        {
            if (p.Row.BuffIds(p.Level) is { } ids)
                foreach (var id in ids) if (id != 0) _world.Buffs.RemoveBuff(uid, (int)id);
            _pool.Push(p);
        }
        list.Clear();
        _freeLists.Push(list);
    }

    /// <summary>Takes one passive off an owner, with the buffs it gave the owner; a team passive is withdrawn from the whole team.</summary>
    public bool RemovePassiveSkill(int uid, int id)
    {
        if (_team.ContainsKey(id)) return RemoveTeamPassive(id);
        if (!_actor.TryGetValue(uid, out var list)) return false;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Id != id) continue;
            list.RemoveAt(i);
            RemoveBuffsOf(p, uid);
            _pool.Push(p);
            return true;
        }
        return false;
    }

    /// <summary>A team passive goes: the buffs it gave leave every team member.</summary>
    public bool RemoveTeamPassive(int id)
    {
        if (!_team.Remove(id, out var p)) return false;
        foreach (var c in _world.Creatures)
            if (c.Side == CreateType.Team) RemoveBuffsOf(p, c.Uid);
        _pool.Push(p);
        return true;
    }

    private void RemoveBuffsOf(PassiveSkillCfgBase p, int uid)
    {
        if (p.Row.BuffIds(p.Level) is not { } ids) return;
        foreach (var buff in ids) if (buff != 0) _world.Buffs.RemoveBuff(uid, (int)buff);
    }

    /// <summary>The set-up event: every passive of the creature waiting for it.</summary>
    public void TriggerPassive(Creature creature) => DispatchEvent(PassiveTriggerType.Passive, creature, creature);

    /// <summary>Offers an event to the owner's passives (and to the team's, for a team owner).</summary>
    public void DispatchEvent(PassiveTriggerType type, Creature owner, Creature other)
    {
        if (_actor.TryGetValue(owner.Uid, out var list))
            for (var i = 0; i < list.Count; i++) TryFire(list[i], type, owner, other, team: false);
        if (owner.Side == CreateType.Team && _team.Count > 0)
            // By pair: the table's first look at its values made their collection, at a fight's first hit.
            foreach (var (_, p) in _team) TryFire(p, type, owner, other, team: true);
    }

    private void TryFire(PassiveSkillCfgBase p, PassiveTriggerType type, Creature owner, Creature other, bool team)
    {
        if (!p.MatchesTrigger(type) || !CanTrigger(p, owner)) return;
        // The hurt-flag events test the other party; the others, and team passives, the owner.
        var tested = !team && type is PassiveTriggerType.OnHurtAtMonsterFlag or PassiveTriggerType.OnHurtFormMonsterFlag ? other : owner;
        if (!p.IsMet(tested)) return;
        BattleKindRecorder.Record(BattleKindGroup.Passive, (int)p.TriggerType);
        Fire(p, owner, other);
    }

    public bool CanTrigger(PassiveSkillCfgBase p, Creature owner)
    {
        var now = _world.Time;
        if (!(p.LastTrigger + p.Cooldown < now)) return false;
        if (p.Odds > 0)
        {
            var r = _world.Random.NextPercent();
            if (!(p.Odds > r)) return false;
        }
        return p.RequiredBuffId < 1 || _world.Buffs.HasBuff(owner.Uid, p.RequiredBuffId);
    }

    private void Fire(PassiveSkillCfgBase p, Creature owner, Creature other)
    {
        p.LastTrigger = _world.Time;
        p.FireCount++;
        _world.BuffData.AddRowBuffs(owner.Uid, other.Uid, p.Row.BuffIds(p.Level), p.Row.BuffTargets(p.Level));
        Fired?.Invoke(owner, p);
    }
}
