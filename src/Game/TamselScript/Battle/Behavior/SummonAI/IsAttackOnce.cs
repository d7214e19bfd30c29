using TamselScript.Data;

namespace TamselScript.Battle.SummonAI;

/// <summary>Goes on until the summon has started its one cast; after that the run stays here.</summary>
public sealed class IsAttackOnce : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() => Flag(AIBoardKeys.AI_AttackOnceFlag) ? BehaviorTreeStatus.RUNNING : BehaviorTreeStatus.SUCCESS;
}
