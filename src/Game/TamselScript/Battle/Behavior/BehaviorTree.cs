using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// A built tree: its root, the object board (text → any value; a key present with an empty value differs from a
/// missing one) and the position board. When a tick of the root finishes (success or failure), both boards are
/// cleared except the born position, and every node is reset.
/// </summary>
public sealed class BehaviorTree
{
    public const string BornPosKey = "AI.BornPos";

    public BehaviorTree(BehaviorNode root, Dictionary<string, object?> board, Dictionary<string, Vector3> positions)
    {
        Root = root;
        Board = board;
        Positions = positions;
    }

    public BehaviorNode Root { get; }
    public Dictionary<string, object?> Board { get; }
    public Dictionary<string, Vector3> Positions { get; }
    public int LineCount { get; internal set; }
    /// <summary>The script text the tree was built from.</summary>
    public string? Script { get; internal set; }

    /// <summary>
    /// The tree as it was built, for another creature: both boards empty, every node restored (see
    /// <see cref="BehaviorNode.Restore"/>) and every leaf bound to the creature and world; null ones leave it bound to none.
    /// </summary>
    public void Rebind(IBehaviorActor actor, IBehaviorWorld world)
    {
        ClearBoard();
        Positions.Clear();
        // Not through Reset: a node's reset may act on the creature it serves, and it serves none or the old one here.
        Root.Restore();
        Bind(Root, actor, world);
    }

    private static void Bind(BehaviorNode node, IBehaviorActor actor, IBehaviorWorld world)
    {
        if (node is BehaviorLeaf leaf) leaf.Bind(actor, world);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Bind(children[i], actor, world);
    }

    /// <summary>Inside <see cref="Tick"/>: a tree let go by a leaf's doing is not kept for another creature.</summary>
    public bool IsTicking { get; private set; }

    public BehaviorTreeStatus Tick()
    {
        IsTicking = true;
        try
        {
            var s = Root.Tick();
            if (s != BehaviorTreeStatus.RUNNING) Reset();
            return s;
        }
        finally { IsTicking = false; }
    }

    private void ClearBoard()
    {
        if (Board is BehaviorBoard kept) kept.ClearKeepingHolders();
        else Board.Clear();
    }

    public void Reset()
    {
        ClearBoard();
        if (Positions.Count > 0)
        {
            var hasBorn = Positions.TryGetValue(BornPosKey, out var born);
            Positions.Clear();
            if (hasBorn) Positions[BornPosKey] = born;
        }
        Root.Reset();
    }
}
