/*
 * Reads the target and skill from the board each tick, and stops the actor once it is close
 * enough. Between move orders only the counter advances, so the walk keeps heading for where the
 * target stood at the last order.
 */
using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Chases the target until within reach, giving a fresh move order every twelfth tick.</summary>
public sealed class MoveClosedTarget : ActionNode
{
    private readonly float _speedMultiplier = 1f;
    private int _movingFrameCount;

    public MoveClosedTarget() { }

    public MoveClosedTarget(string speed) => _speedMultiplier = TamselFramework.StringUtil.ToFloat(speed);

    protected override void OnRestore() => _movingFrameCount = 0;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.SUCCESS;
        if (FightNode.Target(Board) is not { } target) return BehaviorTreeStatus.FAILURE;
        var speed = Actor.MoveSpeed;
        if (speed <= 0f) return BehaviorTreeStatus.SUCCESS;
        // Without a chosen skill the reach is 1 plus the target's radius.
        var range = (FightNode.Skill(Board)?.AttackRange ?? 1f) + target.Radius;
        // Stopping 0.02 inside the range leaves the actor within what IsSkillTouchTarget accepts.
        if (Vector2.Distance(Actor.Position, target.Position) < range - 0.02f)
        {
            Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        // From 0, eleven ticks only count and the twelfth orders the walk.
        if (_movingFrameCount >= 11)
        {
            WalkTo(target.Position, speed * _speedMultiplier);
            _movingFrameCount = 0;
        }
        else _movingFrameCount++;
        return BehaviorTreeStatus.RUNNING;
    }
}
