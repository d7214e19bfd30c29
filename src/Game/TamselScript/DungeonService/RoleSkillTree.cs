using static TamselScript.Data.SkillTree_RoleDBModel;

namespace TamselScript.DungeonService;

/// <summary>One hero's skill tree for a run: the root and the learned nodes, and the nodes that may be offered next.</summary>
public sealed class RoleSkillTree
{
    public int RoleId { get; private set; }
    public List<RoleSkillTreeNode> Learned { get; } = new();
    public List<RoleSkillTreeNode> Available { get; } = new();
    public RoleSkillTreeNode? Root { get; private set; }

    /// <param name="tree">The hero's tree; none leaves it empty (the hero offers nothing).</param>
    public void Init(int roleId, DataTableSkillTree? tree, Func<int, float> weightOf)
    {
        RoleId = roleId;
        Learned.Clear();
        Available.Clear();
        Root = null;
        if (tree is null) return;
        Root = new RoleSkillTreeNode(roleId, tree.RootId, 0f);
        Learned.Add(Root);
        foreach (var child in tree.GetNodes(tree.RootId, null)) Available.Add(new RoleSkillTreeNode(roleId, child.SkillId, weightOf(child.SkillId)));
    }

    /// <summary>Learns a node and offers what it unlocks (a node reachable twice may be listed twice).</summary>
    public void Learn(RoleSkillTreeNode node, DataTableSkillTree? tree, Func<int, float> weightOf)
    {
        Learned.Add(node);
        Available.Remove(node);
        if (tree is null) return;
        var learned = Learned.Select(n => n.SkillId).ToList();
        foreach (var next in tree.GetNodes(node.SkillId, learned)) Available.Add(new RoleSkillTreeNode(RoleId, next.SkillId, weightOf(next.SkillId)));
    }
}
