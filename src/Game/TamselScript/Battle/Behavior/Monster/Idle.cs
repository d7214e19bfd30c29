namespace TamselScript.Battle.Monster;

/// <summary>Does nothing this tick.</summary>
public sealed class Idle : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate() => BehaviorTreeStatus.SUCCESS;
}
