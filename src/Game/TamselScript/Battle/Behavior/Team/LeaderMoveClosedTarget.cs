namespace TamselScript.Battle.Team;

/// <summary>The leader walks to its target only while it has a focused enemy.</summary>
public sealed class LeaderMoveClosedTarget : MoveClosedTarget
{
    protected override BehaviorTreeStatus OnUpdate() =>
        Board.TryGetValue(FocusEnemy.LockEnemiesKey, out var f) && f is not null ? base.OnUpdate() : BehaviorTreeStatus.SUCCESS;
}
