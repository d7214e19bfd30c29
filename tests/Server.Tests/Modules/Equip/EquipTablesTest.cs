/*
 * Tests how the equip tables are turned into rules: templates, upgrade costs, the creation level
 * ceiling, gem merges and enchantment copies. The first test loads tables with EquipTables.Load;
 * the tests of single rules pass small tab-separated texts to the Read helper, which parses them
 * in memory. No server is started, and the tests share no state.
 */
using System.Text;
using Server.Modules;
using Server.Modules.Gem;
using Server.Modules.Equip;

namespace Server.Tests.Modules.Equip;

public sealed class EquipTablesTest
{
    [Fact]
    public void The_authored_tables_give_the_rules_their_templates_costs_products_and_gem_merges()
    {
        var tables = EquipTables.Load(null);

        Assert.Equal(30101, tables.Templates[1]);
        Assert.True(EquipUpgradeRule.TryParseCost(tables.UpgradeCosts[1], out var item, out var amount));
        Assert.Equal((30001, 5), (item, amount));
        Assert.Equal(2, tables.Products[1]);
        Assert.Equal(50012, tables.GemRule.ResultOf(50011));
        Assert.True(tables.GemRule.CanMerge(50011, 3));
        Assert.False(tables.GemRule.CanMerge(50013, 9));
        // Level 2 at quality 1 needs one copy.
        Assert.Equal(1, tables.CopiesFor(2, 1));
    }

