using System.Numerics;
using Engine.Timing;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>
/// One running buff on one carrier: its record, level, bonus, timers and what it adds to the carrier's sums.
/// Pooled by the buff factory, with every value reset when it is taken again; releasing it cancels every timer.
/// </summary>
public sealed class BuffsModifierBase
{
    private readonly Action _onDuration;
    private readonly Action _onTick;
    private readonly Action _onControl;
    private DelayHandle _durationTimer;
    private DelayHandle _tickTimer;
    private DelayHandle _controlTimer;
    private SummonTicket _summoning;
    private (int OldId, int OldLevel, int NewId) _swap;
    private bool _swapped;
    private bool _hpTicking;
    private float _hpSource;
    private readonly Action _onHpTick;

    public BuffsModifierBase()
    {
        _onDuration = End;
        _onTick = Tick;
        _onControl = EndControl;
        _onHpTick = HpTick;
    }

    public BattleWorld World { get; private set; } = null!;
    public BuffsCfgBase Cfg { get; private set; } = null!;
    public int BuffId => Cfg.BuffId;
    public ModifierType Kind => Cfg.ModifierType;
    public int CasterUid { get; private set; }
    public int CarrierUid { get; private set; }
    public int Level { get; private set; }
    /// <summary>Percent bonus of the caster's output and the carrier's input duration for the group.</summary>
    public float BonusPercent { get; private set; }
    public bool IsEnded { get; private set; }
    public int StackCount { get; private set; }
    public int Ticks { get; private set; }
    /// <summary>What a shield has already taken of its full amount.</summary>
    public float ShieldAbsorbed;
    /// <summary>The duration-bonus amount that was added, taken back exactly at the end.</summary>
    public int AddedBonus { get; private set; }
    public Vector2 DashTarget { get; private set; }

    private float B => 1f + BonusPercent / 100f;

    public void Setup(BattleWorld world, BuffsCfgBase cfg, int casterUid, int carrierUid, int level, float bonusPercent)
    {
        World = world;
        Cfg = cfg;
        CasterUid = casterUid;
        CarrierUid = carrierUid;
        Level = 1;
        SetLevel(level);
        BonusPercent = bonusPercent;
        IsEnded = false;
        StackCount = 0;
        Ticks = 0;
        ShieldAbsorbed = 0;
        AddedBonus = 0;
        DashTarget = Vector2.Zero;
        _summoning = default;
        _swap = default;
        _swapped = false;
        _hpTicking = false;
        _hpSource = 0f;
        CancelTimers();
    }

    public void SetLevel(int level) => Level = Math.Clamp(level, 1, Math.Max(Cfg.MaxLevel, 1));

    public void RaiseLevel(int level)
    {
        if (level > Level) SetLevel(level);
    }

    public Creature? Carrier => World.TryGet(CarrierUid, out var c) ? c : null;
    public Creature? Caster => World.TryGet(CasterUid, out var c) ? c : null;

    private BuffsThreeCustomParamTypeCfg? Three => Cfg as BuffsThreeCustomParamTypeCfg;

    /// <summary>Starts the buff: its kind's own start, the colour flash, then its duration timer.</summary>
    public void Start(BuffsContext? ctx)
    {
        BattleKindRecorder.Record(BattleKindGroup.Buff, (int)Kind);
        switch (Kind)
        {
            case ModifierType.MotionModifier: BeginControl(ctx); break;
            case ModifierType.StackModifier: AddStack(); break;
            case ModifierType.BleedingAndRecoveringModifier: _tickTimer = World.Timers.Delay(0f, _onTick); break;
            case ModifierType.InputDurationModifier or ModifierType.OutputDurationModifier:
                AddedBonus = Three?.GetParam3(Level) ?? 0;
                World.Buffs.AddDurationBonus(CarrierUid, Three?.GetParam2(Level) ?? 0, AddedBonus, Kind == ModifierType.OutputDurationModifier);
                break;
            case ModifierType.SkillRefreshModifier: RefreshSkill(); break;
            case ModifierType.ReleaseDirectSkill: ReleaseDirectSkill(); break;
            case ModifierType.SummonModifier: StartSummon(); break;
            case ModifierType.SkillModifier: ApplySwap(); break;
        }
        if (Cfg.DisplayId > 0) Carrier?.Body?.PlayColorEffect(Cfg.DisplayId);
        // The buff's look stays on the carrier while the buff lasts, keyed by the buff.
        if (Cfg.EffectId > 0 && Carrier?.Body is IActorEffectHolder holder) holder.PlayAttachedEffect(Cfg.EffectId, BuffId);
        if (Kind != ModifierType.MotionModifier && !IsEnded) StartDurationTimer();
        World.Buffs.MarkDirty(CarrierUid);
    }

