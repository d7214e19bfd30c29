using TamselFramework;

namespace TamselScript.Data;

/// <summary>The skill tree of a creature config (or of the weapon key that stands for the leading hero).</summary>
public sealed class SkillTree_RoleEntity : DataTableEntityBase
{
    [Column] public int Param1;
    /// <summary>"[from:to]" groups: "[101:(102,103)][(102,103):104]".</summary>
    [Column] public string TreeText = "";
}

public sealed class SkillTree_RoleDBModel : DataTableDBModelBase<SkillTree_RoleDBModel, SkillTree_RoleEntity>
{
    public override string DataTableName => "SkillTree_Role";

    /// <summary>Row id to its tree (rows with an empty tree text have none).</summary>
    public Dictionary<int, DataTableSkillTree> TreesById { get; } = new();

    public override void OnLoadListComplete()
    {
        TreesById.Clear();
        foreach (var row in m_List)
        {
            if (row.TreeText.Length == 0) continue;
            TreesById[row.Id] = this.Parse(row, nameof(row.TreeText), row.TreeText, ParseTree);
        }
    }

    protected override void TakeIndexes(SkillTree_RoleDBModel completed) => Refill(TreesById, completed.TreesById);

    /// <summary>
    /// Format J: a group with one from-id gives that node its children; a group with several from-ids adds a joint
    /// node needing all of them. The lists are strict integers; the first group's first id is the root.
    /// </summary>
    public static DataTableSkillTree ParseTree(string text)
    {
        var tree = new DataTableSkillTree();
        var first = true;
        foreach (var g in TableText.Brackets(text))
        {
            var from = TableText.StrictInts(g.Key.ToString());
            var to = TableText.StrictInts(g.Value.ToString());
            if (first) tree.RootId = from[0];
            first = false;
            if (from.Count == 1)
            {
                if (tree.Children.ContainsKey(from[0])) TableText.Suspect($"the node {from[0]} is given children twice");
                tree.Children[from[0]] = to.ConvertAll(id => new DataTableSkillTreeNode(id));
            }
            else tree.JointNodes.Add((from, new DataTableSkillTreeNode(to[0])));
        }
        return tree;
    }

    /// <summary>A node of a skill tree: a SkillTree_Params id.</summary>
    public sealed record DataTableSkillTreeNode(int SkillId);

    /// <summary>A parsed skill tree.</summary>
    public sealed class DataTableSkillTree
    {
        public int RootId;

        /// <summary>Node id to the nodes it unlocks on its own, in text order.</summary>
        public Dictionary<int, List<DataTableSkillTreeNode>> Children = new();

        /// <summary>Nodes that unlock once all their required nodes are taken, in text order.</summary>
        public List<(List<int> Required, DataTableSkillTreeNode Node)> JointNodes = new();

        /// <summary>
        /// The next candidates after taking <paramref name="nodeId"/>: its children, then (only with taken ids) every
        /// joint node that needs it and whose every required node is taken. A new list each call.
        /// </summary>
        public List<DataTableSkillTreeNode> GetNodes(int nodeId, ICollection<int>? takenIds)
        {
            var result = Children.TryGetValue(nodeId, out var children) ? new List<DataTableSkillTreeNode>(children) : new List<DataTableSkillTreeNode>();
            if (takenIds is null) return result;
            foreach (var (required, node) in JointNodes)
                if (required.Contains(nodeId) && required.TrueForAll(takenIds.Contains)) result.Add(node);
            return result;
        }
    }
}
