namespace TamselScript.Battle.Monster;

/// <summary>Heals to full through the damage path (a negative hurt), so the bar and numbers follow.</summary>
public sealed class RecoveryHp : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is { } c && c.GetMaxHp() != c.CurHp) c.OnHurt(c.CurHp - c.GetMaxHp(), 0, 0, HurtFlag.None, 0);
        return BehaviorTreeStatus.SUCCESS;
    }
}
