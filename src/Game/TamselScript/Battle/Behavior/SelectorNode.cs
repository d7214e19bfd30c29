namespace TamselScript.Battle;

/// <summary>Answers the first child answer that is not a failure.</summary>
public sealed class SelectorNode : BehaviorNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var s = children[i].Tick();
            if (s != BehaviorTreeStatus.FAILURE) return s;
        }
        return BehaviorTreeStatus.FAILURE;
    }
}
