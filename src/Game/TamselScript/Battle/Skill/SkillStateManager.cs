using System.Numerics;
using Engine.Timing;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// The cast of one skill of one creature: a walk through the phases (init, keep, start, displacement, attack, hit
/// count, closing, finish) moved only by the casting service, phase timers on the battle's scheduler, clip
/// callbacks and clip events of the caster, and the end of its bullets. Every timer and clip callback carries the
/// serial of the cast that made it: a callback of an ended cast does nothing.
/// </summary>
public sealed class SkillStateManager
{
    public const int SlotCount = 12;

    private readonly BattleWorld _world;
    private readonly Action _onAnimHit;
    private readonly Action _onAnimBulletOnce;
    private readonly Action<int> _onIdleFailed;
    private readonly Action _onPhaseTimer;
    private readonly Action _onAttackClipDone;
    private int _timerSerial;
    private SkillStateType _timerTo;
    private bool _timerNeedAlive;
    private int _attackClipSerial;
    private SkillStateType _state;
    private bool _hasState;
    private DelayHandle _phaseTimer;
    private bool _finished = true;
    private readonly HashSet<SkillType> _warnedKinds = new();

    public SkillStateManager(BattleWorld world)
    {
        _world = world;
        _onAnimHit = OnAnimHitEvent;
        _onAnimBulletOnce = OnAnimBulletOnceEvent;
        _onIdleFailed = OnIdleFailed;
        _onPhaseTimer = OnPhaseTimer;
        _onAttackClipDone = OnAttackClipDone;
    }

    public SkillEntity Skill { get; private set; } = null!;
    public Creature? Caster { get; private set; }
    public readonly int[] TargetUids = new int[SlotCount];
    public readonly Vector2[] TargetPositions = new Vector2[SlotCount];
    public SkillCastPhase Phase { get; private set; }
    public int AnimVariant { get; private set; } = 1;
    public bool HitApplied { get; private set; }
    public int CastBulletCount { get; private set; }
    public int CastBulletId { get; private set; }
    public bool BulletOnceFired { get; private set; }
    public AnimSpeedMode AnimSpeedMode { get; private set; }
    public float TimeScale { get; private set; } = 1f;
    public Vector2 DisplacementTarget { get; private set; }
    public int TargetCount { get; set; }
    public string IdleAnim { get; private set; } = "";
    /// <summary>Counts the casts of this manager; callbacks of older casts are ignored.</summary>
    public int Serial { get; private set; }

    public SkillStateType CurrentState => _state;
    public bool IsRunning => _hasState && _state is not (SkillStateType.None or SkillStateType.Finish);

    private Sys_SkillEntity Config => Skill.Config;
    private Sys_SkillParamsEntity Params => Skill.Params;
    private SkillType Kind => Skill.Kind;
    private bool CasterAlive => Caster is { IsAlive: true } c && _world.Contains(c);

    public void Bind(SkillEntity skill)
    {
        Skill = skill;
        _warnedKinds.Clear();
        ChangeState(SkillStateType.None);
    }

    /// <summary>Back to the pool: no timer, no caster, nothing pending.</summary>
    public void Release()
    {
        _phaseTimer.Cancel();
        Serial++;
        _finished = true;
        Caster = null;
        _hasState = false;
        _state = SkillStateType.None;
    }

    /// <summary>Starts a cast; false (and nothing changes) when the owner is not in the battle.</summary>
    public bool StartCast()
    {
        if (!_world.TryGet(Skill.OwnerUid, out var caster)) return false;
        _world.Skills.RegisterActiveCast(Skill);
        Caster = caster;
        Serial++;
        _finished = false;
        PrepareCast();
        ChangeState(SkillStateType.Init);
        Skill.ClearKeepStartFlag();
        return true;
    }

    /// <summary>Ends the running cast at once (death, stun, reset).</summary>
    public void Stop()
    {
        ChangeState(SkillStateType.Finish);
        FinishCast();
    }

