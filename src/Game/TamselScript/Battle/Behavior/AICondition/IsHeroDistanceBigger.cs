/*
 * Measures the actor against World.LeaderPosition anew on each update; IsHeroDistanceSmaller
 * reuses IsFar and answers the opposite.
 */
namespace TamselScript.Battle.AICondition;

/// <summary>Farther from the captain than the distance of its argument.</summary>
public class IsHeroDistanceBigger : ConditionNode
{
    public IsHeroDistanceBigger(string maxDistance) => MaxDistance = TamselFramework.StringUtil.ToFloat(maxDistance);

    protected IsHeroDistanceBigger(float maxDistance) => MaxDistance = maxDistance;

    public float MaxDistance { get; }

    /// <summary>
    /// The limit itself is not far: at distance 2 with MaxDistance 2 this node fails and
    /// IsHeroDistanceSmaller succeeds.
    /// </summary>
    protected bool IsFar() => System.Numerics.Vector2.Distance(Actor.Position, World.LeaderPosition) > MaxDistance;

    protected override BehaviorTreeStatus OnUpdate() => IsFar() ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
