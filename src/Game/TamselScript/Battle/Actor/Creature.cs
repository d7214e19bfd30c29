using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// A fighter of a battle: who casts, who is hit, its numbers, hit points, energy slots and action state. The
/// world entity and the AI drive it; its body (an <see cref="IActorRender"/>) plays its clips and hit reactions.
/// </summary>
public class Creature
{
    private readonly NumbersData _own = new(NumberDataType.Creature);
    private ActionState _state = ActionState.None;

    private readonly Action _toIdleAfterBattle;

    public Creature(BattleWorld world, CreatureData data)
    {
        World = world;
        Data = data;
        _toIdleAfterBattle = ToIdleAfterBattle;
        // Made with the creature: its first death, in a fight, makes none.
        _deathCalls = new DeathCalls(this);
    }

    public BattleWorld World { get; }
    public CreatureData Data { get; }

    /// <summary>
    /// Which life of this object the creature lives: it moves on when the creature leaves its battle, so anyone who
    /// kept it (a chosen target, a bar) can tell it from the next creature the battle makes of the same object.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>Whether the creature is still in the life <paramref name="life"/> and alive in it.</summary>
    public bool IsAliveIn(int life) => Life == life && IsAlive;

    /// <summary>Made with <see cref="BattleWorld.Spawn"/> to be handed back to its battle when it leaves, for the next one of its kind.</summary>
    internal bool Reusable { get; set; }

    /// <summary>The AI actor of its life before, for the next life (see <see cref="CreatureAIActor.Of"/>).</summary>
    internal CreatureAIActor? KeptActor { get; set; }

    // Out of the battle: whoever kept it sees it gone from now on.
    internal void EndLife() => Life++;

    /// <summary>
    /// The next life of a creature that left its battle: everything as a new creature of the record's role has it
    /// (the spawn then sets its role's numbers, clips and size); the timers and callbacks of the life before reach
    /// it no more.
    /// </summary>
    internal virtual void Renew(int uid, int configId, CreateType kind, int level, int protoRoleId)
    {
        Data.Renew(uid, configId, kind, level, protoRoleId);
        _own.Clear();
        _state = ActionState.None;
        _position = default;
        Object = null;
        Body = null;
        Radius = 0.4f;
        Held = ItemModule.ItemDefine.ItemType.Equip;
        _heldSince = double.NegativeInfinity;
        Quality = 0;
        IsBoss = false;
        Career = 0;
        HookDamage = false;
        HurtWindowEnd = 0;
        HurtWindowCount = 0;
        LastDisplayId = 0;
        CastsStarted = 0;
        CastsFinished = 0;
        CantHandle.Reset();
        ForceMovePos = default;
        CanBeTargeted = true;
        Hurt = null;
        StateChanged = null;
        SkillEnteredAt = 0;
        DetectFinishTime = 0f;
        _battleIdleEnd.Cancel();
        _battleIdleEnd = default;
        _killedSelfSchedule.Cancel();
        _killedSelfSchedule = default;
        // The death serial goes on counting: a die clip of the life before that answers late matches no death of this one.
        _firstSerialOfLife = _deathSerial;
        _reportedDeath = _deathSerial;
        _liveDeath = 0;
        // Its clip body of the life before, stopped, is the body the battle gives it again; one made ready for a
        // creature never placed stays its body.
        _spareClipBody = _clipBody ?? _spareClipBody;
        _clipBody = null;
        _spareClipBody?.Reset();
    }

    private ClipBody? _clipBody;
    private ClipBody? _spareClipBody;

    /// <summary>A creature made ahead for a spawn to come gets its clip body then.</summary>
    internal void KeepClipBodyReady(BattleClipLibrary clips) => _spareClipBody ??= new ClipBody(this, clips);

