/*
 * Fails with no resource chosen and succeeds within reach; otherwise it keeps running while a
 * counter in Positions spaces out the walk orders.
 */
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>Walks to the chosen resource at the close-target speed, renewing the order every seventh tick, until within the cutting reach.</summary>
public sealed class MoveToCollect : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (IsTreeInSee.Chosen(Board) is not { } collect) return BehaviorTreeStatus.FAILURE;
        var at = collect.Position;
        if (Vector2.Distance(Actor.Position, at) < IsTreeInSee.CutTreeRadius - 0.02f)
        {
            if (!Actor.IsInSkillState) Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        // A missing count orders the walk at once; after that the stored 0 climbs to 6 over six
        // ticks, and the next tick orders again toward the resource's current position.
        if (Positions.TryGetValue(AIBoardKeys.MovingFrameCount, out var count) && (int)count.X < 6)
        {
            Positions[AIBoardKeys.MovingFrameCount] = new Vector3((int)count.X + 1, 0, 0);
            return BehaviorTreeStatus.RUNNING;
        }
        WalkTo(at, World.Team?.ClosedTargetSpeed ?? ParameterConstDefine.Instance?.ClosedTargetSpeed ?? 1f);
        Positions[AIBoardKeys.MovingFrameCount] = Vector3.Zero;
        return BehaviorTreeStatus.RUNNING;
    }
}
