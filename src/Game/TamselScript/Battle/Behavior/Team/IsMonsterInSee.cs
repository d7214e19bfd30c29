using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>
/// A target for the chosen skill through the battle's search: the leader looks within the skill's reach, the
/// others within their sight.
/// </summary>
public sealed class IsMonsterInSee : ConditionNode
{
    /// <summary>How far a member looks when its actor names no sight.</summary>
    public const float DefaultSight = 6f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.Skill(Board) is not { } skill || FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.FAILURE;
        var kind = FindEnemyService.SightRule((SelectConditionType)skill.SelectCondition.Type);
        var radius = Actor.IsTeamLeader || kind == SelectConditionType.FarestEnemy ? c.World.Casting.GetAttackRange(c) : (Actor as CreatureAIActor)?.SightRadius ?? DefaultSight;
        var target = c.World.Search.FindTarget(c, kind, radius);
        Actor.RegLastedNearLockedRadius = 0f;
        if (target is null) return BehaviorTreeStatus.FAILURE;
        FightNode.Choose(Board, AIBoardKeys.SkillTarget, target);
        Actor.RegLastedNearLockedRadius = Vector2.Distance(target.Position, Actor.Position);
        return BehaviorTreeStatus.SUCCESS;
    }
}
