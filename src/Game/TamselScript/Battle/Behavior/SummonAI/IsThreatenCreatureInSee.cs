using TamselScript.Data;

namespace TamselScript.Battle.SummonAI;

/// <summary>An enemy within the summon's sight for the chosen skill; it goes on the board as the skill's target.</summary>
public sealed class IsThreatenCreatureInSee : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.Skill(Board) is not { } skill || FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.FAILURE;
        var radius = (Actor as CreatureAIActor)?.SightRadius ?? Team.IsMonsterInSee.DefaultSight;
        var target = c.World.Search.FindTarget(c, FindEnemyService.SightRule((SelectConditionType)skill.SelectCondition.Type), radius);
        if (target is null) return BehaviorTreeStatus.FAILURE;
        FightNode.Choose(Board, AIBoardKeys.SkillTarget, target);
        return BehaviorTreeStatus.SUCCESS;
    }
}
