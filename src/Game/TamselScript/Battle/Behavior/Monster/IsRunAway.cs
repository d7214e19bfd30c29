/*
 * A zero vector stands for no run, so a point shorter than 0.00001 fails like a missing one.
 */
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>A run-away point is set.</summary>
public sealed class IsRunAway : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        Positions.TryGetValue(AIBoardKeys.AI_InRunAwayTargetPos, out var p) && p.LengthSquared() >= 1e-10f
            ? BehaviorTreeStatus.SUCCESS
            : BehaviorTreeStatus.FAILURE;
}
