/*
 * Gates a sequence: a dead actor, or one in a skill state, fails it.
 */
namespace TamselScript.Battle.Team;

/// <summary>Alive and not casting.</summary>
public sealed class IsAlive : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        Actor.IsDead || Actor.IsInSkillState ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
}
