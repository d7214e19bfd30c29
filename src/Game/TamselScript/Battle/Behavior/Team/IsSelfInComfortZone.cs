namespace TamselScript.Battle.Team;

/// <summary>The captain rests in a safe place.</summary>
public sealed class IsSelfInComfortZone : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        World.Team is { IsInSafePlace: true } ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
