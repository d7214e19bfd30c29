namespace TamselScript.Battle;

/// <summary>What a node answers for one tick.</summary>
public enum BehaviorTreeStatus
{
    SUCCESS = 0,
    RUNNING = 1,
    FAILURE = 2,
}
