/*
 * Runs one wander leg at a time, with all its state in two tick counters, a point and a rest
 * length. Once more than 20 ticks have passed with no point held, it picks one and walks.
 * Arriving, or passing tick 100, starts the rest, and success clears the point for the next leg.
 */
using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Wanders around its home like <see cref="IdleStop"/>, each point kept on walkable ground; casting does not stop it.</summary>
public sealed class IdleForRunAway : ActionNode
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
        _stopAimCheckFrameCount++;
        _frameCount++;
        if (_stopAimCheckFrameCount > 20 && _randPos == Vector2.Zero && FightNode.TryHome(Positions, out var home))
        {
            var radius = FightNode.ProfileOf(Actor)?.PatrolRadius ?? 0f;
            _randPos = home + Normalized(World.RandomInsideUnitCircle()) * radius;
            // A blocked ray swaps the point for where it hit, so the walk ends on this side of the
            // obstacle.
            if (Actor.Raycast(_randPos, out var hit, out _)) _randPos = hit;
            Actor.SetPriority(0);
            WalkTo(_randPos, Actor.MoveSpeed);
            _stopAimCheckFrameCount = 0;
            return BehaviorTreeStatus.RUNNING;
        }
        if (Vector2.Distance(Actor.Position, _randPos) >= 0.3f && _frameCount <= 100) return BehaviorTreeStatus.RUNNING;
        Actor.SetPriority(1);
        Actor.StopMove();
        // With 150, a leg that arrives at tick 60 rests until tick 151.
        if (_randMoveInterval >= _frameCount) return BehaviorTreeStatus.RUNNING;
        _frameCount = 0;
        _randPos = Vector2.Zero;
        _randMoveInterval = 150;
        return BehaviorTreeStatus.SUCCESS;
    }
}
