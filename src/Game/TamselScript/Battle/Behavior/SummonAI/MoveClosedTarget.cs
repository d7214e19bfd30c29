using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.SummonAI;

/// <summary>
/// A walking summon (types 11 and 12) closes in on its target at the chase speed, renewing the order every
/// seventh tick; circling summons never chase.
/// </summary>
public sealed class MoveClosedTarget : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (SummonNode.Of(Actor) is not { AIType: 11 or 12 }) return BehaviorTreeStatus.SUCCESS;
        if (FightNode.SkillTarget(Board) is not { } target || FightNode.Skill(Board) is not { } skill) return BehaviorTreeStatus.FAILURE;
        var speed = World.Team?.ClosedTargetSpeed ?? ParameterConstDefine.Instance?.ClosedTargetSpeed ?? 1f;
        if (Vector2.Distance(Actor.Position, target.Position) < skill.AttackRange - 0.02f)
        {
            if (!Actor.IsInSkillState) Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        if (Positions.TryGetValue(AIBoardKeys.MovingFrameCount, out var count) && (int)count.X < 6)
        {
            Positions[AIBoardKeys.MovingFrameCount] = new Vector3((int)count.X + 1, 0, 0);
            return BehaviorTreeStatus.RUNNING;
        }
        WalkTo(target.Position, speed);
        Positions[AIBoardKeys.MovingFrameCount] = Vector3.Zero;
        return BehaviorTreeStatus.RUNNING;
    }
}
