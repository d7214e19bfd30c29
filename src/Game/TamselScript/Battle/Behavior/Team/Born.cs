namespace TamselScript.Battle.Team;

/// <summary>Does nothing and fails (the team's creatures are born by their entity, not their tree).</summary>
public sealed class Born : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate() => BehaviorTreeStatus.FAILURE;
}
