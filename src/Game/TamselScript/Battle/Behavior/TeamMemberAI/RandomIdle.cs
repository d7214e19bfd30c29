using System.Numerics;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>
/// Strolls to random points around the leader with pauses: a walk restamps the clock, a stamp holds still for up
/// to 2 s, and three draws in ten start a pause instead of a stroll. Timed by the UTC clock, not frames.
/// </summary>
public sealed class RandomIdle : ActionNode
{
    public const long PauseTicks = 19_999_999;

    private long _startMoveTime;

    public long StartMoveTime => _startMoveTime;

    protected override void OnRestore() => _startMoveTime = 0;

    protected override BehaviorTreeStatus OnUpdate()
    {
        Actor.SetPriority(0);
        var p = Actor.Position;
        var l = World.LeaderPosition;
        if (Actor.RegLastedNearLockedRadius > 0f) return BehaviorTreeStatus.SUCCESS;
        if (Vector2.Distance(p, l) > 1.8f)
        {
            Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        var now = World.NowTicks;
        if (Actor.HasPath)
        {
            _startMoveTime = now;
            return BehaviorTreeStatus.RUNNING;
        }
        if (_startMoveTime != 0 && now - _startMoveTime <= PauseTicks)
        {
            if (!Actor.HasPath) Actor.StopMove();
            return BehaviorTreeStatus.RUNNING;
        }
        if (_startMoveTime == 0 && World.RandomRange(1, 100) > 70)
        {
            _startMoveTime = now;
            Actor.StopMove();
            return BehaviorTreeStatus.RUNNING;
        }
        var x = World.RandomRange(-2, 2);
        var y = World.RandomRange(-2, 2);
        // A clear way strolls to the point itself, a blocked one to where the walkable ground ends.
        var to = l + new Vector2(x, y);
        if (Actor.Raycast(to, out var hit, out _)) to = hit;
        if (Vector2.Distance(p, to) < 0.05f)
        {
            Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        WalkTo(to, Actor.MoveSpeed);
        _startMoveTime = 0;
        return BehaviorTreeStatus.RUNNING;
    }

    public override bool Reset()
    {
        _startMoveTime = 0;
        return base.Reset();
    }
}