    private void PrepareCast()
    {
        var caster = Caster!;
        Skill.HitCount = 0;
        BulletOnceFired = false;
        AnimVariant = Config.AttackAnimCount > 1 ? _world.Random.Range(1, Config.AttackAnimCount + 1) : 1;
        IdleAnim = caster.Anims.AttackIdleAnim;
        if (caster.Body is { } body)
        {
            body.SetAnimEventAction(AnimEventType.ReachEvent, _onAnimHit);
            body.SetAnimEventAction(AnimEventType.BulletEvent, _onAnimHit);
            body.SetAnimEventAction(AnimEventType.BulletOnceEvent, _onAnimBulletOnce);
        }
        HitApplied = false;
        CastBulletCount = Skill.BulletCount;
        CastBulletId = Skill.BulletId;
        Phase = CastBulletId > 0 ? SkillCastPhase.Begin : SkillCastPhase.None;
        TimeScale = 1f;
        if (Skill.IsDefault || Skill.SpeedUpScale > 0)
        {
            AnimSpeedMode = AnimSpeedMode.AtkSpeedMode;
            var speed = caster.GetAtkSpeed();
            if (speed > 0f) TimeScale = 1f / speed;
        }
        else AnimSpeedMode = AnimSpeedMode.None;
        caster.EnterSkillCallback(Skill.SkillId);
    }

    // Slot look-ups: one bullet reads slot 0, more read slot i mod 12.
    public int TargetUidAt(int i) => CastBulletCount == 1 ? TargetUids[0] : TargetUids[((i % SlotCount) + SlotCount) % SlotCount];
    public Vector2 TargetPositionAt(int i) => CastBulletCount == 1 ? TargetPositions[0] : TargetPositions[((i % SlotCount) + SlotCount) % SlotCount];

    // The states. A request for the current state does nothing; the phases refuse while the cast is finished.
    public void ChangeState(SkillStateType to)
    {
        if (_hasState && to == _state) return;
        if (_hasState && _state == SkillStateType.Finish && to is not (SkillStateType.None or SkillStateType.Init or SkillStateType.Finish)) return;
        _phaseTimer.Cancel();
        _state = to;
        _hasState = true;
        switch (to)
        {
            case SkillStateType.Init: EnterInit(); break;
            case SkillStateType.Keep: EnterKeep(); break;
            case SkillStateType.Start: EnterStart(); break;
            case SkillStateType.Dispacement: EnterDisplacement(); break;
            case SkillStateType.Attack: EnterAttack(); break;
            case SkillStateType.DamageCountCheck: EnterDamageCountCheck(); break;
            case SkillStateType.Hit: EnterHit(); break;
            case SkillStateType.Finish: EnterFinish(); break;
        }
    }

    private void Go(SkillStateType to, bool needAlive)
    {
        if (needAlive && !CasterAlive) return;
        ChangeState(to);
    }

    /// <summary>
    /// A phase timer of this cast: it goes on only while the cast is the same one. A cast has one phase timer at a
    /// time (leaving a phase cancels it), so its target lives in fields and one delegate serves every timer.
    /// </summary>
    private void After(float seconds, SkillStateType to, bool needAlive)
    {
        _timerSerial = Serial;
        _timerTo = to;
        _timerNeedAlive = needAlive;
        _phaseTimer = _world.Timers.Delay(seconds, _onPhaseTimer);
    }

    private void OnPhaseTimer()
    {
        if (_timerSerial == Serial) Go(_timerTo, _timerNeedAlive);
    }

    /// <summary>A clip callback of this cast (clip callbacks are never cancelled, so the serial guards them).</summary>
    private Action OnDone(SkillStateType to, bool needAlive)
    {
        var serial = Serial;
        return () =>
        {
            if (serial == Serial) Go(to, needAlive);
        };
    }

