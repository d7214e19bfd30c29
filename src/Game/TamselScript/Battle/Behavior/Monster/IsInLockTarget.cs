using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>A target is locked after a cast; while casting the answer waits.</summary>
public sealed class IsInLockTarget : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.RUNNING;
        return Board.GetValueOrDefault(AIBoardKeys.InLockTarget) is not null ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
