namespace TamselScript.Battle;

/// <summary>A sequence that resumes at the child it stopped at; after the last success it stays done until reset.</summary>
public sealed class SequenceMemNode : BehaviorNode
{
    public int Index { get; private set; }

    protected override BehaviorTreeStatus OnUpdate()
    {
        var children = Children;
        while (Index < children.Count)
        {
            var s = children[Index].Tick();
            if (s != BehaviorTreeStatus.SUCCESS) return s;
            Index++;
        }
        return BehaviorTreeStatus.SUCCESS;
    }

    protected override void OnRestore() => Index = 0;

    public override bool Reset()
    {
        Index = 0;
        return base.Reset();
    }
}
