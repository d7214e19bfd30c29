namespace TamselScript.RedDotAnalyze;

/// <summary>One node of the red-dot tree as the statistics asset reads it: its name, its badge count and its children in order.</summary>
public interface IRedDotNode
{
    string Name { get; }
    int Count { get; }
    IReadOnlyList<IRedDotNode> Children { get; }
}
