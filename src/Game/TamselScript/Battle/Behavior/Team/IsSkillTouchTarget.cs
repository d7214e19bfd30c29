using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>The target is within the chosen skill's range (its body's radius counts); no target counts as touched.</summary>
public sealed class IsSkillTouchTarget : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.SkillTarget(Board) is not { } target) return BehaviorTreeStatus.SUCCESS;
        var range = (FightNode.Skill(Board)?.AttackRange ?? 0f) + target.Radius;
        return Vector2.Distance(Actor.Position, target.Position) > range ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
    }
}
