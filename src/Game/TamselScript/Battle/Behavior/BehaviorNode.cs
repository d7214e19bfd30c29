namespace TamselScript.Battle;

/// <summary>
/// A node of a behaviour tree. Composites tick their children; leaves act on the tree's creature. A composite's
/// <see cref="Status"/> is the answer of the child it ticked last.
/// </summary>
public abstract class BehaviorNode
{
    // Made with the first child: most nodes of a tree are leaves.
    private List<BehaviorNode>? _children;

    public string Name { get; internal set; } = "";
    public BehaviorTreeStatus Status { get; protected set; } = BehaviorTreeStatus.FAILURE;
    public IReadOnlyList<BehaviorNode> Children => (IReadOnlyList<BehaviorNode>?)_children ?? [];

    public void AddChild(BehaviorNode child) => (_children ??= new()).Add(child);

    /// <summary>The script's word of a leaf ("Monster.Idle"); null for composites.</summary>
    public string? LeafWord { get; internal set; }

    /// <summary>The name of the shipped script the node was built from; null for a tree built from a loose text.</summary>
    public string? ScriptName { get; internal set; }

    public BehaviorTreeStatus Tick()
    {
        if (LeafWord is not null && BattleKindRecorder.Current is not null) BattleKindRecorder.RecordLeaf(ScriptName, LeafWord);
        Status = OnUpdate();
        return Status;
    }

    protected abstract BehaviorTreeStatus OnUpdate();

    /// <summary>
    /// Back to the state the node was built in, for a tree worn by another creature: besides what <see cref="Reset"/>
    /// clears, what a node keeps from one tick to the next (counters, timers, a way planned). Children first.
    /// </summary>
    public void Restore()
    {
        if (_children is not null)
            for (var i = 0; i < _children.Count; i++) _children[i].Restore();
        Status = BehaviorTreeStatus.FAILURE;
        OnRestore();
    }

    /// <summary>The node's own part of <see cref="Restore"/>: every field a tick writes, to its built value.</summary>
    protected virtual void OnRestore() { }

    /// <summary>Back to the node's first state; children first.</summary>
    public virtual bool Reset()
    {
        if (_children is not null)
            for (var i = 0; i < _children.Count; i++) _children[i].Reset();
        return true;
    }
}