    private float Play(string name, bool loop, Action? done, Action<int>? failed = null, AnimSpeedMode? mode = null) =>
        Caster?.Body?.PlayAnim(name, loop, done, failed, mode ?? AnimSpeedMode) ?? Fail(failed);

    private static float Fail(Action<int>? failed)
    {
        failed?.Invoke(-1);
        return 0f;
    }

    /// <summary>
    /// A collect clip (role prefix + column, once); its end moves the cast on, and so does a failure: a body that
    /// cannot play it must not hold the cast. Kept apart so no other phase pays for its closure.
    /// </summary>
    private void PlayCollect(string column, SkillStateType to, bool needAlive)
    {
        var done = OnDone(to, needAlive);
        Play(Caster!.AnimPrefix + column, false, done, _ => done(), AnimSpeedMode.None);
    }

    // The clip names of the attack variants ("Attack_02_M"), made once each: a cast per second must not build them.
    // Shared by every battle world, which may step on different threads (the tests run them side by side).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Clip, int Variant, char Part), string> s_variantNames = new();

    internal static string VariantName(string clip, int variant, char part) =>
        s_variantNames.GetOrAdd((clip, variant, part), static k => $"{k.Clip}_0{k.Variant}_{k.Part}");

    private void WarnOnce(string phase)
    {
        if (_warnedKinds.Add(Kind))
            GameEntry.LogError(LogCategory.Actor, "skill {0}: kind {1} has no {2} motion of its own; the timed one is used", Skill.SkillId, Kind, phase);
    }

    private static void Entered(SkillStateType phase) => BattleKindRecorder.Record(BattleKindGroup.Phase, (int)phase);

    // Keep and start effects play on every target slot of a ranged multi-target skill, else on the first.
    private int EffectSlots()
    {
        var type = (SelectConditionType)Skill.SelectCondition.Type;
        return type is SelectConditionType.RangeEnemy or SelectConditionType.RangeFriend ? CastBulletCount : 1;
    }

    /// <summary>An effect of this cast at a point, from the caster, scaled by the skill's bullet scale.</summary>
    private void PlayAreaEffect(int effectId, float seconds, Vector2 point, int targetUid)
    {
        if (Caster is { } c) _world.Casting.PlayAreaEffect(c, Skill.SkillId, effectId, seconds, Skill.BulletId, point, targetUid, 1f + Skill.BulletScale);
    }

    private void EnterInit()
    {
        Entered(SkillStateType.Init);
        Skill.HitCount++;
        Skill.ClearKeepStartFlag();
        if (Kind == SkillType.DisplacementSkill || Config.DisplacementAnim.Length > 0)
            ComputeDisplacementTarget(Skill.DisplacementDistance != 0f);
        SkillStateType next;
        if (Kind == SkillType.DirectBulletSkill) next = SkillStateType.Attack;
        else if (Config.KeepAnim.Length > 0) next = SkillStateType.Keep;
        else if (Config.StartAnim.Length > 0) next = SkillStateType.Start;
        else if (Config.DisplacementAnim.Length > 0) next = SkillStateType.Dispacement;
        else if (Config.AttackAnim.Length > 0) next = SkillStateType.Attack;
        else if (Config.HitAnim.Length > 0) next = SkillStateType.Hit;
        else
        {
            // Nothing to play: the cast would wait forever, so it ends.
            GameEntry.LogError(LogCategory.Actor, "skill {0} has no animation in any phase; the cast ends", Skill.SkillId);
            next = SkillStateType.Finish;
        }
        ChangeState(next);
    }

