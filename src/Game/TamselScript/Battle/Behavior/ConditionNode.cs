namespace TamselScript.Battle;

/// <summary>A leaf that tests (named "Condition" in the scripts).</summary>
public abstract class ConditionNode : BehaviorLeaf;
