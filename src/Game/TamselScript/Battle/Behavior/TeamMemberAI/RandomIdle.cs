using System.Numerics;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>
/// Strolls to random points around the leader with pauses: a walk restamps the clock, a stamp holds still for up
/// to 2 s, and three draws in ten start a pause instead of a stroll. Timed by the UTC clock, not frames. A stroll keeps
/// to the field the HUD leaves open beside the leader, and off the spots the other heroes hold.
/// </summary>
public sealed class RandomIdle : ActionNode
{
    public const long PauseTicks = 19_999_999;

    /// <summary>How near another hero's spot a stroll may end: about a body's width.</summary>
    public const float Spacing = 0.35f;

    /// <summary>
    /// How far from the leader a stroll may end: inside the distance at which a member runs back to the leader (1.3 in
    /// a roguelike run, 1.66 elsewhere), so a stroll out is not followed at once by a run back.
    /// </summary>
    public const float Reach = 1.2f;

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
        // A member the HUD's columns came over (the camera leaned to a fight) ends its pause and strolls back in.
        if (_startMoveTime != 0 && now - _startMoveTime <= PauseTicks && !PastTheOpenField())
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
        // A narrow window shows under two units of field between the HUD's side columns: the stroll closes in to it.
        var (left, right) = World.FieldSpan(y);
        var dx = x < 0 ? x * Math.Clamp(left / 2f, 0f, 1f) : x * Math.Clamp(right, 0f, 1f);
        // A clear way strolls to the point itself, a blocked one to where the walkable ground ends.
        var off = new Vector2(dx, y);
        if (off.Length() > Reach) off *= Reach / off.Length();
        var to = l + off;
        if (Actor.Raycast(to, out var hit, out _)) to = hit;
        // Closed in, strolls meet on one spot more often: a spot another hero holds or heads for is left, and the
        // member waits out a pause before it draws again.
        if (World.Team?.IsSpotTaken(to, Actor.Uid, Spacing) == true)
        {
            _startMoveTime = now;
            Actor.StopMove();
            return BehaviorTreeStatus.RUNNING;
        }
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
