/*
 * Orders the actor to stop and succeeds within the same tick, never RUNNING.
 */
namespace TamselScript.Battle.SummonAI;

/// <summary>Stands still.</summary>
public sealed class IdleStop : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        Actor.StopMove();
        return BehaviorTreeStatus.SUCCESS;
    }
}
