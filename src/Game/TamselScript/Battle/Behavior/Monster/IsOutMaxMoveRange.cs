using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>A walk home of <see cref="FlashBackSpawn"/> is under way.</summary>
public sealed class IsOutMaxMoveRange : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        Positions.TryGetValue(AIBoardKeys.MovingToSpawn, out var v) && v.X > 0 ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