    /// <summary>A new application on a running buff: the timers start again (and a stack counts one more).</summary>
    public void Refresh(BuffsContext? ctx)
    {
        IsEnded = false;
        switch (Kind)
        {
            case ModifierType.MotionModifier: BeginControl(ctx); break;
            case ModifierType.StackModifier: AddStack(); break;
            case ModifierType.SkillRefreshModifier: RefreshSkill(); break;
            case ModifierType.ReleaseDirectSkill: ReleaseDirectSkill(); break;
            case ModifierType.SummonModifier: StartSummon(); break;
            case ModifierType.SkillModifier: ApplySwap(); break;
        }
        if (!IsEnded && Kind != ModifierType.MotionModifier) StartDurationTimer();
        World.Buffs.MarkDirty(CarrierUid);
    }

    private void StartDurationTimer()
    {
        _durationTimer.Cancel();
        var d = Cfg.GetDuration(Level);
        if (Kind == ModifierType.SkillModifier)
        {
            if (d < 0f) GameEntry.LogError(LogCategory.Actor, "技能buff时间是否配置错误-->>" + BuffId);
            // A periodic swap holds until the buff is removed.
            if (Cfg.MaxTicks > 1) return;
        }
        // Below 0 lasts until removed; 0 ends on a later step.
        if (d >= 0f) _durationTimer = World.Timers.Delay(d * B, _onDuration);
    }

    /// <summary>Ends the buff: it stops acting now and is released at the carrier's next rebuild.</summary>
    public void End()
    {
        if (IsEnded) return;
        IsEnded = true;
        CancelTimers();
        if (Kind is ModifierType.InputDurationModifier or ModifierType.OutputDurationModifier)
            World.Buffs.AddDurationBonus(CarrierUid, Three?.GetParam2(Level) ?? 0, -AddedBonus, Kind == ModifierType.OutputDurationModifier);
        if (Kind == ModifierType.MotionModifier) EndControl();
        if (Kind == ModifierType.SkillModifier) UndoSwap();
        if (Cfg.EffectId > 0 && Carrier?.Body is IActorEffectHolder holder) holder.StopAttachedEffect(BuffId);
        World.Buffs.MarkDirty(CarrierUid);
    }

    public void CancelTimers()
    {
        _durationTimer.Cancel();
        _tickTimer.Cancel();
        _controlTimer.Cancel();
    }

    // Motion: stuns stop the cast and hold the carrier for the control time; a dash moves it.
    private void BeginControl(BuffsContext? ctx)
    {
        if (Carrier is not { } carrier) return;
        var (key, v) = Cfg.GetPair(Level);
        var type = (MotionEffectType)(int)key;
        if (BattleKindRecorder.Current is not null) BattleKindRecorder.Record(BattleKindGroup.Motion, (int)type);
        float control = type switch
        {
            MotionEffectType.Stun or MotionEffectType.Freeze or MotionEffectType.Fly or MotionEffectType.Untargetable => v / 10f * B,
            MotionEffectType.Bounce or MotionEffectType.BeatBack or MotionEffectType.Suction => 0.2f,
            _ => ctx?.MotionTime ?? 0f,
        };
        if (type == MotionEffectType.Dash)
        {
            DashTarget = ctx?.DisplacementTarget ?? carrier.Position;
            // The dash carries the caster along its way over the control time, then it stands at the target.
            carrier.CantHandle.HandleDisplacement(carrier.Position, DashTarget, control, 0f, 0f, World.Time);
        }
        else if (type == MotionEffectType.Revive)
        {
            if (!carrier.IsAlive) World.Revive(carrier);
        }
        else if (type == MotionEffectType.Untargetable) carrier.CanBeTargeted = false;
        else if (type is MotionEffectType.Stun or MotionEffectType.Freeze or MotionEffectType.Bounce or MotionEffectType.BeatBack
                 or MotionEffectType.Suction or MotionEffectType.Fly && carrier.IsAlive && carrier.CanBeTargeted)
        {
            World.Skills.StopAllCasts(carrier);
            carrier.ChangeState(ActionState.CanHandle);
            var reaction = type switch
            {
                MotionEffectType.Bounce => HitEffectType.StunBeatBack,
                MotionEffectType.BeatBack => HitEffectType.StunBounce,
                MotionEffectType.Suction => HitEffectType.Suction,
                MotionEffectType.Fly => HitEffectType.StunFly,
                _ => HitEffectType.None,
            };
            // The hit moves the carrier from where the caster stands (no caster: nothing moves).
            if (reaction != HitEffectType.None && Caster is { } source)
            {
                // A pull without a point of its own drags the carrier toward its caster, not to the map's origin.
                var pullTo = PlaneMath.IsZero(carrier.ForceMovePos) ? source.Position : carrier.ForceMovePos;
                carrier.CantHandle.HandleOnStun(reaction, carrier.Position, source.Position, (int)v / 10f, pullTo, World.Time);
            }
        }
        _controlTimer.Cancel();
        _controlTimer = World.Timers.Delay(control, _onControl);
        // The buff lasts as long as its control at least.
        _durationTimer.Cancel();
        _durationTimer = World.Timers.Delay(MathF.Max(Cfg.GetDuration(Level) * B, control), _onDuration);
    }

