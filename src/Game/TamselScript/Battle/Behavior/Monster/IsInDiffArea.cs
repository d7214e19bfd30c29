namespace TamselScript.Battle.Monster;

/// <summary>Its map area is not one of the active areas around the leader.</summary>
public sealed class IsInDiffArea : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        FightNode.ProfileOf(Actor) is { } p && !p.InActiveArea() ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
