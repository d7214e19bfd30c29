/*
 * Adds the target's radius to the skill's range: 2 and 0.5 succeed up to 2.5 inclusive. A missing
 * target or skill fails.
 */
using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>The target is within the chosen skill's attack range (always, while casting).</summary>
public sealed class IsSkillTouchTarget : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.SUCCESS;
        if (FightNode.Target(Board) is not { } target || FightNode.Skill(Board) is not { } skill) return BehaviorTreeStatus.FAILURE;
        var d = Vector2.Distance(Actor.Position, target.Position);
        // Stored before the range test, so an out-of-reach distance is kept too.
        Actor.RegLastedNearLockedRadius = d;
        return d > skill.AttackRange + target.Radius ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
    }
}
