using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// A target is locked after a cast; while casting the answer waits. A lock kept on the monster through its cast
/// comes back onto the board once the cast is over.
/// </summary>
public sealed class IsInLockTarget : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.RUNNING;
        if (Actor.SharedData.Remove(AIBoardKeys.InLockTarget, out var kept) && kept is Creature { IsAlive: true } && Board.GetValueOrDefault(AIBoardKeys.InLockTarget) is null)
        {
            Board[AIBoardKeys.InLockTarget] = kept;
            Positions[AIBoardKeys.AI_InLockTargetPos] = Vector3.Zero;
        }
        return Board.GetValueOrDefault(AIBoardKeys.InLockTarget) is not null ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
