/*
 * Once the pause has run out, measures the actor's distance to the leader on each tick and stops,
 * recalls or walks it accordingly. Only the close branch stamps the clock, so the other two are
 * weighed again on the next tick.
 */
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>In the safe place the dog keeps by the leader: a 1 s pause when close, a jump back from farther than 3, else a walk.</summary>
public sealed class ComfortZoneIdleByDogge : ActionNode
{
    public const long PauseTicks = 10_000_000;

    private long _thinkLifeTime;

    protected override void OnRestore() => _thinkLifeTime = 0;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var now = World.NowTicks;
        // During the pause neither stun nor distance is looked at, so a leader walking off is
        // followed only after it ends.
        if (now - _thinkLifeTime < PauseTicks) return BehaviorTreeStatus.RUNNING;
        if (Actor.IsInStun) return BehaviorTreeStatus.FAILURE;
        var l = World.LeaderPosition;
        var d = Vector2.Distance(Actor.Position, l);
        if (d < 0.45f)
        {
            Positions[AIBoardKeys.AI_ComeToHeroAroundPos] = Vector3.Zero;
            Actor.StopMove();
            _thinkLifeTime = now;
            return BehaviorTreeStatus.RUNNING;
        }
        // Distances from 0.45 up to and including 3 fall through to the walk.
        if (d > 3f)
        {
            Actor.BackToTeam(true, Vector2.Zero);
            SetFlag(AIBoardKeys.AI_ComeToHero, false);
            Positions[AIBoardKeys.AI_ComeToHeroAroundPos] = Vector3.Zero;
            return BehaviorTreeStatus.RUNNING;
        }
        Actor.AimTo(Normalized(l - Actor.Position));
        Actor.FollowToPos(l, Actor.MoveSpeed, true);
        SetFlag(AIBoardKeys.AI_ComeToHero, true);
        return BehaviorTreeStatus.RUNNING;
    }
}
