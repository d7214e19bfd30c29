namespace TamselScript.Battle.AICondition;

/// <summary>The creature is on its way back to the hero (the come-to-hero flag is true).</summary>
public sealed class IsMovingToHero : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        Flag(TeamMemberAI.MoveToHero.ComeToHeroKey) ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
