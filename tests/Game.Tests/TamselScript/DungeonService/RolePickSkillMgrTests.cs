/*
 * Tests the roguelike skill offer with a fake team and small hand-written skill trees, without
 * starting a game. Most tests build a manager through Start, call GenerateCandidates, pick by
 * index, and then read the trees, the pick counts and the effects the fake team recorded.
 * Randomness comes from seeded Random instances, so a test either holds over many seeds or
 * searches for a seed that gives the offer it needs. Presets are handed over in the manager's own
 * Start call and are used up before the weighted draw begins.
 */
using R3;
using TamselScript.Data;
using TamselScript.DungeonService;
using RoleSkillTreeNode = TamselScript.DungeonService.RoleSkillTreeNode;

namespace Game.Tests.TamselScript.DungeonService;

public class RolePickSkillMgrTests
{
    /// <summary>
    /// TreeOf has no tree for this id, so the dog counts as a member but adds no candidate.
    /// </summary>
    private const int Dog = 9;

    /// <summary>
    /// Stands in for the team and logs each effect as text in call order. Dead and Levels stay open
    /// to change after the manager has started, which lets tests check that the manager reads them
    /// afresh.
    /// </summary>
    private sealed class Team(params int[] ids) : IRoguelikeTeam
    {
        public readonly HashSet<int> Dead = new();
        public readonly Dictionary<int, int> Levels = new();
        public IReadOnlyList<int> MemberIds => ids;
        public bool HasPetDog => ids.Contains(Dog);
        public bool IsAlive(int roleId) => !Dead.Contains(roleId);
        /// <summary>
        /// The default of 10 lies below the 20 that node 599 asks for and above the 0 of the other
        /// nodes.
        /// </summary>
        public int? LevelOf(int roleId) => Levels.TryGetValue(roleId, out var l) ? l : 10;
        public readonly List<string> Effects = new();
        public List<int> MainTeamConfigIds() => ids.ToList();
        public SkillTree_RoleDBModel.DataTableSkillTree? TreeOf(int roleId) => RolePickSkillMgrTests.TreeOf(roleId);
        public void ApplySkillTreeNode(RoleSkillTreeNode node) => Effects.Add("apply " + node);
        public void CastByCaptain(int skillId, int level) => Effects.Add("cast " + skillId);
        public void PrepareTeam() => Effects.Add("prepared");
    }


    /// <summary>
    /// The text lists each parent with its children: hero 1 gives [100:(101,102)][101:(110)], so
    /// 110 hangs under 101. Ids without a case, such as 7, 8 and the dog, have no tree.
    /// </summary>
    private static SkillTree_RoleDBModel.DataTableSkillTree? TreeOf(int hero) => hero switch
    {
        1 or 2 or 3 or 4 => SkillTree_RoleDBModel.ParseTree($"[{hero}00:({hero}01,{hero}02)][{hero}01:({hero}10)]"),
        5 => SkillTree_RoleDBModel.ParseTree("[500:(501,599)]"),
        _ => null,
    };

    /// <summary>Heroes 1-4: root n00, children n01 and n02 (weights 1 and 2), n01 unlocks n10; 102 is a one-off cast; 599 needs level 20.</summary>
    private static SkillTree_ParamsEntity ParamsOf(int id) => new SkillTree_ParamsEntity { Id = id, Weight = id % 10, RequiredLevel = id == 599 ? 20 : 0, EffectKind = id == 102 ? 1 : 0 };

