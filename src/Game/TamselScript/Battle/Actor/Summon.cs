using System.Numerics;
using Engine.Timing;

namespace TamselScript.Battle;

/// <summary>
/// A creature another creature calls into the fight. It stands on its owner's side, belongs to a group (size × 100 +
/// index) that spaces the members of one summoning around the owner, may have a life time and a death skill, and
/// dies when its owner is gone or no longer alive.
/// </summary>
public sealed class Summon : Creature
{
    /// <summary>The delay of the skill tick after the summon is up.</summary>
    public const float TickToSkillTime = 0.1f;

    private readonly Action _switchToDie;
    private readonly Action _switchToSkill;
    private DelayHandle _scheduleDie;
    private DelayHandle _scheduleSkill;

    public Summon(BattleWorld world, CreatureData data) : base(world, data)
    {
        _switchToDie = SwitchStateToDie;
        _switchToSkill = SwitchStateToSkill;
        beginAngle = world.Frame % 360;
    }

    internal override void Renew(int uid, int configId, CreateType kind, int level, int protoRoleId)
    {
        base.Renew(uid, configId, kind, level, protoRoleId);
        _scheduleDie.Cancel();
        _scheduleDie = default;
        _scheduleSkill.Cancel();
        _scheduleSkill = default;
        ThisOwnerUid = 0;
        groupId = 0;
        AIType = 0;
        AI_MOVE_MODE_CIRCLE = false;
        AI_HEDA_MODE_CIRCLE = false;
        rotateAngle = 0f;
        beginAngle = World.Frame % 360;
        rotateSpeed = 0f;
        liveDuration = 0f;
        m_SkillIdOnDeath = 0;
        delayToReleaseSkill = false;
        RendersShown = true;
        OwnerAlive = null;
        RenderSwitch = null;
        MoveRadius = null;
    }

    public int ThisOwnerUid { get; private set; }
    public int groupId { get; private set; }
    public int AIType { get; private set; }
    public bool AI_MOVE_MODE_CIRCLE { get; private set; }
    public bool AI_HEDA_MODE_CIRCLE { get; private set; }
    /// <summary>The angle step of the circling, in degrees.</summary>
    public float rotateAngle { get; private set; }
    /// <summary>The starting angle: the frame number modulo 360 when the summon was made.</summary>
    public int beginAngle { get; private set; }
    /// <summary>The orbit's radius.</summary>
    public float rotateSpeed { get; private set; }
    public float liveDuration { get; private set; }
    public int m_SkillIdOnDeath { get; private set; }
    public bool delayToReleaseSkill { get; private set; }
    /// <summary>False while the death skill hides the body.</summary>
    public bool RendersShown { get; private set; } = true;
    /// <summary>
    /// Whether the owner (asked by its uid) is still there and alive; the world entity sets it (none: the owner's
    /// creature decides). One for every summon: it is handed <see cref="ThisOwnerUid"/>.
    /// </summary>
    public Func<int, bool>? OwnerAlive { get; set; }

    /// <summary>Shows or hides the drawn body (its world entity knows it).</summary>
    public Action<bool>? RenderSwitch { get; set; }

    /// <summary>The move radius of its prototype row (the walking leash is twice it); none without the row.</summary>
    public float? MoveRadius { get; set; }

    public int GroupEachId => groupId % 100;
    public int GroupMaxCount => groupId / 100;
    public bool IsCircling => AI_MOVE_MODE_CIRCLE || AI_HEDA_MODE_CIRCLE;

    /// <summary>Keeps the owner and the group; the summon fights on the owner's side (the owner's kind, Other without one).</summary>
    public void InitSummon(int ownerUid, int group)
    {
        ThisOwnerUid = ownerUid;
        groupId = group;
        _scheduleDie.Cancel();
        _scheduleSkill.Cancel();
        Side = GetParentType();
    }

    /// <summary>The owner as a creature; a summon's summon answers the first owner. None without one.</summary>
    public Creature? GetOwnerCreature()
    {
        if (!World.TryGet(ThisOwnerUid, out var owner)) return null;
        if (owner is Summon s) return World.TryGet(s.ThisOwnerUid, out var top) && top is not Summon ? top : null;
        return owner;
    }

