using System.Numerics;

namespace TamselScript.Battle.AICondition;

/// <summary>
/// The summon's leash: a circling summon with an owner always goes back to its orbit; a walking one only when it is
/// more than twice its move radius from the owner. No owner: never.
/// </summary>
public sealed class IsOwnerDistanceBiggerForSummon : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not TamselScript.Battle.Summon summon || summon.GetParentEntity() is not { } owner) return BehaviorTreeStatus.FAILURE;
        if (summon.IsCircling) return BehaviorTreeStatus.SUCCESS;
        if (summon.MoveRadius is not { } radius) return BehaviorTreeStatus.FAILURE;
        return Vector2.Distance(Actor.Position, owner.Position) > 2f * radius ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