    private void EndControl()
    {
        _controlTimer.Cancel();
        if (Carrier is not { } carrier) return;
        var (key, _) = Cfg.GetPair(Level);
        if ((MotionEffectType)(int)key == MotionEffectType.Dash)
        {
            carrier.CantHandle.End();
            // The rest of the way to the target, stopped at blocked ground as the dash itself was.
            if (!PlaneMath.IsZero(DashTarget)) carrier.Position = BattleWorld.ForcedStep(carrier, DashTarget - carrier.Position);
            DashTarget = Vector2.Zero;
            return;
        }
        if ((MotionEffectType)(int)key == MotionEffectType.Untargetable)
        {
            if (carrier.IsAlive) carrier.CanBeTargeted = true;
            return;
        }
        if (carrier.State == ActionState.CanHandle) carrier.ChangeState(ActionState.BattleIdle);
    }

    // Stack: counts to the threshold, then fires the result buff and ends.
    private void AddStack()
    {
        var three = Three;
        if (three is null) return;
        StackCount++;
        var reached = StackCount >= Math.Max(three.GetParam2(Level), 1);
        // The bars show the element (the buff's group) and its stacks; -1 when the stacks are spent.
        if (Cfg.Group >= 1 && BuffId <= 99) World.RaiseElementChanged(CarrierUid, Cfg.Group, reached ? -1 : StackCount);
        if (!reached) return;
        var result = three.GetParam3(Level);
        var (from, to) = three.GetParam1(Level) switch
        {
            32 => (CarrierUid, CasterUid),
            33 => (CarrierUid, CarrierUid),
            _ => (CasterUid, CarrierUid),
        };
        End();
        if (result > 0) World.Buffs.AddBuff(from, to, result, null, Level);
    }

    // The carrier fires a direct-cast skill (p1) at its own place, at level p3, for the caster; a weapon's direct
    // bullet skill takes the bonus the caster's skills carry for it.
    private void ReleaseDirectSkill()
    {
        if (Carrier is not { } carrier || Three is not { } t) return;
        var id = t.GetParam1(Level);
        var bonus = Caster is { } caster && World.Tables.SkillParams.Get(id, log: false) is { SkillType: (int)SkillType.WeaponDirectBulletSkill }
            ? World.Casting.GetConnectSkillUp(caster.Uid, id) : 0;
        World.Casting.CastSkillAt(carrier, id, Math.Max(t.GetParam3(Level), 1), carrier.Position, bonus, Caster);
    }

    // Summon: p2 creatures of role p1 at level p3 come for the caster at the carrier's feet; the buff ends at once.
    private void StartSummon()
    {
        if (Three is not { } t || Caster is null) return;
        var roleId = t.GetParam1(Level);
        if (roleId == 0)
        {
            GameEntry.LogError(LogCategory.Actor, "summon error:" + BuffId);
            // Ended, so a broken row does not stay listed on the carrier.
            IsEnded = true;
            return;
        }
        var at = Carrier?.Position ?? new Vector2(1000f, 1000f);
        if (_summoning.Routine is not null) World.Summons?.StopSummon(_summoning);
        _summoning = World.Summons?.StartSummon(roleId, CasterUid, at, t.GetParam2(Level), t.GetParam3(Level)) ?? default;
        IsEnded = true;
    }

    // Skill swap: the group slot's skill of level p3 stands in for the carrier's (group p1, slot p2) while it lasts.
    private void ApplySwap()
    {
        if (Three is not { } t) return;
        if (World.Skills.SwapGroupSkill(CarrierUid, t.GetParam2(Level), t.GetParam1(Level), t.GetParam3(Level), out var swap))
        {
            _swap = swap;
            _swapped = true;
        }
    }

    // The swap back puts the carrier's own skill (at its old level) in place again and sets the stand-in aside.
    private void UndoSwap()
    {
        if (!_swapped) return;
        _swapped = false;
        World.Skills.ReplaceSkill(CarrierUid, _swap.NewId, _swap.OldLevel, _swap.OldId);
    }

