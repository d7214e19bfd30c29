/*
 * Compares CurHp with GetMaxHp on each update; full hit points, or an actor that yields no
 * creature, fail.
 */
namespace TamselScript.Battle.AICondition;

/// <summary>Hit points below the maximum.</summary>
public sealed class IsNotFullHp : ConditionNode
{
    protected override BehaviorTreeStatus OnUpdate() =>
        FightNode.CreatureOf(Actor) is { } c && c.CurHp < c.GetMaxHp() ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
