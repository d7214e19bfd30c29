namespace TamselScript.Battle.Monster;

/// <summary>Always succeeds: a dead or casting monster's tree stops at its first branch.</summary>
public sealed class Born : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate() => BehaviorTreeStatus.SUCCESS;
}
