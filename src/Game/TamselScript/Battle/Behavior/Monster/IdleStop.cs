/*
 * Picks a point, walks while the actor has a path, then rests until the leg's tick count passes
 * the interval. A held point blocks a new pick, so the reset at the end of the rest is what allows
 * the next leg. Casting fails the node.
 */
using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Wanders: to random points on the circle of its patrol radius around home, resting between them.</summary>
public sealed class IdleStop : ActionNode
{
    private int _frameCount;
    private int _stopAimCheckFrameCount;
    private Vector2 _randPos;
    private int _randMoveInterval;

    protected override void OnRestore()
    {
        _frameCount = 0;
        _stopAimCheckFrameCount = 0;
        _randPos = Vector2.Zero;
        _randMoveInterval = 0;
    }

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState)
        {
            // Restarts the count, so a new point waits for more than 20 ticks free of casting.
            _stopAimCheckFrameCount = 0;
            return BehaviorTreeStatus.FAILURE;
        }
        _stopAimCheckFrameCount++;
        _frameCount++;
        if (_stopAimCheckFrameCount > 20 && _randPos == Vector2.Zero && FightNode.TryHome(Positions, out var home))
        {
            var radius = FightNode.ProfileOf(Actor)?.PatrolRadius ?? 0f;
            _randPos = home + Normalized(World.RandomInsideUnitCircle()) * radius;
            Actor.SetPriority(0);
            WalkTo(_randPos, Actor.MoveSpeed);
            _stopAimCheckFrameCount = 0;
        }
        // Past tick 400 the walk is given up, even with path left.
        if (Actor.HasPath && _frameCount <= 400) return BehaviorTreeStatus.RUNNING;
        Actor.SetPriority(1);
        Actor.StopMove();
        // The interval starts at 0, so a first tick without a path succeeds at once; later legs
        // last at least 151 ticks.
        if (_randMoveInterval >= _frameCount) return BehaviorTreeStatus.RUNNING;
        _frameCount = 0;
        _randPos = Vector2.Zero;
        _randMoveInterval = 150;
        return BehaviorTreeStatus.SUCCESS;
    }
}
