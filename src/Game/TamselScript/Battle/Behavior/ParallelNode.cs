namespace TamselScript.Battle;

/// <summary>Ticks every child: success once at least <see cref="AtLeastSuccess"/> succeed, failure once that can no longer happen.</summary>
public sealed class ParallelNode(int atLeastSuccess) : BehaviorNode
{
    public int AtLeastSuccess { get; } = atLeastSuccess;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var children = Children;
        int ok = 0, failed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var s = children[i].Tick();
            if (s == BehaviorTreeStatus.SUCCESS) ok++;
            else if (s == BehaviorTreeStatus.FAILURE) failed++;
        }
        if (ok >= AtLeastSuccess) return BehaviorTreeStatus.SUCCESS;
        if (failed > children.Count - AtLeastSuccess) return BehaviorTreeStatus.FAILURE;
        return BehaviorTreeStatus.RUNNING;
    }
}