    /// <summary>The clip body the battle places the creature with: the one of its life before once renewed, else a new one.</summary>
    internal ClipBody TakeClipBody(BattleClipLibrary clips)
    {
        var body = _spareClipBody ?? new ClipBody(this, clips);
        _spareClipBody = null;
        _clipBody = body;
        return body;
    }
    public int Uid => Data.Uid;
    public int ConfigId => Data.ConfigId;
    /// <summary>The side for targeting: Team, Monster, or the owner's side for a summon.</summary>
    public CreateType Side { get; set; }
    public Vector2 Position
    {
        get => _position;
        set
        {
            _position = value;
            if (Object is { } o) o.Transform.Position = new Vector3(value, 0f);
        }
    }

    private Vector2 _position;

    /// <summary>The scene object that carries the creature's hit collider (its Owner is the creature).</summary>
    public Engine.Objects.SceneObject? Object { get; set; }
    public float Radius { get; set; } = 0.4f;
    /// <summary>The animation name prefix of its role config (the attack-idle clip is prefix + "_attack_idle").</summary>
    public string AnimPrefix
    {
        get => Anims.Prefix;
        set => Anims.Init(value, Anims.IdleCount);
    }

    /// <summary>The clip names of standing, running, waiting between hits and dying, with the worn weapon's set.</summary>
    public CreatureAnims Anims { get; } = new();

    /// <summary>The standing clip (one of two variants for a role that has them).</summary>
    public string IdleAnim => Anims.IdleAnim(_pickIdle ??= () => World.Random.Range(0, 2));

    private Func<int>? _pickIdle;

    /// <summary>
    /// The worn weapon's animation set ("" none) replaces the clip names; a creature standing or walking takes the
    /// new stance at once, a casting one when its cast ends.
    /// </summary>
    public void RefreshEquipAnims(string animSet)
    {
        Anims.Refresh(animSet);
        if (IsAlive && !IsInSkillState && !IsInStun) Body?.PlayAnim(IdleAnim, true, null, null, AnimSpeedMode.None);
    }
    public IActorRender? Body { get; set; }

    /// <summary>What the hands hold: the weapon (<see cref="ItemModule.ItemDefine.ItemType.Equip"/>), the axe or the pickaxe.</summary>
    public ItemModule.ItemDefine.ItemType Held { get; private set; } = ItemModule.ItemDefine.ItemType.Equip;

    private double _heldSince = double.NegativeInfinity;

    /// <summary>
    /// The hands take what a cast needs: the axe for a tree swing (8), the pickaxe for a stone (9), the weapon for
    /// anything else (1 puts a tool away); 0 or below changes nothing. A body with dress parts shows the same.
    /// </summary>
    public void SwiftDress(int skillType)
    {
        if (skillType <= 0) return;
        var kind = skillType switch
        {
            (int)SkillType.CollectTree => ItemModule.ItemDefine.ItemType.Axe,
            (int)SkillType.CollectStone => ItemModule.ItemDefine.ItemType.PickAxe,
            _ => ItemModule.ItemDefine.ItemType.Equip,
        };
        if (kind == ItemModule.ItemDefine.ItemType.Equip && Held == kind) return;
        Held = kind;
        _heldSince = World.Time;
        var dressEvent = kind switch
        {
            ItemModule.ItemDefine.ItemType.Axe => CreatureHandleEvent.DressSwiftCollect,
            ItemModule.ItemDefine.ItemType.PickAxe => CreatureHandleEvent.DressSwiftMining,
            _ => CreatureHandleEvent.DressSwiftEquip,
        };
        if (Object is { } o && Engine.Objects.EngineObject.IsAlive(o)) o.GetComponentInChildren<ActorDressComp>()?.HandleDressEvent(dressEvent, 0, 0);
    }

    /// <summary>A tool is in the hands and has been for <see cref="ActorDressComp.SwitchBackDelay"/>: it may be put away.</summary>
    public bool CanPutToolAway => Held != ItemModule.ItemDefine.ItemType.Equip && World.Time - _heldSince >= ActorDressComp.SwitchBackDelay - 1e-6;

