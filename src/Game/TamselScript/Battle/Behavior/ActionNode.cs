namespace TamselScript.Battle;

/// <summary>A leaf that acts (named "Action" in the scripts).</summary>
public abstract class ActionNode : BehaviorLeaf;
