using Engine.Assets;
using Engine.Logging;

namespace TamselScript.RedDotAnalyze;

/// <summary>
/// A developer asset: on request it takes a snapshot of the red-dot tree, every node by its dotted path
/// ("Root.Store.Pack") with its current count, so the badge state can be inspected. No game flow uses it.
/// </summary>
public sealed class ReddotAnalyzeSO : SettingsAsset
{
    /// <summary>The red-dot system's root node; none until the red-dot system has built its tree.</summary>
    public static Func<IRedDotNode?> RedDotRoot { get; set; } = [Main.StandIn] static () => null;

    /// <summary>The dotted paths in visiting order (depth first, a node before its children).</summary>
    public List<string> Paths { get; } = new();

    /// <summary>The count of each path; of two nodes with the same path the later one's count stays.</summary>
    public Dictionary<string, int> DictCount { get; } = new(StringComparer.Ordinal);

    public void Analyse() => Analyse(RedDotRoot());

    /// <summary>Records the tree from <paramref name="root"/>, whose path is its own name.</summary>
    public void Analyse(IRedDotNode? root)
    {
        Paths.Clear();
        DictCount.Clear();
        if (root is null)
        {
            EngineLog.Warning($"{nameof(ReddotAnalyzeSO)}: there is no red-dot tree to analyse.");
            return;
        }
        Record(root, root.Name, new HashSet<IRedDotNode>(ReferenceEqualityComparer.Instance));
    }

    private void Record(IRedDotNode node, string path, HashSet<IRedDotNode> onPath)
    {
        Paths.Add(path);
        DictCount[path] = node.Count;
        onPath.Add(node);
        foreach (var child in node.Children)
        {
            if (child is null) continue;
            // A tree built from a bad table could lead back to a node above: record the loop once, not forever.
            if (onPath.Contains(child))
            {
                EngineLog.Warning($"{nameof(ReddotAnalyzeSO)}: {path} leads back to {child.Name}; that branch is not followed.");
                continue;
            }
            Record(child, path + "." + child.Name, onPath);
        }
        onPath.Remove(node);
    }

    public void OnEnable() => EngineLog.Info($"{nameof(ReddotAnalyzeSO)} {Name}: OnEnable");

    public void OnDisable() => EngineLog.Info($"{nameof(ReddotAnalyzeSO)} {Name}: OnDisable");
}
