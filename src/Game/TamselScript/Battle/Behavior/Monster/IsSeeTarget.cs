using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>A target of the chosen skill's kind within sight (none while it is being reborn), through the battle's search.</summary>
public sealed class IsSeeTarget : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } c || FightNode.ProfileOf(Actor) is not { } p || p.IsReborning()) return BehaviorTreeStatus.FAILURE;
        var kind = FightNode.Skill(Board) is { } skill ? (SelectConditionType)skill.SelectCondition.Type : SelectConditionType.NearbyEnemy;
        if (c.World.Search.FindTarget(c, kind, p.SightRadius) is not { } target || ReferenceEquals(target, c)) return BehaviorTreeStatus.FAILURE;
        Board[AIBoardKeys.TeamTarget] = target;
        return BehaviorTreeStatus.SUCCESS;
    }
}
