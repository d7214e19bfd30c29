using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// A skill handed to the leader while the player steers (a treasure box's held skill): the leader shows the item in
/// its hand and fires the skill where it stands once the player lets go of the movement input.
/// </summary>
public sealed partial class SkillService
{
    public const string GetSomethingAnim = "LeadRole_GetSomething";

    /// <summary>The skill handed to the leader and not yet fired; 0 for none. It belongs to no creature.</summary>
    public int PendingHandSkillId { get; set; }

    /// <summary>Only the leader, and only while the player steers, takes the skill; a second one replaces the first.</summary>
    public bool HoldHandSkill(Creature entity, int skillId, int itemId)
    {
        if (_world.IsLeader?.Invoke(entity.Uid) != true || !_world.IsHoldingMove()) return false;
        _world.RaiseHandThings(itemId);
        entity.Body?.PlayAnim(GetSomethingAnim, true, null, null, AnimSpeedMode.None);
        DressOf(entity)?.HandleDressEvent(CreatureHandleEvent.NoneOfWear, 0, 0);
        PendingHandSkillId = skillId;
        return true;
    }

    /// <summary>The held skill is fired at the entity's place; the hands empty and the weapon comes back when it may.</summary>
    public bool ReleasePendingHandSkill(Creature entity)
    {
        if (PendingHandSkillId < 1) return false;
        _world.RaiseHandThings(-1);
        CastSkillAt(entity, PendingHandSkillId, 1, entity.Position, 0f);
        PendingHandSkillId = 0;
        if (CheckDressTurnBack(entity)) entity.SwiftDress(1);
        return true;
    }

    /// <summary>False while a hand skill is held; otherwise whether the tool in the hands may be put away.</summary>
    public bool CheckDressTurnBack(Creature entity) => PendingHandSkillId <= 0 && entity.CanPutToolAway;

    private static ActorDressComp? DressOf(Creature c) =>
        c.Object is { } o && Engine.Objects.EngineObject.IsAlive(o) ? o.GetComponentInChildren<ActorDressComp>() : null;
}