    private static RolePickSkillMgr Start(Team team, int seed = 1)
    {
        var mgr = new RolePickSkillMgr(team, TreeOf, ParamsOf, new Random(seed));
        mgr.Start(team.MemberIds);
        return mgr;
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, Dog }, 3)]
    [InlineData(new[] { 1, 2 }, 2)]
    [InlineData(new[] { Dog }, 0)]
    [InlineData(new[] { 7, 8 }, 0)]
    public void The_draw_offers_one_per_hero_up_to_three_and_fewer_when_the_trees_run_short(int[] ids, int expected)
    {
        // The count must not depend on the seed. Distinct role ids prove that no hero fills two
        // slots while several can offer.
        for (var seed = 0; seed < 20; seed++)
        {
            var mgr = Start(new Team(ids), seed);
            mgr.GenerateCandidates();
            Assert.Equal(expected, mgr.Candidates.Count);
            Assert.Equal(expected, mgr.Candidates.Select(c => c.RoleId).Distinct().Count());
        }
    }

    [Fact]
    public void A_lone_hero_fills_the_slots_from_its_own_tree_without_repeating_a_skill()
    {
        var team = new Team(1, 2);
        var mgr = Start(team);
        // Hero 2 dies after the start, so the draw itself has to check who is alive. Hero 1 has
        // just 101 and 102 open, which leaves the third slot empty.
        team.Dead.Add(2);
        mgr.GenerateCandidates();
        Assert.Equal([101, 102], mgr.Candidates.Select(c => c.SkillId).Order());
    }

    [Fact]
    public void Heavier_nodes_are_drawn_more_often()
    {
        var picks = new Dictionary<int, int> { [101] = 0, [102] = 0 };
        // One first slot is counted per seed, as a lone hero's offer can hold both nodes. Node 102
        // should lead in about 400 * 2/3 = 267 draws, well inside the range checked below.
        for (var seed = 0; seed < 400; seed++)
        {
            var mgr = Start(new Team(1), seed);
            mgr.GenerateCandidates();
            picks[mgr.Candidates[0].SkillId]++;
        }
        // Weights 1 and 2: about a third and two thirds.
        Assert.InRange(picks[102], 220, 320);
    }

    [Fact]
    public void A_node_above_the_heroes_level_is_held_back()
    {
        var team = new Team(5, 1);
        // One level short of 20. Node 599 weighs 9 against 1 for 501, so twenty draws would hardly
        // miss it if the level were ignored.
        team.Levels[5] = 19;
        var mgr = Start(team);
        for (var i = 0; i < 20; i++)
        {
            mgr.GenerateCandidates();
            Assert.DoesNotContain(mgr.Candidates, c => c.SkillId == 599);
        }
        team.Levels[5] = 20;
        // The node sits in Available even while its level holds it back; only the level check
        // changes, and it reads the team's present level. Trees follow the member order, so index
        // 0 is hero 5.
        Assert.True(mgr.PassesLevel(mgr.Trees[0].Available.Single(n => n.SkillId == 599)));
    }

    [Fact]
    public void A_pick_learns_the_node_and_unlocks_its_children_while_a_cast_only_counts()
    {
        // Tries seeds until the wanted skill comes first, so the pick at index 0 is known. The
        // loop has no limit: a skill that can never be drawn would hang the test.
        RolePickSkillMgr Drawn(int skill)
        {
            for (var seed = 0; ; seed++)
            {
                var m = Start(new Team(1), seed);
                m.GenerateCandidates();
                if (m.Candidates[0].SkillId == skill) return m;
            }
        }
        var mgr = Drawn(101);
        mgr.PickCandidate(0);
        Assert.Equal([100, 101], mgr.Trees[0].Learned.Select(n => n.SkillId));
        // Learning 101 takes it out of the open nodes and adds its child 110, while its sibling
        // 102 stays open.
        Assert.Equal([102, 110], mgr.Trees[0].Available.Select(n => n.SkillId));
        Assert.Equal([101], mgr.PickedNodes.Select(n => n.SkillId));
        Assert.Null(mgr.PickCandidate(3));

        var cast = Drawn(102);
        cast.PickCandidate(0);
        Assert.Equal([(1, 1)], cast.PickCounts);
        Assert.Empty(cast.PickedNodes);
        Assert.Equal([100], cast.Trees[0].Learned.Select(n => n.SkillId));
    }

    [Fact]
    public void Presets_are_offered_first_then_the_weighted_draw_and_each_pick_reaches_the_team()
    {
        var team = new Team(1, 2);
        var mgr = new RolePickSkillMgr(team, TreeOf, ParamsOf, new Random(1));
        // The outer list holds draws and the inner one a draw's offers. With one preset draw
        // given, the second GenerateCandidates falls through to the weighted draw.
        mgr.Start(team.MemberIds, [[new RoleSkillTreeNode(1, 101, 1f), new RoleSkillTreeNode(2, 201, 1f)]]);
        mgr.GenerateCandidates();
        Assert.True(mgr.UsingPresets);
        Assert.Equal([101, 201], mgr.Candidates.Select(c => c.SkillId));
        mgr.PickCandidate(0);
        Assert.Equal(["apply 1:101"], team.Effects);
        // The tree learned its own 101 for the preset pick, so 110 is open now.
        Assert.Contains(mgr.Trees[0].Available, n => n.SkillId == 110);
        mgr.GenerateCandidates();
        Assert.False(mgr.UsingPresets);
        Assert.Equal(2, mgr.Candidates.Count);
    }

    [Fact]
    public void An_instant_node_is_cast_by_the_captain_and_counted_but_not_learned()
    {
        var team = new Team(1);
        var mgr = Start(team);
        // Added by hand, so the test needs no lucky draw; the pick then takes the last index.
        mgr.Candidates.Add(new RoleSkillTreeNode(1, 102, 2f));
        mgr.PickCandidate(mgr.Candidates.Count - 1);
        // The captain is handed 0, not the node id 102: ParamsOf sets no skill to cast, only id,
        // weight, level and effect kind.
        Assert.Equal(["cast 0"], team.Effects);
        Assert.Empty(mgr.PickedNodes);
        Assert.Equal([(1, 1)], mgr.PickCounts);
    }

    [Fact]
    public void Each_draw_signals_ready_once_after_its_candidates_and_each_added_candidate_is_told()
    {
        var team = new Team(1, 2, 3);
        var mgr = new RolePickSkillMgr(team, TreeOf, ParamsOf, new Random(1));
        mgr.Start(team.MemberIds, [[new RoleSkillTreeNode(1, 101, 1f)]]);
        var seen = new List<string>();
        using var ready = mgr.CandidatesReady.Where(v => v).Subscribe(_ => seen.Add("ready " + mgr.Candidates.Count));
        // Skip(1) drops the value replayed on subscribing, so just later additions are logged. The
        // candidate count in each entry shows whether the signal came before or after the list
        // grew.
        using var added = mgr.CandidateAdded.Skip(1).Subscribe(v => seen.Add("added " + v + " " + mgr.Candidates.Count));
        // The preset offer is ready at once, without added signals; then a weighted draw of three.
        _ = mgr.GenereteCandidates();
        mgr.PickCandidate(0);
        _ = mgr.GenereteCandidates();
        Assert.Equal(["ready 1", "added True 1", "added True 2", "added True 3", "ready 3"], seen);
        Assert.False(mgr.CandidatesReady.Value);
    }
}
