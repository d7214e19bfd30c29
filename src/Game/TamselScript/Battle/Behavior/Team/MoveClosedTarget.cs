/*
 * Brings the actor within its skill's range of the target on the board, succeeding at once without
 * a target and answering RUNNING while it closes in.
 */
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>Walks to the target, renewing the order every seventh tick, until within reach.</summary>
public class MoveClosedTarget : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.SkillTarget(Board) is not { } target) return BehaviorTreeStatus.SUCCESS;
        var range = (FightNode.Skill(Board)?.AttackRange ?? 0f) + target.Radius;
        var distance = Vector2.Distance(Actor.Position, target.Position);
        // With a range of 2 it must come under 1.98, so it stops slightly inside its reach.
        if (distance < range - 0.02f && !ClosesIn(distance))
        {
            if (!Actor.IsInSkillState) Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        // The stored count runs from 0 to 6: six ticks only add one, the seventh walks; a missing
        // count walks at once.
        if (Positions.TryGetValue(AIBoardKeys.MovingFrameCount, out var count) && (int)count.X < 6)
        {
            Positions[AIBoardKeys.MovingFrameCount] = new Vector3((int)count.X + 1, 0, 0);
            return BehaviorTreeStatus.RUNNING;
        }
        WalkTo(target.Position, Actor.MoveSpeed);
        Positions[AIBoardKeys.MovingFrameCount] = Vector3.Zero;
        return BehaviorTreeStatus.RUNNING;
    }
}
