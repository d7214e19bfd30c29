using Main;
using R3;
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
    /// <summary>The Sys_Icon of each card quality, 1 to 4.</summary>
    public static readonly int[] QualityIcons = [29991, 29992, 29993, 29994];

    /// <summary>The icon of a card quality; 0 outside 1 to 4.</summary>
    public static int QualityIcon(int quality) => quality is >= 1 and <= 4 ? QualityIcons[quality - 1] : 0;

    public List<(int RoleId, int Count)> PickCounts { get; } = new();
    public List<RoleSkillTree> Trees { get; } = new();
    public List<RoleSkillTreeNode> PickedNodes { get; } = new();
    public List<RoleSkillTreeNode> Candidates { get; } = new();
    /// <summary>The guided run's fixed offers, one list per pick; none in other runs.</summary>
    public List<List<RoleSkillTreeNode>>? PresetTrees { get; private set; }
    public List<RoleSkillTreeNode> PresetPicks { get; } = new();
    /// <summary>The current candidates are a preset offer.</summary>
    public bool UsingPresets { get; private set; }
    /// <summary>Told true after each candidate the draw adds, even when it already was true.</summary>
    public ReactiveProperty<bool> CandidateAdded { get; } = new(false);
    /// <summary>Turns true and at once false again when a draw has ended: a draw's listeners filter for true.</summary>
    public ReactiveProperty<bool> CandidatesReady { get; } = new(false);

    private float WeightOf(int skillId) => paramsOf(skillId)?.Weight ?? 0f;

    public void Start(IEnumerable<int> roleIds, List<List<RoleSkillTreeNode>>? presets = null)
    {
        PickCounts.Clear();
        Trees.Clear();
        PickedNodes.Clear();
        PresetPicks.Clear();
        PresetTrees = null;
        UsingPresets = false;
        foreach (var id in roleIds)
        {
            var tree = new RoleSkillTree();
            tree.Init(id, treeOf(id), WeightOf);
            Trees.Add(tree);
        }
        PresetTrees = presets;
    }

    /// <summary>A node passes when it needs no level, its hero is not in the team or has no record, or the hero is level enough.</summary>
    public bool PassesLevel(RoleSkillTreeNode node)
    {
        var need = paramsOf(node.SkillId)?.RequiredLevel ?? 0;
        if (need == 0 || !team.MemberIds.Contains(node.RoleId)) return true;
        return team.LevelOf(node.RoleId) is not { } level || level >= need;
    }

    private bool Skipped(RoleSkillTree tree) => team.MemberIds.Contains(tree.RoleId) && !team.IsAlive(tree.RoleId);

    /// <summary>
    /// The awaitable draw the choice form starts: it completes at once, the candidates reaching the listeners of
    /// <see cref="CandidatesReady"/> before it returns.
    /// </summary>
    public Task GenereteCandidates()
    {
        GenerateCandidates();
        return Task.CompletedTask;
    }

    public void GenerateCandidates()
    {
        Candidates.Clear();
        CandidatesReady.Value = false;
        UsingPresets = false;
        if (PresetTrees is { Count: > 0 } presets && PresetPicks.Count < presets.Count)
        {
            UsingPresets = true;
            Candidates.AddRange(presets[PresetPicks.Count].Take(MaxCandidates));
        }
        else Draw();
        CandidatesReady.Value = true;
        CandidatesReady.Value = false;
    }

    private void Draw()
    {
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
            if (CandidateAdded.Value) CandidateAdded.ForceNotify();
            else CandidateAdded.Value = true;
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
        var row = paramsOf(node.SkillId);
        var kind = row?.EffectKind ?? 0;
        if (kind == 1) team.CastByCaptain(row!.TargetSkillId, 1);
        if (kind != 0) return node;
        PickedNodes.Add(node);
        var tree = Trees.Find(t => t.RoleId == node.RoleId);
        if (UsingPresets)
        {
            // The preset offers are not the tree's own nodes: the tree first learns its nodes matching the preset picks.
            PresetPicks.Add(node);
            if (tree is not null)
                foreach (var earlier in PresetPicks)
                    if (earlier.RoleId == node.RoleId && tree.Available.Find(n => n.SkillId == earlier.SkillId) is { } match)
                        tree.Learn(match, treeOf(node.RoleId), WeightOf);
        }
        tree?.Learn(node, treeOf(node.RoleId), WeightOf);
        team.ApplySkillTreeNode(node);
        return node;
    }
}
