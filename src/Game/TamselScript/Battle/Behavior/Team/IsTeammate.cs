/*
 * Succeeds also without a team or for a non-member, since failing takes team, membership and
 * leadership together.
 */
namespace TamselScript.Battle.Team;

/// <summary>Fails only for the team's leader.</summary>
public sealed class IsTeammate : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        World.Team is { } team && team.IsMember(Actor.Uid) && team.IsLeader(Actor.Uid) ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
}
