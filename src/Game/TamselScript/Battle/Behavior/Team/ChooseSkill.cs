using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>The skill service's choice for the creature (and its target) goes on the board; no choice keeps it waiting.</summary>
public sealed class ChooseSkill : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.RUNNING;
        c.World.Casting.ChooseSkill(c, Board.GetValueOrDefault(AIBoardKeys.SkillTargetList), out var skill, out var target);
        Board[AIBoardKeys.SkillChoice] = skill;
        FightNode.Choose(Board, AIBoardKeys.SkillTarget, target);
        return skill is null ? BehaviorTreeStatus.RUNNING : BehaviorTreeStatus.SUCCESS;
    }
}