    private void EnterKeep()
    {
        if (Config.KeepAnim.Length == 0) { Go(SkillStateType.Start, true); return; }
        Entered(SkillStateType.Keep);
        _world.PlaySound(Config.KeepAudioId);
        Caster?.AimTo(TargetPositionAt(0));
        if (Config.KeepEffectId > 0)
            for (var i = 0; i < EffectSlots(); i++) PlayAreaEffect(Config.KeepEffectId, Config.KeepTime, TargetPositionAt(i), TargetUidAt(0));
        var t = Config.KeepTime * TimeScale;
        if (t > 0f)
        {
            Play(Config.KeepAnim, true, null);
            After(t, SkillStateType.Start, true);
        }
        else Play(Config.KeepAnim, false, OnDone(SkillStateType.Start, true));
        if (Caster is { } c) _world.Casting.OnKeepSkillStart(c, Skill);
    }

    private void EnterStart()
    {
        if (Config.StartAnim.Length == 0) { Go(SkillStateType.Dispacement, true); return; }
        Entered(SkillStateType.Start);
        _world.PlaySound(Config.StartAudioId);
        if (Config.StartEffectId > 0)
            for (var i = 0; i < EffectSlots(); i++)
                if (TargetUidAt(i) > 0) PlayAreaEffect(Config.StartEffectId, Config.StartEffectTime, TargetPositionAt(i), TargetUidAt(i));
        if (Kind is SkillType.CollectTree or SkillType.CollectStone)
        {
            PlayCollect(Config.StartAnim, SkillStateType.Dispacement, true);
            return;
        }
        var name = Config.AttackAnimCount > 1 ? VariantName(Config.StartAnim, AnimVariant, 'F') : Config.StartAnim;
        var length = Play(name, false, null);
        After(length, SkillStateType.Dispacement, true);
    }

    private void EnterDisplacement()
    {
        if (Config.DisplacementAnim.Length == 0) { Go(SkillStateType.Attack, true); return; }
        Entered(SkillStateType.Dispacement);
        var caster = Caster!;
        var t = Config.DisplacementTime * TimeScale;
        var distance = Vector2.Distance(caster.Position, DisplacementTarget);
        if (Skill.DisplacementDistance == 0f && distance < 1f) t *= 0.5f;
        t = MathF.Max(t, 0.1f);
        _world.BuffData.AddDash(caster, DisplacementTarget, t);
        Play(Config.DisplacementAnim, false, null);
        After(t, SkillStateType.Attack, true);
    }

    private void EnterAttack()
    {
        Skill.LastCastTime = _world.Time;
        if (!CasterAlive) return;
        Entered(SkillStateType.Attack);
        var caster = Caster!;
        _world.Casting.OnAttackReleased(caster, Skill);
        switch (Kind)
        {
            case SkillType.AOESkill or SkillType.DisplacementSkill or SkillType.BulletSkill or SkillType.ThreeBulletSkill:
                HandleBulletMotion();
                break;
            case SkillType.AttackSkill:
                HandleCommonAttackMotion();
                break;
            case SkillType.DirectBulletSkill or SkillType.EnvironmentNormalSkill or SkillType.EnvironmentThreeBulletSkill
                or SkillType.BulletConnectSkill or SkillType.WeaponDirectBulletSkill:
                SpawnAttackBullets();
                After(0.1f, SkillStateType.DamageCountCheck, false);
                break;
            case SkillType.CollectTree or SkillType.CollectStone:
                PlayCollect(Config.AttackAnim, SkillStateType.DamageCountCheck, false);
                break;
            default:
                WarnOnce("attack");
                HandleBulletMotion();
                break;
        }
    }

    private void HandleBulletMotion()
    {
        var t = Config.AttackTime * TimeScale;
        if (t <= 0f) After(Play(Config.AttackAnim, false, null), SkillStateType.DamageCountCheck, false);
        else
        {
            Play(Config.AttackAnim, false, null);
            After(t, SkillStateType.DamageCountCheck, false);
        }
    }

