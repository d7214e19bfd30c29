namespace TamselScript.Battle.AICondition;

/// <summary>Within the distance of its argument (2 without one) of the captain.</summary>
public sealed class IsHeroDistanceSmaller : IsHeroDistanceBigger
{
    public IsHeroDistanceSmaller() : base(2f) { }
    public IsHeroDistanceSmaller(string maxDistance) : base(maxDistance) { }

    protected override BehaviorTreeStatus OnUpdate() => IsFar() ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
}
