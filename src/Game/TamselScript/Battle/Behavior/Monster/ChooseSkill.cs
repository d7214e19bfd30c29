using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>With candidates on the board, the skill service's choice and its target go on the board for the attack.</summary>
public sealed class ChooseSkill : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Board.GetValueOrDefault(AIBoardKeys.SkillTargetList) is not { } list || FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.FAILURE;
        c.World.Casting.ChooseSkill(c, list, out var skill, out var target);
        Board[AIBoardKeys.SkillChoice] = skill;
        FightNode.Choose(Board, AIBoardKeys.TeamTarget, target);
        return skill is null ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
    }
}
