using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// A target of the chosen skill's kind within sight (none while it is being reborn), through the battle's search. A
/// target whose way round the walls takes more than <see cref="MaxCorners"/> corners counts as out of reach; the way
/// is planned again at most every <see cref="ReplanSeconds"/> while the target stays the same. A target the planner
/// finds no way to at all (0 corners) stays in reach: a hero at the edge of the walkable ground or in a place the
/// monster may not enter is still fought from where the monster stands.
/// </summary>
public sealed class IsSeeTarget : ConditionNode
{
    public const int MaxCorners = 10;
    public const float ReplanSeconds = 0.5f;

    private Creature? _planned;
    // The life the planned way was for: the same creature back as another has a way of its own.
    private int _plannedLife;
    private float _plannedAt = float.NegativeInfinity;
    private bool _unreachable;

    protected override void OnRestore()
    {
        _planned = null;
        _plannedLife = 0;
        _plannedAt = float.NegativeInfinity;
        _unreachable = false;
    }

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } c || FightNode.ProfileOf(Actor) is not { } p || p.IsReborning()) return BehaviorTreeStatus.FAILURE;
        var kind = FightNode.Skill(Board) is { } skill ? FindEnemyService.SightRule((SelectConditionType)skill.SelectCondition.Type) : SelectConditionType.NearbyEnemy;
        if (c.World.Search.FindTarget(c, kind, p.SightRadius) is not { } target || ReferenceEquals(target, c)) return BehaviorTreeStatus.FAILURE;
        if (Unreachable(target)) return BehaviorTreeStatus.FAILURE;
        FightNode.Choose(Board, AIBoardKeys.TeamTarget, target);
        return BehaviorTreeStatus.SUCCESS;
    }

    private bool Unreachable(Creature target)
    {
        if (Actor is not CreatureAIActor { Agent: { IsUsable: true } agent }) return false;
        var now = FightNode.GameTime(Actor);
        if (!ReferenceEquals(target, _planned) || target.Life != _plannedLife || now - _plannedAt >= ReplanSeconds)
        {
            _planned = target;
            _plannedLife = target.Life;
            _plannedAt = now;
            _unreachable = agent.CalculatePathCorners(target.Position) > MaxCorners;
        }
        return _unreachable;
    }
}
