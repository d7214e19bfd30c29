using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// A target of the chosen skill's kind within sight (none while it is being reborn), through the battle's search. A
/// target whose way round the walls takes more than <see cref="MaxCorners"/> corners, or that no way reaches, counts
/// as out of reach; the way is planned again at most every <see cref="ReplanSeconds"/> while the target stays the same.
/// </summary>
public sealed class IsSeeTarget : ConditionNode
{
    public const int MaxCorners = 10;
    public const float ReplanSeconds = 0.5f;

    private Creature? _planned;
    private float _plannedAt = float.NegativeInfinity;
    private bool _unreachable;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } c || FightNode.ProfileOf(Actor) is not { } p || p.IsReborning()) return BehaviorTreeStatus.FAILURE;
        var kind = FightNode.Skill(Board) is { } skill ? FindEnemyService.SightRule((SelectConditionType)skill.SelectCondition.Type) : SelectConditionType.NearbyEnemy;
        if (c.World.Search.FindTarget(c, kind, p.SightRadius) is not { } target || ReferenceEquals(target, c)) return BehaviorTreeStatus.FAILURE;
        if (Unreachable(target)) return BehaviorTreeStatus.FAILURE;
        Board[AIBoardKeys.TeamTarget] = target;
        return BehaviorTreeStatus.SUCCESS;
    }

    private bool Unreachable(Creature target)
    {
        if (Actor is not CreatureAIActor { Agent: { IsUsable: true } agent }) return false;
        var now = FightNode.GameTime(Actor);
        if (!ReferenceEquals(target, _planned) || now - _plannedAt >= ReplanSeconds)
        {
            _planned = target;
            _plannedAt = now;
            // No path at all (walled in, or off the walkable ground) is as far out of reach as a long way round.
            var corners = agent.CalculatePathCorners(target.Position);
            _unreachable = corners == 0 || corners > MaxCorners;
        }
        return _unreachable;
    }
}
