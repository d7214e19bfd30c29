using TamselFramework;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.ItemModule.ItemWorld;

namespace Game.Tests.TamselScript.ItemModule;

public class DropHelperTests
{
    private static List<DropItemStruct> Parse(params string[] texts)
    {
        var list = new List<DropItemStruct>();
        foreach (var t in texts) DropHelper.ParseDropString(t, list);
        return list;
    }

    private static string Show(List<DropItemStruct> list) =>
        string.Join(" ", list.Select(e => $"({e.DropType}, {e.DropGroup}, {e.DropItemId}, {e.DropItemNum}, {e.DropItemProperty})"));

    /// <summary>Every draw of the true-random pool is <paramref name="draws"/>, in turn.</summary>
    private static void Pool(params int[] draws) =>
        TrueRandomPool.Set(Enumerable.Range(0, 1000).Select(i => draws[i % draws.Length]).ToArray());

    private static string Roll(string text)
    {
        var (items, equips, boxes) = DropHelper.RollDrops(Parse(text));
        return string.Join(" ", items.Select(i => $"{i.Key}x{i.Value}").Concat(equips.Select(e => $"equip{e.TemplateId}")).Concat(boxes.Select(b => $"box{b}")));
    }

    [Theory]
    [InlineData("1:(5,100,60|6,50,40)|2:(1001,1,100)", "(1, 1, 5, 100, 60) (1, 1, 6, 50, 40) (2, 2, 1001, 1, 100)")]
    [InlineData("1:(5,10)", "(1, 1, 5, 10, 0)")]
    [InlineData("1:(5,1,100)2:(6,1,100)", "(1, 1, 5, 1, 100)")]
    [InlineData("", "")]
    public void Drop_texts_parse_into_weighted_groups(string text, string expected) => Assert.Equal(expected, Show(Parse(text)));

    [Fact]
    public void No_list_or_an_empty_one_rolls_nothing()
    {
        using var w = new ItemWorld();
        foreach (var list in new[] { null, new List<DropItemStruct>() })
        {
            var (items, equips, boxes) = DropHelper.RollDrops(list);
            Assert.Equal((0, 0, 0), (items.Count, equips.Count, boxes.Count));
        }
    }

    [Fact]
    public void A_text_appended_to_a_list_numbers_its_groups_after_the_lists_own()
    {
        var list = Parse("1:(5,1,100)", "1:(6,1,100)");
        Assert.Equal("(1, 1, 5, 1, 100) (1, 2, 6, 1, 100)", Show(list));

        using var w = new ItemWorld();
        Assert.Equal("5x1 6x1", string.Join(" ", DropHelper.RollDrops(list).Items.Select(i => $"{i.Key}x{i.Value}")));
    }

    [Theory]
    // The draw r goes from 0 to 100; x = total / 100 * r; ties go to the earlier entry. The prefix is the type.
    [InlineData("1:(5,100,60|6,50,40)", 60, "5x100")]
    [InlineData("1:(5,100,60|6,50,40)", 61, "6x50")]
    [InlineData("1:(5,100,60|6,50,40)", 0, "5x100")]
    [InlineData("1:(5,100,60|6,50,40)", 100, "6x50")]
    [InlineData("1:(5,10,0|6,10,0)", 50, "")]
    [InlineData("1:(5,10,0|6,10,30|7,10,70)", 0, "6x10")]
    [InlineData("1:(5,10,0|6,10,30|7,10,70)", 31, "7x10")]
    [InlineData("1:(5,10)", 50, "")]
    [InlineData("1:(5,10,1)", 99, "5x10")]
    // weights 2 and 2 (total 4): r = 60 gives x = 2.4, past the first
    [InlineData("1:(5,1,2|6,1,2)", 60, "6x1")]
    // weight-1 entries count: total 2, r = 60 gives x = 1.2, past the first and onto the second
    [InlineData("1:(5,1,1|6,1,1)", 60, "6x1")]
    [InlineData("1:(5,1,1|6,1,1)", 50, "5x1")]
    // one entry of three (total 100): x = r; a pick ends the group's walk
    [InlineData("1:(5,1,20|6,1,30|7,1,50)", 21, "6x1")]
    [InlineData("1:(5,1,20|6,1,30|7,1,50)", 50, "6x1")]
    [InlineData("1:(5,1,20|6,1,30|7,1,50)", 51, "7x1")]
    [InlineData("1:(5,1,20|6,1,30|7,1,50)", 100, "7x1")]
    [InlineData("1:(5,1,20|6,1,0|7,1,80)", 21, "7x1")]
    // the top draw on totals that 15 / 100 * 100 rounds above: still the last entry
    [InlineData("1:(5,1,5|6,1,5|7,1,5)", 100, "7x1")]
    [InlineData("1:(5,1,10|6,1,20)|2:(8,1,100)", 100, "6x1 box8")]
    [InlineData("1:(5,1,100)|2:(1001,1,100)|2:(1001,5,100)|200:(20005,2,100)|1:(5,2,100)", 10, "5x3 20005x2 box1001")]
    public void A_group_yields_one_entry_by_its_share_of_the_groups_weight(string text, int draw, string expected)
    {
        using var w = new ItemWorld();
        Pool(draw);
        Assert.Equal(expected, Roll(text));
        // A kill's roll goes into kept results that held another kill's loot before: the same answer.
        DropHelper.ReturnRoll(DropHelper.RentRoll(Parse("1:(9,9,100)|2:(1009,1,100)")));
        Pool(draw);
        Assert.Equal(expected, Rented(text));
    }

