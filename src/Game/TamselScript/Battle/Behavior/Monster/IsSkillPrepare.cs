using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>The monster's chosen skill is ready; it goes on the board for the rest of the attack sequence.</summary>
public sealed class IsSkillPrepare : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } c || !c.World.Casting.TryGetReadySkill(c, out var skill) || skill is null)
            return BehaviorTreeStatus.FAILURE;
        Board[AIBoardKeys.SkillChoice] = skill;
        return BehaviorTreeStatus.SUCCESS;
    }
}