    /// <summary>
    /// The standing clip a body keeps from frame to frame (the first idle variant): the leader holding the axe or the
    /// pickaxe rests it on its shoulder; anyone else stands as it is dressed.
    /// </summary>
    public string IdlePose(bool leader) =>
        leader && Held is ItemModule.ItemDefine.ItemType.Axe or ItemModule.ItemDefine.ItemType.PickAxe ? CreatureAnims.LeaderCollectIdle : Anims.IdleAnim();

    /// <summary>The top point of the body (the feet without a known body).</summary>
    public Vector3 TopPosition => Body switch
    {
        ActorRender render => render.TopPosition,
        Role.FigureBody figure => figure.TopPosition,
        _ => new Vector3(Position, 0f),
    };
    /// <summary>-1: every hit takes exactly 1.</summary>
    public int Quality { get; set; }
    public bool IsBoss { get; set; }
    public int Career { get; set; }
    /// <summary>A creature that cannot die (a dungeon boss that only shows its HP).</summary>
    public bool HookDamage { get; set; }
    /// <summary>Monster skills hold still while the hurt window of a team member is full.</summary>
    public double HurtWindowEnd { get; set; }
    public int HurtWindowCount { get; set; }
    public int LastDisplayId { get; private set; }
    public int CastsStarted { get; private set; }
    public int CastsFinished { get; private set; }

    public int CurHp => Data.CurHp;

    /// <summary>The forced move while the creature takes no orders (knock-back, knock-up, pull, a skill's dash).</summary>
    public ActorCantHandleState CantHandle { get; } = new();
    /// <summary>Where the last pulling bullet hit the creature.</summary>
    public Vector2 ForceMovePos { get; set; }
    /// <summary>False while an untargetable buff holds: no search chooses it.</summary>
    public bool CanBeTargeted { get; set; } = true;
    /// <summary>Stunned, frozen or moved by force: no orders are taken.</summary>
    public bool IsInStun => _state == ActionState.CanHandle;
    public ActionState State => _state;
    public bool IsAlive => _state != ActionState.Die && _state != ActionState.None;
    public bool IsInSkillState => _state == ActionState.Skill;

    /// <summary>Raised on every HP change: amount (negative heals), display id, flag.</summary>
    public event Action<Creature, int, int, HurtFlag>? Hurt;
    public event Action<Creature, ActionState>? StateChanged;

    /// <summary>Sets the own numbers from a role's attribute map (value keys are worked out from base, flat and percent).</summary>
    public void SetNumbers(IReadOnlyDictionary<int, float> attributes)
    {
        _own.Clear();
        // Room for the map and the four worked-out values at once: a new creature's set grows no step at a time.
        _own.EnsureCapacity(attributes.Count + 4);
        if (attributes is Dictionary<int, float> plain)
            foreach (var (k, v) in plain) _own.SetNumberData(k, v);
        else
            foreach (var (k, v) in attributes) _own.SetNumberData(k, v);
        for (var g = 1000; g <= 1003; g++) _own.ExecuteCalc(g);
    }

