using Engine.Logging;

namespace TamselScript.Battle;

/// <summary>
/// A leaf the scripts name whose behaviour is not in the game yet: the tree builds, and every tick fails (so a
/// branch that needs it is never taken) with one warning in the log per node, naming it.
/// </summary>
public sealed class PendingLeaf(string word, bool isAction)
{
    public string Word { get; } = word;
    public bool IsAction { get; } = isAction;

    public BehaviorLeaf Create() => IsAction ? new PendingAction(Word) : new PendingCondition(Word);

    internal static BehaviorTreeStatus Fail(string word, ref bool logged, ref int ticks)
    {
        ticks++;
        if (!logged)
        {
            logged = true;
            EngineLog.Warning($"AI node {word} is not built yet; it fails");
        }
        return BehaviorTreeStatus.FAILURE;
    }
}
