/*
 * Follows equipment from server answers and rolled drops into the store, and checks the guide's
 * notice, lease endings, count clamping and tool levels. The tests call ItemTools directly and
 * compare the calls that ItemWorld's equipment and world services record. Server answers start
 * from one shared JSON object, which each test clones before use.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Main;
using TamselScript.Data;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

/// <summary>Equipment by every road that grants it, the guide told of rewards, permanent privileges ending their leases, and the held-count edges.</summary>
public class ItemPathEdgeTests
{
    /// <summary>
    /// Each value in equips_dict is JSON text inside a string, not a nested object. The object is
    /// shared by the class, so tests pass a deep clone; one of them adds a key to its copy.
    /// </summary>
    private static readonly JsonObject SwordAnswer = new() { ["equips_dict"] = new JsonObject { ["a"] = """{"eid":1500,"templateId":7}""" } };

    [Fact]
    public void A_scene_missions_answer_puts_its_equipment_in_the_store_and_gives_no_box_besides()
    {
        // The mission row offers both a reward and box 1009, so the absence of a box call comes
        // from the equipment in the answer and not from a mission without a box.
        using var w = new ItemWorld(extraTables: (typeof(Sys_SceneMissionDBModel), [
            new Sys_SceneMissionEntity { Id = 2, MissionTypeName = "MissionNPC", Reward = "1:(1,50,100)", DropTreasureId = 1009 }]));
        ItemTools.CheckSceneMissionDrops(2, (JsonObject)SwordAnswer.DeepClone());
        Assert.Equal(["add 1500", "auto wear 1500"], w.Equip.Calls);
        Assert.DoesNotContain(w.World.Calls, c => c.StartsWith("box", StringComparison.Ordinal));
    }

    [Fact]
    public void Drops_rolled_with_their_boxes_put_the_equipment_in_the_store_and_make_the_boxes()
    {
        using var w = new ItemWorld();
        var drops = new List<DropItemStruct>();
        // Each group has a single entry of weight 100, so both drop whatever the draw is and the
        // test needs no fixed random pool.
        DropHelper.ParseDropString($"101:({Sword},1,100)|2:(1005,1,100)", drops);
        ItemTools.GrantDropsWithBoxes(drops, new Vector2(1, 2));
        Assert.Equal("add 1001|auto wear 1001", string.Join("|", w.Equip.Calls));
        Assert.Contains(w.World.Calls, c => c.StartsWith("box 1005", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_answer_tells_the_guide_what_came()
    {
        using var w = new ItemWorld();
        var answer = (JsonObject)SwordAnswer.DeepClone();
        // The item counts are also JSON text in a string, keyed by item id: 7 of item 1, which the
        // guide reports as 1x7.
        answer["item_dict"] = """{"1":7}""";
        ItemTools.GrantServerReward(answer);
        Assert.Equal(["1x7,equip1500"], w.Equip.Guided);
    }

    /// <summary>
    /// The combined privilege ends two leases, the axe's before the pickaxe's; the calls are
    /// compared in order.
    /// </summary>
    public static TheoryData<PrivilegeMgr.PrivilegeType, string[]> Leases => new()
    {
        { PrivilegeMgr.PrivilegeType.HAVE_DOG_FOREVER, [$"end lease {(int)LeaseKind.Pet} {PrivilegeMgr.DogHeroCard}"] },
        { PrivilegeMgr.PrivilegeType.HAVE_GOLD_AXE_FOREVER, [$"end lease {(int)LeaseKind.CollectTools} {PrivilegeMgr.GoldAxe}"] },
        { PrivilegeMgr.PrivilegeType.HAVE_GOLD_PICKAXE_FOREVER, [$"end lease {(int)LeaseKind.CollectTools} {PrivilegeMgr.GoldPickaxe}"] },
        { PrivilegeMgr.PrivilegeType.HAVE_GOLD_AXE_AND_PICKAXE,
            [$"end lease {(int)LeaseKind.CollectTools} {PrivilegeMgr.GoldAxe}", $"end lease {(int)LeaseKind.CollectTools} {PrivilegeMgr.GoldPickaxe}"] },
    };

    [Theory]
    [MemberData(nameof(Leases))]
    public void A_privilege_that_makes_a_rented_thing_permanent_ends_that_things_lease(PrivilegeMgr.PrivilegeType privilege, string[] calls)
    {
        using var w = new ItemWorld();
        ItemTools.EndPrivilegeLease(privilege);
        Assert.Equal(calls, w.World.Calls);
    }

    [Theory]
    // held, wanted -> the pair kept (none when nothing is held)
    [InlineData(0, 3, null)]
    [InlineData(1, 3, 1)]
    [InlineData(5, 3, 3)]
    public void A_wanted_count_is_kept_from_one_held_and_clamped_to_what_is_held(int held, int wanted, int? kept)
    {
        using var w = new ItemWorld();
        // Wood is granted only when some is held, so the zero case runs on a bag that never
        // received any.
        if (held > 0) w.Items.AddItemsSilently(new Dictionary<int, int> { [Wood] = held });
        var result = new List<(int ItemId, int Count)>();
        ItemTools.ClampToHeld([(Wood, wanted)], result);
        // With none held the pair is left out altogether and not kept with a count of 0. Otherwise
        // the smaller number wins: 1 held of 3 wanted keeps 1, 5 held keeps 3.
        Assert.Equal(kept is { } k ? [(Wood, k)] : [], result);
    }

    [Theory]
    // An axe (20) or a pickaxe (21) of exactly the star a tree or a stone needs is enough.
    [InlineData(20, 3, 3, 3)]
    [InlineData(21, 2, 2, 2)]
    [InlineData(21, 2, 1, -1)]
    public void A_tool_of_exactly_the_needed_star_is_enough(int kind, int required, int wornStar, int expected)
    {
        using var w = new ItemWorld();
        // The slot number is the tool kind minus 11, so kind 20 is worn in slot 9 and kind 21 in
        // slot 10. The answer is the worn star when it meets the need, and -1 when it falls short,
        // as with star 1 against 2.
        w.Equip.Worn[(ItemDefine.EquipSlot)(kind - 11)] = wornStar;
        Assert.Equal(expected, ItemTools.CollectToolLevel(kind, required));
    }
}
