/*
 * Checks how ReddotAnalyzeSO flattens a red-dot tree into Paths, an ordered list, and DictCount, a
 * map from path to count. Small hand-built trees go through Analyse, covering a repeated run,
 * sibling nodes with equal names, a cycle and a missing root. The last case swaps the static
 * RedDotRoot, so it has to put it back.
 */
using Game.Tests.Support;
using TamselScript.RedDotAnalyze;

namespace Game.Tests.TamselScript.RedDotAnalyze;

public sealed class ReddotAnalyzeSOTests
{
    /// <summary>
    /// Children exposes the same list as Kids, so a node added after construction is seen by the
    /// walk; the cycle test relies on this.
    /// </summary>
    private sealed class Node(string name, int count, params Node[] children) : IRedDotNode
    {
        public string Name { get; } = name;
        public int Count { get; } = count;
        public List<IRedDotNode> Kids { get; } = new(children);
        public IReadOnlyList<IRedDotNode> Children => Kids;
    }

    [Fact]
    public void The_snapshot_lists_every_node_by_its_dotted_path_depth_first_with_its_count_and_a_second_run_is_not_doubled()
    {
        var root = new Node("R", 4, new Node("A", 2, new Node("C", 2)), new Node("B", 0));
        var asset = new ReddotAnalyzeSO();

        asset.Analyse(root);
        asset.Analyse(root);

        Assert.Equal(new[] { "R", "R.A", "R.A.C", "R.B" }, asset.Paths);
        Assert.Equal(new Dictionary<string, int> { ["R"] = 4, ["R.A"] = 2, ["R.A.C"] = 2, ["R.B"] = 0 }, asset.DictCount);
    }

    [Fact]
    public void Two_nodes_with_one_path_are_both_listed_and_the_later_count_stays()
    {
        var asset = new ReddotAnalyzeSO();
        // Both children give the path R.A: the list keeps two entries, while the map has one key,
        // holding 5 from the later node.
        asset.Analyse(new Node("R", 0, new Node("A", 1), new Node("A", 5)));
        Assert.Equal(new[] { "R", "R.A", "R.A" }, asset.Paths);
        Assert.Equal(5, asset.DictCount["R.A"]);
    }

    [Fact]
    public void A_tree_that_leads_back_to_a_node_above_is_recorded_once_and_reported()
    {
        using var log = new LogCapture();
        var a = new Node("A", 1);
        var root = new Node("R", 1, a);
        // The loop can only be closed here, since a node's children must exist before its
        // constructor runs.
        a.Kids.Add(root);
        var asset = new ReddotAnalyzeSO();

        asset.Analyse(root);

        Assert.Equal(new[] { "R", "R.A" }, asset.Paths);
        Assert.Contains(log.Lines, l => l.Contains("R.A leads back to R"));
    }

    [Fact]
    public void Without_a_red_dot_tree_the_lists_are_cleared_and_the_reason_logged()
    {
        using var log = new LogCapture();
        var asset = new ReddotAnalyzeSO();
        // Fills both collections first, so finding them empty later shows they were cleared.
        asset.Analyse(new Node("R", 1));
        var appTree = ReddotAnalyzeSO.RedDotRoot;
        ReddotAnalyzeSO.RedDotRoot = static () => null;
        // RedDotRoot is static and would stay null for later tests if Analyse threw, hence the
        // finally.
        try { asset.Analyse(); }
        finally { ReddotAnalyzeSO.RedDotRoot = appTree; }
        Assert.Empty(asset.Paths);
        Assert.Empty(asset.DictCount);
        Assert.Contains(log.Lines, l => l.Contains("no red-dot tree"));
    }
}
