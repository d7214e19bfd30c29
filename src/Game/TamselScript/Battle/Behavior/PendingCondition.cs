namespace TamselScript.Battle;

/// <summary>A condition not built yet (see <see cref="PendingLeaf"/>).</summary>
public sealed class PendingCondition(string word) : ConditionNode
{
    private bool _logged;
    private int _ticks;

    public string Word { get; } = word;
    public int Ticks => _ticks;

    protected override BehaviorTreeStatus OnUpdate() => PendingLeaf.Fail(Word, ref _logged, ref _ticks);
}
