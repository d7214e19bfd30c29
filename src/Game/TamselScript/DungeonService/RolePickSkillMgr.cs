using Main;
using TamselFramework;
using TamselScript.Data;
using static TamselScript.Data.SkillTree_RoleDBModel;

namespace TamselScript.DungeonService;

/// <summary>
/// The buff candidates of a roguelike run: one skill tree per team hero, up to three candidates drawn by weight
/// (one per hero while every represented hero still has nodes, never the same skill twice), and the picks.
/// </summary>
public sealed class RolePickSkillMgr(IRoguelikeTeam team, Func<int, DataTableSkillTree?> treeOf, Func<int, SkillTree_ParamsEntity?> paramsOf, Random random)
{
    public const int MaxCandidates = 3;

    public List<(int RoleId, int Count)> PickCounts { get; } = new();
    public List<RoleSkillTree> Trees { get; } = new();
    public List<RoleSkillTreeNode> PickedNodes { get; } = new();
    public List<RoleSkillTreeNode> Candidates { get; } = new();

    private float WeightOf(int skillId) => paramsOf(skillId)?.Weight ?? 0f;

    public void Start(IEnumerable<int> roleIds)
    {
        PickCounts.Clear();
        Trees.Clear();
        PickedNodes.Clear();
        foreach (var id in roleIds)
        {
            var tree = new RoleSkillTree();
            tree.Init(id, treeOf(id), WeightOf);
            Trees.Add(tree);
        }
    }

    /// <summary>A node passes when it needs no level, its hero is not in the team or has no record, or the hero is level enough.</summary>
    public bool PassesLevel(RoleSkillTreeNode node)
    {
        var need = paramsOf(node.SkillId)?.Param1 ?? 0;
        if (need == 0 || !team.MemberIds.Contains(node.RoleId)) return true;
        return team.LevelOf(node.RoleId) is not { } level || level >= need;
    }

    private bool Skipped(RoleSkillTree tree) => team.MemberIds.Contains(tree.RoleId) && !team.IsAlive(tree.RoleId);

    public void GenerateCandidates()
    {
        Candidates.Clear();
        var count = Math.Min(team.MemberIds.Count - (team.HasPetDog ? 1 : 0), MaxCandidates);
        var weighted = new List<(RoleSkillTreeNode Node, float Weight)>();
        while (Candidates.Count < count)
        {
            weighted.Clear();
            foreach (var tree in Trees)
            {
                if (Skipped(tree) || Candidates.Exists(c => c.RoleId == tree.RoleId)) continue;
                foreach (var node in tree.Available)
                    if (PassesLevel(node)) weighted.Add((node, node.Weight));
            }
            if (weighted.Count == 0)
                foreach (var tree in Trees)
                {
                    if (Skipped(tree)) continue;
                    foreach (var node in tree.Available)
                        if (!Candidates.Exists(c => c.SkillId == node.SkillId) && PassesLevel(node)) weighted.Add((node, node.Weight));
                }
            if (weighted.Count == 0) break;
            Candidates.Add(PickByWeight(weighted, random));
        }
    }

    /// <summary>A target of sum/100 × a random 0..100 walked down the list; all weights 0 take the first.</summary>
    public static RoleSkillTreeNode PickByWeight(List<(RoleSkillTreeNode Node, float Weight)> list, Random random)
    {
        var sum = list.Sum(p => p.Weight);
        var target = sum / 100f * random.Next(0, 101);
        foreach (var (node, weight) in list)
        {
            if (weight >= target) return node;
            target -= weight;
        }
        return list[^1].Node;
    }

    /// <summary>Applies the candidate at an index; answers the picked node, or none for an index out of range.</summary>
    public RoleSkillTreeNode? PickCandidate(int index)
    {
        if (index < 0 || index >= Candidates.Count)
        {
            GameEntry.LogError(LogCategory.Dungeon, "out of range");
            return null;
        }
        var node = Candidates[index];
        var at = PickCounts.FindIndex(p => p.RoleId == node.RoleId);
        if (at >= 0)
        {
            var was = PickCounts[at].Count;
            PickCounts.RemoveAt(at);
            PickCounts.Add((node.RoleId, was + 1));
        }
        else PickCounts.Add((node.RoleId, 1));
        if ((paramsOf(node.SkillId)?.EffectKind ?? 0) != 0) return node;
        PickedNodes.Add(node);
        Trees.Find(t => t.RoleId == node.RoleId)?.Learn(node, treeOf(node.RoleId), WeightOf);
        return node;
    }
}
