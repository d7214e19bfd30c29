namespace TamselScript.Battle.Monster;

/// <summary>In its hit state; run-away monsters (AI 6 and 18) also take any damage since the last ask as a hit.</summary>
public sealed class IsBeHit : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInHitState) return BehaviorTreeStatus.SUCCESS;
        var ai = FightNode.ProfileOf(Actor)?.AIType ?? 0;
        return (ai is 6 or 18) && Actor.TakeHurtReport() ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
    }
}
