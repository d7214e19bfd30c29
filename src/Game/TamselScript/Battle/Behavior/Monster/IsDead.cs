using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>Stores the home point once; succeeds while the monster is dead or casting, so the tree does nothing else.</summary>
public sealed class IsDead : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (!Positions.ContainsKey(AIBoardKeys.BornPos) && FightNode.ProfileOf(Actor) is { } p)
            Positions[AIBoardKeys.BornPos] = new Vector3(p.SpawnPosition, 0);
        return Actor.IsDead || Actor.IsInSkillState ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
