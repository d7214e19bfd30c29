namespace TamselScript.Battle.TeamMemberAI;

/// <summary>The creature was hit, or is already running back to the hero.</summary>
public sealed class IsBeHit : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInHitState || Actor.IsInSkillState) return BehaviorTreeStatus.FAILURE;
        if (Flag(MoveToHero.ComeToHeroKey)) return BehaviorTreeStatus.SUCCESS;
        return Actor.TakeHurtReport() ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
