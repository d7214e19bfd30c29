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

    public BehaviorTreeStatus Tick()
    {
        var s = Root.Tick();
        if (s != BehaviorTreeStatus.RUNNING) Reset();
        return s;
    }

    public void Reset()
    {
        Board.Clear();
        if (Positions.Count > 0)
        {
            var hasBorn = Positions.TryGetValue(BornPosKey, out var born);
            Positions.Clear();
            if (hasBorn) Positions[BornPosKey] = born;
        }
        Root.Reset();
    }
}
