using TamselScript.Data;

namespace TamselScript.Battle.AICondition;

/// <summary>Marks the end of a dig in the creature's shared AI data; the cool-down starts on the next look.</summary>
public sealed class TimeoutEnd : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        Actor.SharedData[AIBoardKeys.A_IsTimeoutEnd] = this;
        return BehaviorTreeStatus.SUCCESS;
    }
}