    private void HandleCommonAttackMotion()
    {
        var t = Config.AttackTime * TimeScale;
        var name = Config.AttackAnimCount > 1 ? VariantName(Config.AttackAnim, AnimVariant, 'M') : Config.AttackAnim;
        if (t <= 0f) After(Play(name, false, null), SkillStateType.DamageCountCheck, false);
        else
        {
            // A body plays one clip at a time, so a newer cast's clip replaces this completion.
            _attackClipSerial = Serial;
            Play(name, false, _onAttackClipDone);
            After(t, SkillStateType.DamageCountCheck, false);
        }
    }

    private void OnAttackClipDone()
    {
        if (_attackClipSerial == Serial) PlayAttackIdle();
    }

    private void PlayAttackIdle() => Play(IdleAnim, true, null, _onIdleFailed, AnimSpeedMode.None);

    // A body without an attack-idle clip stands in its plain idle.
    private void OnIdleFailed(int code) { }

    private void EnterDamageCountCheck()
    {
        if (!CasterAlive) return;
        Entered(SkillStateType.DamageCountCheck);
        if (CastBulletId < 1 && !HitApplied)
        {
            // No clip event hit in this cast: the hit lands now, without colour or sound.
            var u = TargetUidAt(0);
            if (Params.BuffIdLevels is not null)
            {
                _world.BuffData.AddRowBuffs(Skill.OwnerUid, u, Params.BuffIds(Skill.BuffLevel), Params.BuffTargets(Skill.BuffLevel));
                _world.BuffData.AddBuffList(Skill.OwnerUid, u, Skill.ExtraBuffs);
            }
            _world.Damage.CalcDamageBySkill(Caster!, u, Skill, 0);
        }
        if (Phase == SkillCastPhase.BulletLiving || _state != SkillStateType.DamageCountCheck) return;
        if (!CasterAlive) return;
        if (Skill.HasHitsLeft)
        {
            PrepareTargets();
            BulletOnceFired = false;
            var r = float.IsInfinity(Params.RepeatPhase) ? int.MinValue : (int)Params.RepeatPhase;
            switch (r)
            {
                case 3: Skill.HitCount++; ChangeState(SkillStateType.Attack); break;
                case 2: Skill.HitCount++; ChangeState(SkillStateType.Dispacement); break;
                case 1: Skill.HitCount++; ChangeState(SkillStateType.Start); break;
                default: ChangeState(SkillStateType.Init); break;
            }
        }
        else ChangeState(SkillStateType.Hit);
    }

    private void EnterHit()
    {
        if (Config.HitAnim.Length == 0) { Go(SkillStateType.Finish, true); return; }
        Entered(SkillStateType.Hit);
        _world.PlaySound(Config.HitAudioId);
        switch (Kind)
        {
            case SkillType.AOESkill or SkillType.BulletSkill or SkillType.ThreeBulletSkill:
                PlayBackMotion(Config.HitTime * TimeScale);
                break;
            case SkillType.AttackSkill:
                PlayBackMotion(Config.HitTime * TimeScale / Caster!.GetAtkSpeed());
                break;
            case SkillType.DisplacementSkill:
                Play(Config.HitAnim, false, OnDone(SkillStateType.Finish, false));
                break;
            case SkillType.DirectBulletSkill:
                ChangeState(SkillStateType.Finish);
                break;
            case SkillType.CollectTree or SkillType.CollectStone:
                PlayCollect(Config.HitAnim, SkillStateType.Finish, false);
                break;
            default:
                WarnOnce("closing");
                PlayBackMotion(Config.HitTime * TimeScale);
                break;
        }
    }

    private void PlayBackMotion(float t)
    {
        if (float.IsInfinity(t)) t = 0.1f;
        if (t > 0f)
        {
            Play(Config.HitAnim, true, null);
            After(t, SkillStateType.Finish, true);
        }
        else After(Play(Config.HitAnim, false, null), SkillStateType.Finish, true);
    }

    private void EnterFinish()
    {
        if (!_finished) Entered(SkillStateType.Finish);
        _world.Skills.EndActiveCast(Skill.OwnerUid, Skill);
        FinishCast();
    }