    /// <summary>The owner's render as the summon nodes read it (its own creature); none without an owner.</summary>
    public Creature? GetParentEntity() => World.TryGet(ThisOwnerUid, out var owner) ? owner : null;

    public CreateType GetParentType() => GetOwnerCreature() is { } o ? o.Side : CreateType.Other;

    public bool CanBeChoose => IsAlive;

    /// <summary>
    /// The start values of the AI type: types 13 and 14 circle the owner, 15 and 16 its head. A group below 100
    /// has no size; it counts as one so the angle step stays finite.
    /// </summary>
    public void Configure(int aiType, int lifeTimeMs, int deathSkillId, IBattleRandom random)
    {
        AIType = aiType;
        liveDuration = lifeTimeMs / 1000f;
        m_SkillIdOnDeath = deathSkillId;
        delayToReleaseSkill = false;
        AI_HEDA_MODE_CIRCLE = aiType is 15 or 16;
        AI_MOVE_MODE_CIRCLE = aiType is 13 or 14;
        if (!AI_HEDA_MODE_CIRCLE)
        {
            rotateAngle = 360f / Math.Max(GroupMaxCount, 1);
            rotateSpeed = 0.3f;
        }
        else
        {
            rotateAngle = random.Range(10, 90);
            rotateSpeed = 0.01f + random.Value() * 0.09f;
        }
    }

    /// <summary>The end of the start: the death skill's tick, the life timer, or the default skill.</summary>
    public void StartLife()
    {
        if (m_SkillIdOnDeath > 0)
        {
            delayToReleaseSkill = true;
            _scheduleSkill = World.Timers.Delay(TickToSkillTime, _switchToSkill);
        }
        if (liveDuration > 0f) _scheduleDie = World.Timers.Delay(liveDuration, _switchToDie);
        if (!delayToReleaseSkill) SwitchStateToSkill();
    }

    public void SwitchStateToSkill()
    {
        if (Object is null || !World.Contains(this)) return;
        World.Skills.SelectBestSkill(this, false);
    }

    /// <summary>Dies now: nothing when already dead or out of the battle.</summary>
    public void SwitchStateToDie()
    {
        if (State is ActionState.Die or ActionState.None || Object is null || !World.Contains(this)) return;
        World.Skills.StopAllCasts(this);
        ChangeState(ActionState.Die);
        NumbersDataFactory.UnRegCreatureParentInfo(Uid);
    }

    public void ShowRenders(bool shown)
    {
        RendersShown = shown;
        RenderSwitch?.Invoke(shown);
    }

    private bool DiesBySkill(int skillId) => delayToReleaseSkill && skillId == m_SkillIdOnDeath && liveDuration <= 0f;

    public override void EnterSkillCallback(int skillId)
    {
        base.EnterSkillCallback(skillId);
        if (DiesBySkill(skillId)) ShowRenders(false);
    }

    public override void FinishSkillCallback(int skillId)
    {
        base.FinishSkillCallback(skillId);
        if (DiesBySkill(skillId)) SwitchStateToDie();
    }

    /// <summary>Once a frame before its tree: false (and dying) when the owner is gone or down.</summary>
    public bool CheckOwner()
    {
        if (State is ActionState.Die or ActionState.None) return false;
        var alive = OwnerAlive?.Invoke(ThisOwnerUid) ?? GetParentEntity() is { IsAlive: true };
        if (alive) return true;
        SwitchStateToDie();
        return false;
    }

    /// <summary>Where a circling summon stands on this frame: the owner's point turned by the group's angle.</summary>
    public Vector2 OrbitPoint(Vector2 ownerPosition, int frame)
    {
        var degrees = rotateAngle * (GroupEachId - 1) + frame % 360 + beginAngle;
        return ownerPosition + Turn(Vector2.UnitY, degrees) * rotateSpeed;
    }

    /// <summary>Where a head-circling summon stands: above the owner's head, turned by its angle.</summary>
    public Vector2 HeadOrbitPoint(Vector2 ownerTop, int frame) => ownerTop + Turn(Vector2.UnitY, rotateAngle + frame % 360) * rotateSpeed;

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
