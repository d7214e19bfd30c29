using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>
/// In the safe place: rests 20 s, then walks up to 5 s toward a random point of the zone (stopping short where the
/// walkable ground ends), and again. Timed by the tree's real clock, so a paused game does not hold it.
/// </summary>
public sealed class ComfortZoneIdle : ActionNode
{
    public const long RestTicks = 200_000_000;
    public const long WalkTicks = 50_000_001;

    private Vector2 _targetPos;
    private long _thinkLifeTime;
    private long _startMoveTime;

    public Vector2 TargetPos => _targetPos;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var now = World.NowTicks;
        if (now - _thinkLifeTime < RestTicks) return BehaviorTreeStatus.RUNNING;
        var team = World.Team;
        if (team?.PointInSafePlace() is { } point && IsZero(_targetPos))
        {
            if (team.IsMember(Actor.Uid)) _targetPos = point;
            if (IsZero(_targetPos))
            {
                _thinkLifeTime = now;
                Actor.StopMove();
                return BehaviorTreeStatus.SUCCESS;
            }
            var from = Actor.Position;
            if (Actor.Raycast(_targetPos, out var hit, out _))
                _targetPos = hit + Normalized(from - hit) * 0.03f;
            Actor.AimTo(Normalized(_targetPos - from));
            Actor.FollowToPos(_targetPos, Actor.MoveSpeed, true);
            _startMoveTime = now;
            return BehaviorTreeStatus.RUNNING;
        }
        if (Vector2.DistanceSquared(_targetPos, Actor.Position) >= 1e-10f && now - _startMoveTime < WalkTicks) return BehaviorTreeStatus.RUNNING;
        _thinkLifeTime = now;
        _targetPos = Vector2.Zero;
        Actor.StopMove();
        return BehaviorTreeStatus.RUNNING;
    }

    private static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    protected override void OnRestore()
    {
        _thinkLifeTime = 0;
        _startMoveTime = 0;
        _targetPos = Vector2.Zero;
    }

    public override bool Reset()
    {
        _thinkLifeTime = 0;
        _startMoveTime = 0;
        _targetPos = Vector2.Zero;
        return base.Reset();
    }
}