    private static string Rented(string text)
    {
        var roll = DropHelper.RentRoll(Parse(text));
        try { return string.Join(" ", roll.Items.Select(i => $"{i.Key}x{i.Value}").Concat(roll.Equips.Select(e => $"equip{e.TemplateId}")).Concat(roll.Boxes.Select(b => $"box{b}"))); }
        finally { DropHelper.ReturnRoll(roll); }
    }

    [Fact]
    public void A_roll_rented_while_another_is_out_has_results_of_its_own()
    {
        using var w = new ItemWorld();
        var outer = DropHelper.RentRoll(Parse("1:(5,2,100)|2:(1001,1,100)"));
        // Granting the first kill's loot may lead to another roll before the first is handed back.
        var inner = DropHelper.RentRoll(Parse("1:(6,3,100)"));
        Assert.NotSame(outer, inner);
        Assert.Equal([(5, 2)], outer.Items.Select(i => (i.Key, i.Value)));
        Assert.Equal([1001], outer.Boxes);
        Assert.Equal([(6, 3)], inner.Items.Select(i => (i.Key, i.Value)));
        Assert.Empty(inner.Boxes);
        DropHelper.ReturnRoll(inner);
        DropHelper.ReturnRoll(outer);
        // Handed back empty: the next kill sees nothing of these.
        var next = DropHelper.RentRoll(null);
        Assert.True(next.Items.Count == 0 && next.Equips.Count == 0 && next.Boxes.Count == 0, "a rented roll of no list held earlier loot");
        DropHelper.ReturnRoll(next);
    }

    [Fact]
    public void With_a_seeded_source_the_shares_follow_the_weights_and_lone_entries_always_drop()
    {
        using var w = new ItemWorld();
        ItemTools.LocalRandom = new Random(1234);
        var list = Parse("1:(5,1,60|6,1,40)|1:(7,1,100)");
        var wood = 0;
        const int rolls = 2000;
        for (var i = 0; i < rolls; i++)
        {
            var items = DropHelper.RollDrops(list).Items;
            Assert.Equal(1, items[7]);
            Assert.Equal(1, items.GetValueOrDefault(5) + items.GetValueOrDefault(6));
            wood += items.GetValueOrDefault(5);
        }
        // 61 of the 101 draws (0 to 60) pick the first entry.
        Assert.InRange(wood / (double)rolls, 0.57, 0.64);
    }

    [Fact]
    public void Equipment_gems_and_boxes_come_from_their_services()
    {
        using var w = new ItemWorld();

        var (items, equips, boxes) = DropHelper.RollDrops(Parse($"100:(3,2,100)|101:({Sword},1,100)|300:({Gem},2,100)|2:(1005,4,100)|2:(1005,1,100)|9:(5,1,100)"));

        Assert.Empty(items);
        Assert.Equal(["903", "903", "7"], equips.Select(e => e.TemplateId.ToString()));
        // The item's own level, star (its level) and quality go onto a piece made from the item.
        Assert.Equal((3, 3, 2), (equips[2].Level, equips[2].Star, equips[2].Quality));
        Assert.Equal([Gem, Gem], w.Gems.Made);
        Assert.Equal([1005], boxes);
    }

    [Fact]
    public void Picking_from_a_group_reads_the_weights_as_percentages()
    {
        using var w = new ItemWorld();
        var list = Parse("1:(5,1,30|6,1,50)|2:(7,1,10)");

        Assert.Equal(default, DropHelper.PickFromGroup(list, 3));
        Assert.Equal(7, DropHelper.PickFromGroup(list, 2).DropItemId);
        Pool(30);
        Assert.Equal(5, DropHelper.PickFromGroup(list, 1).DropItemId);
        Pool(80);
        Assert.Equal(6, DropHelper.PickFromGroup(list, 1).DropItemId);
        // Past the group's weights: the first entry is answered.
        Pool(95);
        Assert.Equal(5, DropHelper.PickFromGroup(list, 1).DropItemId);
        // Later entries by their share, ties to the earlier one.
        var three = Parse("1:(5,1,30|6,1,50|7,1,20)");
        foreach (var (draw, id) in new[] { (31, 6), (80, 6), (81, 7), (100, 7) })
        {
            Pool(draw);
            Assert.Equal((draw, id), (draw, DropHelper.PickFromGroup(three, 1).DropItemId));
        }
        var four = Parse("1:(5,1,10|6,1,10|7,1,10|8,1,70)");
        Pool(25);
        Assert.Equal(7, DropHelper.PickFromGroup(four, 1).DropItemId);
        // Running off the end of the list starts again after the first candidate.
        var tail = Parse("1:(5,1,10|6,1,10)");
        Pool(95, 95);
        Assert.Equal(6, DropHelper.PickFromGroup(tail, 1).DropItemId);
    }

    [Fact]
    public void The_pool_is_read_in_turn_and_asked_for_again_at_its_end()
    {
        using var w = new ItemWorld();
        var asked = 0;
        TrueRandomPool.Source = _ => asked++;
        try
        {
            TrueRandomPool.Set(Enumerable.Range(0, 1000).Select(i => i % 101).ToArray());
            Assert.Equal([0, 1, 2], new[] { ItemTools.NextRandomPercent(), ItemTools.NextRandomPercent(), ItemTools.NextRandomPercent() });
            for (var i = 3; i < 1000; i++) ItemTools.NextRandomPercent();
            Assert.Equal(1, asked);
            Assert.Equal(0, ItemTools.NextRandomPercent());
        }
        finally
        {
            TrueRandomPool.Source = null;
        }
    }
}