    /// <summary>The swap this buff holds: (the carrier's own skill id, its level, the stand-in's id).</summary>
    public (int OldId, int OldLevel, int NewId) SwapRecord => _swap;

    /// <summary>The summoning this buff started last (none before one or off the map).</summary>
    public SummonTicket Summoning => _summoning;

    private void RefreshSkill()
    {
        if (Carrier is not { } carrier || World.Skills.GetSkills(CarrierUid) is not { } skills) return;
        var group = Three?.GetParam2(Level) ?? 0;
        foreach (var s in skills)
        {
            if (s.EnergySlot != (Three?.GetParam3(Level) ?? 0) && group != 0) continue;
            s.LastCastTime = -100;
            carrier.SetEnergy(s.EnergySlot, 99);
            World.Skills.SetChosenSkill(CarrierUid, s);
            return;
        }
    }

    // Bleed or recover: the first tick on the next step, then one per interval, MaxTicks in all.
    private void Tick()
    {
        if (IsEnded) return;
        var three = Three;
        if (three is null || Carrier is not { IsAlive: true } carrier) return;
        Ticks++;
        var heal = three.GetParam1(Level) == 51;
        var rate = three.GetParam3(Level) / 100f * B;
        var amount = World.BuffData.ApplyBuffHpChange(this, World.BuffData.GetSourceValue(this), heal ? -rate : rate, three.GetParam2(Level));
        if (amount > 0 && carrier.OnDamage(CasterUid)) return;
        if (Ticks >= Cfg.MaxTicks && Cfg.MaxTicks > 0)
        {
            if (Cfg.GetDuration(Level) <= 0f) End();
            return;
        }
        _tickTimer = World.Timers.Delay(Cfg.TickInterval / 1000f, _onTick);
    }

    private void HpTick()
    {
        if (IsEnded || Carrier is not { IsAlive: true } carrier) return;
        Ticks++;
        var (key, v) = Cfg.GetPair(Level);
        var rate = MathF.Round(v, MidpointRounding.ToEven) / 100f * B;
        if ((int)key == 51) rate = -rate;
        var amount = World.BuffData.ApplyBuffHpChange(this, _hpSource, rate, 0);
        if (amount > 0 && carrier.OnDamage(CasterUid)) return;
        if (Ticks >= Cfg.MaxTicks)
        {
            End();
            return;
        }
        _tickTimer = World.Timers.Delay(Cfg.TickInterval / 1000f, _onHpTick);
    }

    /// <summary>What this buff adds to the carrier's sums at a rebuild.</summary>
    public void Contribute(CarrierBuffs sums, Creature? carrier)
    {
        switch (Kind)
        {
            case ModifierType.NumericalModifier when Cfg.MaxTicks <= 1:
            {
                var (key, value) = Cfg.GetPair(Level);
                sums.AddAttr((int)key, value * B);
                break;
            }
            case ModifierType.DamageModifier when Three is { } t:
            {
                var rate = t.GetParam3(Level) / 100f * B;
                if (t.GetParam1(Level) == 41) sums.AddRate(sums.OutRates, t.GetParam2(Level), rate);
                else if (t.GetParam1(Level) == 42) sums.AddRate(sums.InRates, t.GetParam2(Level), -rate);
                break;
            }
            case ModifierType.AddedHpModifier when carrier is not null:
            {
                var full = MathF.Ceiling(Cfg.GetPair(Level).Value / 100f * B * carrier.GetMaxHpNoBuff());
                sums.ShieldPool += MathF.Max(full - ShieldAbsorbed, 0f);
                break;
            }
            // A ticking HP buff starts its chain at its first evaluation: one HP change at once, then one per interval.
            case ModifierType.HpModifier when Cfg.MaxTicks > 0 && carrier is not null && !_hpTicking:
                _hpTicking = true;
                _hpSource = World.BuffData.GetSourceValue(this);
                _tickTimer = World.Timers.Delay(0f, _onHpTick);
                break;
            case ModifierType.HpModifier when Cfg.MaxTicks <= 0 && carrier is not null:
            {
                var (key, v) = Cfg.GetPair(Level);
                var amount = World.BuffData.GetSourceValue(this) * v / 100f * B;
                amount = amount >= 0 ? MathF.Ceiling(amount) : MathF.Floor(amount);
                sums.HitHp += (int)key == 51 ? -amount : amount;
                break;
            }
        }
    }

    /// <summary>Whether this buff refuses new buffs of a group.</summary>
    public bool Cancels(int group) => !IsEnded && Kind == ModifierType.CancelBuffsModifier && Three is { } t && t.GetParam2(1) == group;

    public override string ToString() => $"buff {BuffId} lv {Level} on {CarrierUid}{(IsEnded ? " (ended)" : "")}";
}
