namespace TamselScript.Battle.Monster;

/// <summary>The opposite of <see cref="IsDead"/>: alive and not casting.</summary>
public sealed class IsAlive : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        Actor.IsDead || Actor.IsInSkillState ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
}
