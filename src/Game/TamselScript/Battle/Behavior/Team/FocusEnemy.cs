namespace TamselScript.Battle.Team;

/// <summary>Picks the nearest enemy or resource within the leader's reach and puts it on the board as the focus.</summary>
public sealed class FocusEnemy : ActionNode
{
    public const string LockEnemiesKey = "AI.AI_LockEnimes";

    /// <summary>The least reach of the leader's search.</summary>
    public static float LeaderAutoMoveDistance { get; set; } = 3f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var r = Actor.IsTeamLeader ? LeaderAutoMoveDistance : 0f;
        Board[LockEnemiesKey] = null;
        Actor.RegLastedNearLockedRadius = 0f;
        if (r <= 0f) return BehaviorTreeStatus.SUCCESS;
        if (World.FindNearestTarget(Actor, r) is not { } target) return BehaviorTreeStatus.SUCCESS;
        Actor.RegLastedNearLockedRadius = System.Numerics.Vector2.Distance(Actor.Position, target.Position);
        Board[LockEnemiesKey] = target;
        return BehaviorTreeStatus.SUCCESS;
    }
}
