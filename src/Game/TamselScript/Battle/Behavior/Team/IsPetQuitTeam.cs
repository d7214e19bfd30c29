namespace TamselScript.Battle.Team;

/// <summary>The creature is no longer one of the team's members.</summary>
public sealed class IsPetQuitTeam : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        World.Team is { } team && team.IsMember(Actor.Uid) ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
}
