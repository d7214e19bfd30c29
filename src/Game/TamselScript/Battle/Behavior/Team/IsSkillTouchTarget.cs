using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>
/// The target is within the chosen skill's range (its body's radius counts); no target counts as touched. A member under a
/// side column of the HUD is not there yet: it closes in first.
/// </summary>
public sealed class IsSkillTouchTarget : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        // A circling summon strikes from its orbit.
        if (FightNode.CreatureOf(Actor) is TamselScript.Battle.Summon { IsCircling: true }) return BehaviorTreeStatus.SUCCESS;
        if (FightNode.SkillTarget(Board) is not { } target) return BehaviorTreeStatus.SUCCESS;
        var range = (FightNode.Skill(Board)?.AttackRange ?? 0f) + target.Radius;
        var distance = Vector2.Distance(Actor.Position, target.Position);
        return distance > range || ClosesIn(distance) ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
    }
}
