namespace TamselScript.Battle;

/// <summary>Ticks its children from the first every tick, until one does not succeed.</summary>
public sealed class SequenceNode : BehaviorNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var s = children[i].Tick();
            if (s != BehaviorTreeStatus.SUCCESS) return s;
        }
        return BehaviorTreeStatus.SUCCESS;
    }
}
