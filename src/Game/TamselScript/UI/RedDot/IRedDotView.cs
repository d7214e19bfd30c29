namespace TamselScript.UI;

/// <summary>A badge bound to a node of the red-dot tree.</summary>
public interface IRedDotView
{
    string Path { get; }

    /// <summary>The count read at the last refresh.</summary>
    int Count { get; }

    /// <summary>Reads the node's count again and shows or hides the dot.</summary>
    void Refresh();
}