    public void SetNumbers(int maxHp, int atk, float atkSpeed, float moveSpeed)
    {
        _own.Clear();
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.MAXHP, maxHp);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.ATK, atk);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED, atkSpeed);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED, moveSpeed);
    }

    /// <summary>
    /// A hero's totals (camp, team pool, statue, what it wears) become its numbers in the fight. A living creature
    /// keeps its wound (the HP it misses) as the maximum moves: taking a piece off and on again heals nothing, a camp
    /// step leaves a hero at full health at full health, and no change of gear kills (at least 1 HP stays).
    /// </summary>
    public void TakeTotals(float maxHp, float atk, float atkSpeed, float moveSpeed)
    {
        var wound = Math.Max(GetMaxHp() - Data.CurHp, 0);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.MAXHP, (int)maxHp);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.ATK, (int)atk);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED, atkSpeed);
        _own.SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED, moveSpeed);
        var max = Math.Max(GetMaxHp(), 0);
        Data.CurHp = IsAlive ? Math.Clamp(max - wound, Math.Min(1, max), max) : Math.Clamp(Data.CurHp, 0, max);
    }

    /// <summary>A number with the buffs: flat + value × (1 + percent), or the value when no buff touches it.</summary>
    public float GetNumberWithBuff(int key)
    {
        var t = _own.GetNumberData(key);
        var (flat, pct) = World.Buffs.GetAttrModifiers(Uid, key + 2, key + 3);
        return flat == 0f && pct == 0f ? t : flat + t * (1f + pct);
    }

    public int GetMaxHp() => (int)GetNumberWithBuff(10000);
    public int GetMaxHpNoBuff() => (int)_own.GetNumberData(10000);
    public int GetAtk() => (int)GetNumberWithBuff(10010);
    public int GetAtkNoBuff() => (int)_own.GetNumberData(10010);
    public float GetMoveSpeed() => GetNumberWithBuff(10020);
    public float GetMoveSpeedNoBuff() => _own.GetNumberData(10020);
    public float GetAtkSpeedNoBuff() => _own.GetNumberData(10030);
    public float GetAtkSpeed() => GetNumberWithBuff(10030);

    /// <summary>Enters the fight alive with full hit points.</summary>
    public void Born()
    {
        CanBeTargeted = true;
        Data.CurHp = GetMaxHp();
        EnterStates();
    }

    /// <summary>The state machine starts: reborn, then idle (hit points as they are).</summary>
    public void EnterStates()
    {
        // A death still playing is no longer reported.
        _liveDeath = 0;
        _killedSelfSchedule.Cancel();
        _state = ActionState.None;
        ChangeState(ActionState.Reborn);
    }

    /// <summary>Changes the action state when the entry test allows it; answers whether the state is now the one asked for.</summary>
    public bool ChangeState(ActionState to)
    {
        if (to == _state) return true;
        if (!CanEnter(_state, to)) return false;
        if (_state == ActionState.CanHandle) CantHandle.End();
        _state = to;
        StateChanged?.Invoke(this, to);
        switch (to)
        {
            case ActionState.Reborn: return ChangeState(ActionState.Idle);
            // The battle idle rests one step, then the creature may move or cast again.
            case ActionState.BattleIdle: _battleIdleEnd = World.Timers.Delay(0f, _toIdleAfterBattle); break;
            case ActionState.Die: EnterDie(); break;
            case ActionState.Skill: SkillEnteredAt = World.Time; break;
        }
        return true;
    }

    /// <summary>Longest a leader's cast may hold it in its skill state before the cast is stopped.</summary>
    public const float LeaderCastWatchdogSeconds = 7f;

    /// <summary>Battle time the creature last entered its skill state.</summary>
    public double SkillEnteredAt { get; private set; }

    /// <summary>A leader's cast that stalls (a clip that never ends, a lost timer) must not hold the player's hero for good.</summary>
    internal void TickSkillWatchdog()
    {
        if (_state != ActionState.Skill || World.Time - SkillEnteredAt <= LeaderCastWatchdogSeconds || World.IsLeader?.Invoke(Uid) != true) return;
        if (World.Skills.GetCurrentSkill(Uid) is null) ChangeState(ActionState.BattleIdle);
        else World.Casting.StopCast(Uid);
    }

    /// <summary>Seconds until the leader's skill-prepare circle closes; 0 when it is closed.</summary>
    public float DetectFinishTime { get; private set; }

    /// <summary>
    /// The leader's skill-prepare circle: opens at the prepared skill's reach (the world draws it round the leader)
    /// and closes 5 s later, or at once with a false state. Nothing for other creatures.
    /// </summary>
    public void InvokeDetectCircle(bool state, float distance)
    {
        if (World.IsLeader?.Invoke(Uid) != true) return;
        World.RaiseSkillPrepare(state ? distance : 0f);
        DetectFinishTime = state ? 5f : 0f;
    }

    internal void TickDetect(float dt)
    {
        if (DetectFinishTime <= 0f) return;
        DetectFinishTime -= dt;
        if (DetectFinishTime <= 0f) InvokeDetectCircle(false, -1f);
    }

    private Engine.Timing.DelayHandle _killedSelfSchedule;
    private Engine.Timing.DelayHandle _battleIdleEnd;
    private int _deathSerial;
    private int _firstSerialOfLife;
    private int _reportedDeath;
    private int _liveDeath;

    /// <summary>The die clip of the body ("_die" after the animation prefix, with the weapon's set).</summary>
    public string DieAnim => Anims.DieAnim;

    /// <summary>Deaths entered and deaths reported to the world (one report per death).</summary>
    public int DeathsEntered => _deathSerial - _firstSerialOfLife;
    public int DeathsReported => _reportedDeath - _firstSerialOfLife;

    // The die state: the death sound, a team member's fall reaches the HUD, then the die clip plays and its end
    // (or its failure, or 5 s) tells the world once.
    private void EnterDie()
    {
        var serial = _liveDeath = ++_deathSerial;
        _killedSelfSchedule.Cancel();
        if (World.Tables.RoleConfig.Get(ConfigId, log: false) is { DieAudioId: > 0 } config) TamselFramework.GameEntry.Audio?.PlayAudio(config.DieAudioId);
        if (Body is not null && Side == CreateType.Team)
        {
            var top = TopPosition;
            World.RaiseHeroDie(new Vector3(top.X, top.Y, Uid));
        }
        var mode = World.IsLeader?.Invoke(Uid) == true ? AnimSpeedMode.SlowMode : AnimSpeedMode.None;
        var calls = _deathCalls is { ClipPending: false } spare ? spare : _deathCalls = new DeathCalls(this);
        calls.Serial = serial;
        _killedSelfSchedule = World.Timers.Delay(5f, calls.OnTimeout);
        if (Body is null) DieCallBack(serial);
        else
        {
            calls.ClipPending = true;
            Body.PlayAnim(DieAnim, false, calls.OnClipDone, calls.OnClipFailed, mode);
        }
    }

    private DeathCalls? _deathCalls;

    // One death's callbacks, with the serial that tells a late one from the live death. They serve the next death
    // once the die clip has answered (a clip that never did keeps its own and the next death gets new ones), so a
    // fight of deaths and rebirths makes none.
    private sealed class DeathCalls
    {
        public int Serial;
        public bool ClipPending;
        public readonly Action OnTimeout;
        public readonly Action OnClipDone;
        public readonly Action<int> OnClipFailed;

        public DeathCalls(Creature owner)
        {
            OnTimeout = () => owner.DieCallBack(Serial);
            OnClipDone = () =>
            {
                ClipPending = false;
                owner.DieCallBack(Serial);
            };
            OnClipFailed = _ =>
            {
                ClipPending = false;
                owner.DieCallBack(Serial);
            };
        }
    }

    private void DieCallBack(int serial)
    {
        if (serial != _liveDeath || _reportedDeath == serial) return;
        _reportedDeath = serial;
        _killedSelfSchedule.Cancel();
        _killedSelfSchedule = default;
        World.ReportRoleDead(Uid);
    }

    private void ToIdleAfterBattle()
    {
        if (_state == ActionState.BattleIdle && World.Contains(this)) ChangeState(ActionState.Idle);
    }

    /// <summary>The avoidance priority of an AI priority level (higher is more important); other levels keep the current one.</summary>
    public static int AIHandlePriority(int level, int current) => level switch
    {
        0 or 1 => 100,
        2 => 70,
        3 => 50,
        4 => 10,
        _ => current,
    };

    /// <summary>The entry test of the action states ("2..99" are the ordinary states).</summary>
    public static bool CanEnter(ActionState from, ActionState to)
    {
        var ordinary = (int)from >= 2 && (int)from <= 99;
        return to switch
        {
            ActionState.Reborn => from is ActionState.Die or ActionState.None,
            ActionState.Idle => from is ActionState.Reborn or ActionState.BattleIdle || ordinary,
            ActionState.Move or ActionState.Hit or ActionState.SkillCancel or ActionState.Skill => ordinary,
            ActionState.CanHandle => from != ActionState.Die,
            ActionState.BattleIdle => from is ActionState.Skill or ActionState.CanHandle,
            ActionState.Die => from != ActionState.Die,
            _ => false,
        };
    }

    /// <summary>
    /// Takes a hit (or a heal when negative). With a shield the hit points fall by what the shield does not hold;
    /// HP stays within 0..max. Nothing for 0, for a dead creature or one not in the fight.
    /// </summary>
    public void OnHurt(int dmg, int displayId, int shieldHp, HurtFlag flag, int fromUid)
    {
        if (dmg == 0 || !IsAlive) return;
        var max = GetMaxHp();
        int lost;
        if (dmg < 0)
        {
            displayId = displayId < 1 ? 101 : displayId;
            lost = dmg;
        }
        else lost = shieldHp > 0 ? Math.Max(0, dmg - shieldHp) : dmg;
        Data.CurHp = Math.Clamp(Data.CurHp - lost, 0, Math.Max(max, 0));
        LastDisplayId = displayId;
        if (dmg > 0)
        {
            Body?.PlayHitShake();
            if (displayId > 0) Body?.PlayColorEffect(displayId);
        }
        Hurt?.Invoke(this, dmg, displayId, flag);
        World.OnCreatureHurt(this, dmg, displayId, flag);
        if (dmg >= 1) World.OnCreatureHit(this, dmg, fromUid);
    }

    /// <summary>After a hit: false while HP is left, else the creature dies (true).</summary>
    public bool OnDamage(int killerUid)
    {
        if (Data.CurHp >= 1 || _state == ActionState.Die) return false;
        World.Skills.StopAllCasts(this);
        ChangeState(ActionState.Die);
        World.OnCreatureDied(this, killerUid);
        return true;
    }

    // Energy: 20 slots of 7 bits; slots 1–9 in Power1, 10–18 in Power2, 19–20 in Power3.
    private static (int Word, int Shift) EnergyBits(int slot) => slot switch
    {
        <= 9 => (1, 7 * (slot - 1)),
        <= 18 => (2, 7 * (slot - 10)),
        _ => (3, 7 * (slot - 19)),
    };

    /// <summary>The energy of a slot 1..20; 0 for a slot outside (the slot numbers come from data).</summary>
    public int GetEnergy(int slot)
    {
        if (slot < 1 || slot > CreatureData.EnergySlotCount) return 0;
        var (word, shift) = EnergyBits(slot);
        var w = word == 1 ? Data.Power1 : word == 2 ? Data.Power2 : Data.Power3;
        return (int)((w >> shift) & 0x7F);
    }

    /// <summary>Sets the energy of a slot to 0..99; a slot outside 1..20 changes nothing.</summary>
    public void SetEnergy(int slot, int value)
    {
        if (slot < 1 || slot > CreatureData.EnergySlotCount) return;
        value = Math.Clamp(value, 0, 99);
        var (word, shift) = EnergyBits(slot);
        var mask = 0x7FUL << shift;
        var bits = (ulong)value << shift;
        switch (word)
        {
            case 1: Data.Power1 = (Data.Power1 & ~mask) | bits; break;
            case 2: Data.Power2 = (Data.Power2 & ~mask) | bits; break;
            default: Data.Power3 = (Data.Power3 & ~mask) | bits; break;
        }
    }

    public void AddEnergy(int slot, int amount) => SetEnergy(slot, GetEnergy(slot) + amount);

    public virtual void EnterSkillCallback(int skillId) => CastsStarted++;
    public virtual void FinishSkillCallback(int skillId) => CastsFinished++;

    /// <summary>Turns the body toward a point.</summary>
    public void AimTo(Vector2 point) => Body?.FaceTo(point, false);

    public override string ToString() => $"{Side} {Uid} ({ConfigId}) HP {CurHp}/{GetMaxHp()} {State}";
}