    /// <summary>Hands the caster back to its battle idle, once per cast.</summary>
    public void FinishCast()
    {
        if (_finished) return;
        _finished = true;
        if (Caster is not { } caster || !_world.Contains(caster)) return;
        caster.ChangeState(ActionState.BattleIdle);
        caster.FinishSkillCallback(Skill.SkillId);
    }

    // Clip events of the caster while this cast runs.
    private void OnAnimHitEvent()
    {
        if (!IsRunning) return;
        if (CastBulletId > 0) { SpawnAttackBullets(); return; }
        HitApplied = true;
        _world.Casting.ApplyHit(Skill, TargetUidAt(0));
        PlayAreaEffect(Config.AttackEffectId, 0f, TargetPositionAt(0), TargetUidAt(0));
        _world.PlaySound(Config.AttackAudioId);
    }

    private void OnAnimBulletOnceEvent()
    {
        if (!IsRunning || BulletOnceFired) return;
        SpawnAttackBullets();
        BulletOnceFired = true;
    }

    public void SpawnAttackBullets()
    {
        if (Caster is not { } caster) return;
        PlayAreaEffect(Config.AttackEffectId, 0f, TargetPositionAt(0), TargetUidAt(0));
        _world.PlaySound(Config.AttackAudioId);
        _world.Casting.SpawnBullets(CastBulletId, CastBulletCount, caster, Skill, TargetUids, TargetPositions, Vector2.Zero, Serial);
    }

    /// <summary>Before a further hit: the target positions follow the targets, and the displacement target.</summary>
    public void PrepareTargets()
    {
        if (CastBulletId > 0)
        {
            if ((SelectConditionType)Skill.SelectCondition.Type is SelectConditionType.AllFriend or SelectConditionType.RangeFriend or SelectConditionType.RangeEnemy)
            {
                RefreshAllTargetPositions();
                BringHitTargetToFront();
            }
            else RefreshPrimaryTargetPosition();
        }
        if (Kind == SkillType.DisplacementSkill) ComputeDisplacementTarget(Config.DisplacementDistance != 0f);
    }

    public void RefreshAllTargetPositions()
    {
        for (var i = 0; i < SlotCount; i++)
            if (_world.TryGet(TargetUidAt(i), out var c)) TargetPositions[i] = c.Position;
    }

    public void BringHitTargetToFront()
    {
        var h = Skill.HitCount;
        var p = TargetPositions[h % SlotCount];
        if (PlaneMath.IsZero(p)) return;
        var old = TargetPositions[0];
        TargetPositions[0] = p;
        if (h < SlotCount) TargetPositions[h] = old;
    }

    public void RefreshPrimaryTargetPosition()
    {
        var h = Skill.HitCount;
        var i = TargetUidAt(h) >= 1 ? h : 0;
        if (_world.TryGet(TargetUidAt(i), out var c)) TargetPositions[0] = c.Position;
    }

    public void ComputeDisplacementTarget(bool useDistance)
    {
        var p = TargetPositionAt(Skill.HitCount + 1);
        if (PlaneMath.IsZero(p)) p = TargetPositionAt(0);
        if (useDistance && Caster is { } c)
            p = c.Position + Skill.DisplacementDistance * PlaneMath.Normalized(p - c.Position);
        DisplacementTarget = p;
    }

    /// <summary>A bullet of this skill ended; only the first end of a cast counts.</summary>
    public void OnBulletFinished(int serial)
    {
        if (serial != Serial || Phase is SkillCastPhase.BulletLiving or SkillCastPhase.BulletFinished) return;
        if (CastBulletId >= 1 && _world.Tables.Bullet.Get(CastBulletId, log: false) is { } row && !BulletRules.CastOutlivesBullet(row))
        {
            Phase = SkillCastPhase.BulletLiving;
            ChangeState(SkillStateType.Finish);
        }
        else Phase = SkillCastPhase.BulletFinished;
    }
}