    /// <summary>
    /// Amounts are cut to whole numbers and held within int: 7.9 gives 7, 1e12 gives int.MaxValue
    /// and -1e12 gives int.MinValue, while NaN gives 0. A pair that parses but may not be charged
    /// still comes back in the out values, as (30001,-3) does; (0, 0) comes back when no pair could
    /// be read. A second pair is ignored, and so is text before the first opening bracket.
    /// </summary>
    [Theory]
    [InlineData("(30001,5)", true, 30001, 5)]
    [InlineData("(30001,7.9)(2,1)", true, 30001, 7)]
    [InlineData("(30001,-3)", false, 30001, -3)]
    [InlineData("(0,5)", false, 0, 5)]
    [InlineData("30001,5", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData("(30001,0)", false, 30001, 0)]
    [InlineData("(30001,1)", true, 30001, 1)]
    [InlineData("(1,5)", true, 1, 5)]
    [InlineData("(30001,1e12)", true, 30001, int.MaxValue)]
    [InlineData("(30001,-1e12)", false, 30001, int.MinValue)]
    [InlineData("(30001,2147483647)", true, 30001, int.MaxValue)]
    [InlineData("(30001,NaN)", false, 30001, 0)]
    [InlineData("(30001,5", false, 0, 0)]
    [InlineData("x)(30001,5)", true, 30001, 5)]
    [InlineData(" (30001,5)", true, 30001, 5)]
    [InlineData("(30001)", false, 0, 0)]
    [InlineData("(x,5)", false, 0, 0)]
    public void An_upgrade_charges_the_first_positive_amount_of_a_real_item(string cost, bool charges, int item, int amount)
    {
        Assert.Equal(charges, EquipUpgradeRule.TryParseCost(cost, out var i, out var a));
        Assert.Equal((item, amount), (i, a));
    }

    private static EquipTables Read(params (string Name, string Text)[] files)
    {
        // Parses each text as the bytes of a table file. The first line must be the column header,
        // and a table named twice would throw in ToDictionary.
        var byName = files.ToDictionary(f => f.Name, f => TableFile.Parse(f.Name, Encoding.UTF8.GetBytes(f.Text.Replace("\r", ""))).Rows);
        // A table the test did not give reads as having no rows, so each test writes just the
        // tables its rule needs.
        return EquipTables.Read(name => byName.TryGetValue(name, out var rows) ? rows : []);
    }

    /// <summary>
    /// The ceiling is the highest of 1, the levels of items of kind 100, and both level columns of
    /// the creation rows. In the third case the gem at level 7 and the kind 1 item at level 9 do
    /// not count, which leaves 2. In the fourth, the rows (3, 1) and (1, 5) give 5, taken from a
    /// wear level.
    /// </summary>
    [Theory]
    // equipment items' levels, creation rows' level and wear level -> the creation ceiling
    [InlineData("", "", 1)]
    [InlineData("30101\t100\t4\n30102\t100\t2\n", "", 4)]
    [InlineData("30101\t100\t2\n50011\t500\t7\n7\t1\t9\n", "", 2)]
    [InlineData("", "1\t3\t1\n2\t1\t5\n", 5)]
    [InlineData("30101\t100\t3\n", "1\t2\t1\n", 3)]
    [InlineData("30101\t100\t3\n", "1\t2\t6\n", 6)]
    [InlineData("30101\t100\t2\n", "1\t4\t1\n", 4)]
    public void The_creation_ceiling_is_the_top_equipment_item_level_or_creation_level(string items, string creates, int ceiling)
    {
        var tables = Read(("Sys_ItemId", "Id\tKind\tLevel\n" + items), ("Equip_Create", "Id\tLevel\tWearLevel\n" + creates));
        Assert.Equal(ceiling, tables.CreationLevelCeiling);
    }

    [Fact]
    public void Only_items_of_the_gem_kind_are_gems_and_their_family_comes_from_a_gem_kind_enchantment_row()
    {
        // Item 60001 has an enchantment row but is of kind 300, so it is no gem. Item 50012 is a
        // gem by its kind 500, although its enchantment row has kind 0.
        var tables = Read(
            ("Sys_ItemId", "Id\tKind\tTargetId\tLevel\n50011\t500\t7\t1\n50012\t500\t7\t2\n60001\t300\t0\t1\n30101\t100\t0\t1\n"),
            ("Equip_Enchantment", "Id\tKind\tQuality\tEnchantFlag\n50011\t12\t2\t0\n50012\t0\t1\t0\n60001\t0\t3\t1\n"),
            ("Sys_ItemSynthesis", "Id\tMergeCount\tCanMerge\n50011\t3\t1\n"));
        Assert.Equal([50011, 50012], tables.GemItems.Order());
        Assert.Equal(new EnchantRule(50011, 12, 2, 0), tables.Enchantments[50011]);
        Assert.Equal(new EnchantRule(60001, 0, 3, 1), tables.Enchantments[60001]);
        // The 12 comes from the enchantment row, 7 and 1 from the item row, and 3 and true from
        // the synthesis row.
        Assert.Equal(new GemMergeRow(50011, 12, 7, 1, 3, true), tables.GemRule.Row(50011));
        // Without a synthesis row the merge count is 0 and merging is off, but the gem still has
        // its row.
        Assert.Equal(new GemMergeRow(50012, 0, 7, 2, 0, false), tables.GemRule.Row(50012));
        Assert.Null(tables.GemRule.Row(60001));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    public void A_merge_flag_reads_as_true_or_false(string cell, bool can)
    {
        // An empty cell counts as false, and case does not matter, as "False" shows.
        var tables = Read(("Sys_ItemId", "Id\tKind\tTargetId\tLevel\n50011\t500\t7\t1\n"), ("Sys_ItemSynthesis", $"Id\tMergeCount\tCanMerge\n50011\t3\t{cell}\n"));
        Assert.Equal(can, tables.GemRule.Row(50011)!.CanMerge);
    }

    [Fact]
    public void A_merge_flag_that_is_no_truth_value_is_a_table_error()
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            Read(("Sys_ItemId", "Id\tKind\tTargetId\tLevel\n50011\t500\t7\t1\n"), ("Sys_ItemSynthesis", "Id\tMergeCount\tCanMerge\n50011\t3\tyes\n")));
        // The message must name the column, so that whoever edits the table can find the bad cell.
        Assert.Contains("CanMerge", e.Message);
    }

    [Theory]
    // quality -> copies for level 2 (row 1 2 3 4) and level 5 (no row)
    [InlineData(0, null)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, null)]
    public void The_copies_of_a_level_follow_the_quality_one_to_four(int quality, int? copies)
    {
        var tables = Read(("Enchant_Upgrade", "Id\tNeedCount1\tNeedCount2\tNeedCount3\tNeedCount4\n2\t1\t2\t3\t4\n"));
        Assert.Equal(copies, tables.CopiesFor(2, quality));
        // Level 5 has no row, so the answer is null even for qualities 1 to 4, which would have a
        // column.
        Assert.Null(tables.CopiesFor(5, quality));
    }
}
