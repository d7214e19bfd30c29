using TamselScript.RedDotAnalyze;

namespace TamselScript.UI;

/// <summary>
/// One node of the red-dot tree: a path segment, its count (for a node with children, the sum of theirs at the
/// last refresh), its children in creation order and its payload. Nodes are never removed.
/// </summary>
public sealed class RedDotNode<TPayload> : IRedDotNode where TPayload : new()
{
    private readonly List<RedDotNode<TPayload>> _children = new();

    public RedDotNode(string name) => Name = name;

    public string Name { get; }
    public int Count { get; private set; }
    public IReadOnlyList<RedDotNode<TPayload>> Children => _children;
    IReadOnlyList<IRedDotNode> IRedDotNode.Children => _children;
    public TPayload Payload { get; } = new();
    public bool IsDirty { get; set; }

    /// <summary>The node of the last segment, creating the missing ones; none when nothing is left after <paramref name="start"/>.</summary>
    public RedDotNode<TPayload>? FindOrCreate(string[] segments, int start)
    {
        if (start >= segments.Length) return null;
        var node = this;
        for (var i = start; i < segments.Length; i++)
        {
            var child = node.Child(segments[i]);
            if (child is null)
            {
                child = new RedDotNode<TPayload>(segments[i]);
                node._children.Add(child);
            }
            node = child;
        }
        return node;
    }

    /// <summary>The same walk as <see cref="FindOrCreate"/> without creating: none at the first missing segment.</summary>
    public RedDotNode<TPayload>? Find(string[] segments, int start)
    {
        if (start >= segments.Length) return null;
        var node = this;
        for (var i = start; i < segments.Length && node is not null; i++) node = node.Child(segments[i]);
        return node;
    }

    /// <summary>
    /// The node of a dotted path ("Setting.Mail") below this one, walked segment by segment as
    /// <see cref="FindOrCreate"/> walks the split path (every segment exact, an empty one too), without splitting it:
    /// only a missing node makes its name. With <paramref name="create"/> off, none at the first missing segment.
    /// </summary>
    public RedDotNode<TPayload>? AtPath(string path, bool create)
    {
        var node = this;
        var rest = path.AsSpan();
        while (true)
        {
            var dot = rest.IndexOf('.');
            var name = dot < 0 ? rest : rest[..dot];
            var child = node.Child(name);
            if (child is null)
            {
                if (!create) return null;
                child = new RedDotNode<TPayload>(name.ToString());
                node._children.Add(child);
            }
            node = child;
            if (dot < 0) return node;
            rest = rest[(dot + 1)..];
        }
    }

    /// <summary>Sets the count and marks the node dirty, changed or not.</summary>
    public void SetCount(int count)
    {
        Count = count;
        IsDirty = true;
    }

    /// <summary>Post-order: a parent's count becomes the sum of its children; dirty nodes join the list, children first.</summary>
    public void CollectDirty(List<RedDotNode<TPayload>> dirty)
    {
        if (_children.Count > 0)
        {
            var old = Count;
            var sum = 0;
            foreach (var child in _children)
            {
                child.CollectDirty(dirty);
                sum += child.Count;
            }
            Count = sum;
            if (sum != old) IsDirty = true;
        }
        if (IsDirty) dirty.Add(this);
    }

    private RedDotNode<TPayload>? Child(string name) => Child(name.AsSpan());

    private RedDotNode<TPayload>? Child(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
            if (name.SequenceEqual(child.Name)) return child;
        return null;
    }
}
