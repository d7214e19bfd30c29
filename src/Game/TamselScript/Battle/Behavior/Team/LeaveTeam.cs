namespace TamselScript.Battle.Team;

/// <summary>Marks the creature's hero as having left the team.</summary>
public sealed class LeaveTeam : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        World.Team?.SetHeroLeftTeam(Actor.Uid);
        return BehaviorTreeStatus.SUCCESS;
    }
}
