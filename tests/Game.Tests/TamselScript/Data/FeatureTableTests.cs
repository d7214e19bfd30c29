/*
 * Checks the tables behind several game features by loading small sets of rows and reading the
 * parsed values and the indexes built from them. Two kinds of bad data are told apart: malformed
 * triggers, prices and tree texts throw during loading even without a content check, while lists
 * without proper brackets simply come out null or empty. The skill tree tests go furthest,
 * following a text from its groups to the nodes that can be taken next.
 */
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

// Pushed packs, red dots, rentals, gossip and skill trees.
public class FeatureTableTests
{
    [Fact]
    public void Packs_are_listed_under_each_behaviour_they_name_and_the_last_pack_of_a_product_wins()
    {
        // Pack 1 names behaviour 5 twice and is listed twice. Packs 1 and 2 share product 900, so
        // the later one replaces the first in that index. Pack 3 has no brackets, so its list is
        // null and it appears under no behaviour.
        var t = Load<PushPackDBModel>(
            new PushPackEntity { Id = 1, TriggerBehaviours = "(5,5)", StoreItemId = 900, ShowMode = 1 },
            new PushPackEntity { Id = 2, TriggerBehaviours = "(5,6)", StoreItemId = 900 },
            new PushPackEntity { Id = 3, TriggerBehaviours = "5,6", StoreItemId = 901 });
        Assert.Equal(new[] { 1, 1, 2 }, t.PacksByBehaviour[5].Select(p => p.Id));
        Assert.Equal(2, t.PackByStoreItem[900].Id);
        Assert.Null(t.Get(3)!.TriggerBehaviourList);
        Assert.True(t.Get(1)!.IsInstant());
        Assert.False(t.Get(2)!.IsInstant());
    }

    [Fact]
    public void Behaviours_feed_the_form_or_draw_map_of_their_kind()
    {
        // The first number of a trigger selects the map and the second becomes its key, with the
        // row id as value. Kind 3 enters neither map, and an empty text reads as (0, 0).
        var t = Load<PushPack_BehaviourDBModel>(
            new PushPack_BehaviourEntity { Id = 1, Trigger = "(1,40)" }, new PushPack_BehaviourEntity { Id = 2, Trigger = "(2,1001)" },
            new PushPack_BehaviourEntity { Id = 3, Trigger = "(3,7)" }, new PushPack_BehaviourEntity { Id = 4, Trigger = "" });
        Assert.Equal(1, t.FormTriggers[40]);
        Assert.Equal(2, t.DrawTriggers[1001]);
        Assert.Single(t.FormTriggers);
        Assert.Single(t.DrawTriggers);
        Assert.Equal((0, 0), t.Get(4)!.TriggerPair);
    }

    /// <summary>
    /// In the first case two rows claim form 40, which a map with one row per key cannot hold. In
    /// the second a lone number lacks the key, and the valid second row does not save the table.
    /// </summary>
    [Theory]
    [InlineData("(1,40)", "(1,40)", "already fires on 40")]
    [InlineData("(1)", "(2,3)", "needs 2 parts")]
    public void A_behaviour_data_error_fails_the_table(string first, string second, string reason)
    {
        var e = Assert.Throws<DataTableFormatException>(() => Load<PushPack_BehaviourDBModel>(
            new PushPack_BehaviourEntity { Id = 1, Trigger = first }, new PushPack_BehaviourEntity { Id = 2, Trigger = second }));
        Assert.Contains(reason, e.Message);
        Assert.Equal("Trigger", e.Column);
    }

