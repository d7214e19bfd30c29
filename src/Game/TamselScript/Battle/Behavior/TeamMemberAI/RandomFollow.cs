/*
 * Each update picks between a short step beside the leader, a pause and a longer walk. The time
 * stamp carries the pause from tick to tick: zero means none has begun. Updates raise the actor's
 * priority to 80, and Reset puts it back to 0 and clears the stamp.
 */
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>
/// Follows the steering around the leader: close to the leader it steps half a unit along the input; farther it
/// heads for the leader plus the input, with short random pauses (timed by the tree's real clock).
/// </summary>
public sealed class RandomFollow : ActionNode
{
    public const long PauseTicks = 4_999_999;

    private long _startMoveTime;

    protected override void OnRestore() => _startMoveTime = 0;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInStun) return BehaviorTreeStatus.FAILURE;
        var l = World.LeaderPosition;
        if (!Actor.IsTeamLeader && Actor.RegLastedNearLockedRadius > 0f && Vector2.Distance(Actor.Position, l) < 2f) return BehaviorTreeStatus.SUCCESS;
        Actor.SetPriority(80);
        var p = Actor.Position;
        var s = Actor.MoveSpeed;
        var a = World.Steering;
        var f = Vector2.Distance(p, l);
        Vector2 t;
        if (f < 0.6f)
        {
            var d = Normalized(a);
            t = Actor.Raycast(p + 0.5f * d, out var stop, out _) ? stop : p + new Vector2(0.5f, 0);
            WalkTo(t, s);
            return BehaviorTreeStatus.RUNNING;
        }
        var now = World.NowTicks;
        // Half a second in 100-nanosecond ticks; a path already under way is left to finish during
        // the pause.
        if (_startMoveTime != 0 && now - _startMoveTime <= PauseTicks)
        {
            if (!Actor.HasPath) Actor.StopMove();
            return BehaviorTreeStatus.RUNNING;
        }
        // Only a zero stamp draws, so once a pause runs out the code goes on to walk without
        // drawing again.
        if (_startMoveTime == 0 && World.RandomRange(1, 100) >= 21)
        {
            _startMoveTime = now;
            return BehaviorTreeStatus.RUNNING;
        }
        t = l + a;
        if (Actor.Raycast(t, out var h, out _))
            t = Vector2.Distance(h, l) > 0.5f || Vector2.Distance(h, p) < 0.5f ? l : h;
        var dir = Normalized(a);
        // True when the member is nearer the point one unit ahead than the leader: with steering
        // +x, 0.8 ahead gives 0.8 > 0.2 and succeeds, while 1 behind gives 1 > 2 and walks on.
        if (f > Vector2.Distance(p, l + dir)) return BehaviorTreeStatus.SUCCESS;
        if (Vector2.Distance(p, t) < 0.5f) return BehaviorTreeStatus.SUCCESS;
        WalkTo(t, s);
        Positions[AIBoardKeys.AI_FollowingDirection] = new Vector3(a, 0);
        _startMoveTime = 0;
        return BehaviorTreeStatus.RUNNING;
    }

    public override bool Reset()
    {
        _startMoveTime = 0;
        Actor.SetPriority(0);
        return base.Reset();
    }
}
