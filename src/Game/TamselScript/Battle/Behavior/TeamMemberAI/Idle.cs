/*
 * Cancels the actor's movement on each update and reports success at once.
 */
namespace TamselScript.Battle.TeamMemberAI;

/// <summary>Stands still.</summary>
public sealed class Idle : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        Actor.StopMove();
        return BehaviorTreeStatus.SUCCESS;
    }
}
