/*
 * Compares the straight distance to home with the profile's move radius: exactly on the radius
 * succeeds, while a missing profile or home fails.
 */
using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>At least its move radius from home.</summary>
public sealed class IsAwaySpawn : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.ProfileOf(Actor) is not { } p || !FightNode.TryHome(Positions, out var home)) return BehaviorTreeStatus.FAILURE;
        return Vector2.Distance(Actor.Position, home) < p.MoveRadius ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
    }
}