    [Fact]
    public void Red_dot_checks_give_event_ids_and_node_keys()
    {
        // Event ids need an opening bracket before a closing one; the bare 102 and the reversed
        // ")3(" both give an empty array, not null.
        var t = Load<RedDot_CheckDBModel>(
            new RedDot_CheckEntity { Id = 101, NodeKey = "Hero", EventText = "(102,103)" }, new RedDot_CheckEntity { Id = 102, NodeKey = "Bag", EventText = "102" },
            new RedDot_CheckEntity { Id = 103, NodeKey = "Camp", EventText = ")3(" });
        Assert.Equal(new[] { 102, 103 }, t.Get(101)!.EventIds);
        Assert.Empty(t.Get(102)!.EventIds);
        Assert.Empty(t.Get(103)!.EventIds);
        // The hero id is appended to the key "Hero" after a dot, giving each hero its own node.
        Assert.Equal("Hero.1201", t.GetHeroUpgradeNodeKey(1201));
        using var log = new LogCapture();
        Assert.Null(t.GetNodeKey(130));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_rental_price_is_its_last_group_and_a_short_group_fails()
    {
        // Each group overwrites the one before, so (2,3,0) remains. All three parts are required,
        // and (1,5) fails the load.
        Assert.Equal((2, 3, 0), Load<Rent_ConfigDBModel>(new Rent_ConfigEntity { Id = 1, PriceText = "(1,5,0)(2,3,0)" }).Get(1)!.Price);
        Assert.Throws<DataTableFormatException>(() => Load<Rent_ConfigDBModel>(new Rent_ConfigEntity { Id = 1, PriceText = "(1,5)" }));
    }

    [Fact]
    public void Gossip_is_grouped_with_weights_and_intervals_in_seconds()
    {
        var t = Load<Role_GossipDBModel>(
            new Role_GossipEntity { Id = 1, Group = 1, Weight = 50, Interval = 250 }, new Role_GossipEntity { Id = 2, Group = 1, Weight = 150 });
        // Intervals and weights are stored in hundredths: 250 becomes 2.5 seconds, and weights 50
        // and 150 become 0.5 and 1.5. The weights of a group need not add up to 1.
        Assert.Equal(2.5f, t.Get(1)!.IntervalSeconds);
        Assert.Equal(new[] { (1, 0.5f), (2, 1.5f) }, t.GetByRole(1)!.Select(p => (p.Id, p.Weight)));
        Assert.Null(t.GetByRole(7));
    }

    private static SkillTree_RoleDBModel.DataTableSkillTree Tree(string text) =>
        Load<SkillTree_RoleDBModel>(new SkillTree_RoleEntity { Id = 1, TreeText = text }).TreesById[1];

    [Fact]
    public void A_tree_gives_children_then_joint_nodes_whose_requirements_are_all_taken()
    {
        // A single id before the colon lists that node's children. A bracketed list before the
        // colon makes a joint node: 104 requires both 102 and 103.
        var tree = Tree("[101:(102,103)][(102,103):104]");
        Assert.Equal(101, tree.RootId);
        Assert.Equal(new[] { 102, 103 }, tree.GetNodes(101, null).Select(n => n.SkillId));
        // From 102, joint node 104 is withheld while 103 is not taken; once all its requirements
        // are in the list it appears. With null as the taken list no joint node is given, though
        // plain children are.
        Assert.Empty(tree.GetNodes(102, new[] { 101, 102 }));
        Assert.Equal(new[] { 104 }, tree.GetNodes(102, new[] { 101, 102, 103 }).Select(n => n.SkillId));
        Assert.Empty(tree.GetNodes(102, null));
    }

    [Fact]
    public void A_later_group_of_a_node_replaces_its_children_and_a_text_without_groups_is_an_empty_tree()
    {
        // The second group for node 1 replaces the first, so child 2 is gone rather than merged
        // with 3 and 4.
        Assert.Equal(new[] { 3, 4 }, Tree("[1:2][1:(3,4)]").Children[1].Select(n => n.SkillId));
        var empty = Tree("none");
        Assert.Equal((0, 0, 0), (empty.RootId, empty.Children.Count, empty.JointNodes.Count));
        // A row with no tree text gets no entry at all, unlike the text "none", which gets an
        // empty tree with root 0. Look up by id with care.
        Assert.False(Load<SkillTree_RoleDBModel>(new SkillTree_RoleEntity { Id = 2 }).TreesById.ContainsKey(2));
    }

    /// <summary>
    /// The three texts fail for different reasons: a child that is no number, a group without a
    /// colon, and a joint group that names no node.
    /// </summary>
    [Theory]
    [InlineData("[1:x]")]
    [InlineData("[12]")]
    [InlineData("[(1,2):]")]
    public void A_tree_data_error_fails_the_table(string text) =>
        Assert.Equal("TreeText", Assert.Throws<DataTableFormatException>(() => Tree(text)).Column);
}
