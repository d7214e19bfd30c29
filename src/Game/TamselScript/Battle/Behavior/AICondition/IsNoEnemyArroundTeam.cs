namespace TamselScript.Battle.AICondition;

/// <summary>No member is casting and no live enemy of an active area stands within the radius.</summary>
public sealed class IsNoEnemyArroundTeam(string radius) : ConditionNode
{
    public float Radius { get; } = TamselFramework.StringUtil.ToFloat(radius);

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (World.Team is not { } team || team.AnyMemberBusy) return BehaviorTreeStatus.FAILURE;
        return team.CountEnemiesNear(Actor.Position, Radius, Actor.Uid) == 0 ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
