using System.Numerics;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>Follows the leader; stops once ahead of the leader in the steering direction; teleports back when far.</summary>
public sealed class Follow : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInStun) return BehaviorTreeStatus.FAILURE;
        var l = World.LeaderPosition;
        var p = Actor.Position;
        var d = Normalized(World.Steering);
        var f = Vector2.Distance(p, l);
        if (f > Vector2.Distance(p, l + d))
        {
            Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        if (f < 0.5f) return BehaviorTreeStatus.SUCCESS;
        if (f > 3f)
        {
            Actor.BackToTeam(true, Vector2.Zero);
            return BehaviorTreeStatus.SUCCESS;
        }
        WalkTo(l, Actor.MoveSpeed);
        return BehaviorTreeStatus.SUCCESS;
    }
}
