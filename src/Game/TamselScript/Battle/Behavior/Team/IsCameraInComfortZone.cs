namespace TamselScript.Battle.Team;

/// <summary>The team is not empty and its captain rests in a safe place (a team-wide test; monsters use it too).</summary>
public sealed class IsCameraInComfortZone : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        World.Team is { MemberCount: > 0, IsInSafePlace: true } ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
