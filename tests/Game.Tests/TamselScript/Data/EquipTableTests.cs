/*
 * Checks the equipment and enchantment tables, mainly how bracketed texts are parsed into lists
 * and maps. What an empty or malformed text yields differs by column: some give null, some an
 * empty collection, and some leave the target as it was, so the tests pin each case down. Later
 * tests cover the lookups built on the parsed rows: attribute sets, upgrade requirements, store
 * pages and product names. Most rows go through Load; product names need Manager, because their
 * lookup is static and spans two tables.
 */
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

public class EquipTableTests
{
    /// <summary>
    /// Null and empty are distinct results here. A text without brackets gives null, while ")("
    /// holds both brackets in the wrong order and gives an empty list. A count that is no number
    /// reads as 0 and its pair is kept.
    /// </summary>
    [Theory]
    [InlineData("(101,5)(102,10)", "101:5,102:10")]
    [InlineData("", null)]
    [InlineData(")(", "")]
    [InlineData("(101,x)", "101:0")]
    public void Slot_unlock_costs_are_int_pairs_absent_without_brackets(string cost, string? pairs)
    {
        var row = Load<Enchant_UnlockDBModel>(new Enchant_UnlockEntity { Id = 1, Cost = cost }).Get(1)!;
        Assert.Equal(pairs, row.CostList is { } l ? string.Join(',', l.Select(p => $"{p.ItemId}:{p.Count}")) : null);
    }

    [Theory]
    [InlineData("(101,0.5)(102,0.5)", "101:0.5,102:0.5")]
    [InlineData("(1,2)(3", "1:2")]
    [InlineData(")(1,2)", "")]
    public void Id_value_pairs_fill_a_new_list(string text, string pairs)
    {
        // The slot starts as null, so reading it afterwards proves that a list was created, even
        // for ")(1,2)", which yields no pairs. In "(1,2)(3" the unclosed group is dropped.
        List<(int Id, float Value)>? slot = null;
        Equip_CreateDBModel.ParseIdValuePairs(text, ref slot);
        Assert.Equal(pairs, string.Join(',', slot!.Select(p => $"{p.Id}:{p.Value}")));
    }

    [Fact]
    public void Id_value_pairs_leave_the_slot_alone_without_both_brackets()
    {
        var before = new List<(int, float)> { (9, 9f) };
        var slot = before;
        Equip_CreateDBModel.ParseIdValuePairs("(1,2", ref slot!);
        // With no closing bracket the method returns without assigning, so the caller keeps the
        // very same list and its old contents.
        Assert.Same(before, slot);
    }

    [Fact]
    public void Templates_map_qualities_to_skills_and_descriptions()
    {
        var row = Load<Equip_TemplateDBModel>(new Equip_TemplateEntity
        {
            Id = 1, QualitySkills = "[1:(501,502)][2:(503)]", QualityPassiveSkills = "", QualityDescIds = "[1:(30101)][2:(30102,9)]",
        }).Get(1)!;
        Assert.Equal(new[] { 501, 502 }, row.QualitySkillMap[1]);
        // An empty skill text gives an empty map, not null.
        Assert.Empty(row.QualityPassiveSkillMap);
        // A quality has one description, so the 9 in (30102,9) is ignored and the first id counts.
        Assert.Equal(new Dictionary<int, int> { [1] = 30101, [2] = 30102 }, row.QualityDescIdMap);
    }

    [Fact]
    public void Recipe_columns_four_and_five_are_the_templates_of_types_five_and_four()
    {
        // Ids 50 and 40 mark the column each map was read from, so a mix-up of types 4 and 5 would
        // show at once.
        var row = Load<Equip_CreateDBModel>(new Equip_CreateEntity
        {
            Id = 1, QualityWeights = "(1,70)(2,30)", TypeWeights = "", Type1Templates = "[1:(10,1)]", Type5Templates = "[1:(50,1)]", Type4Templates = "[1:(40,1)]",
        }).Get(1)!;
        Assert.Equal(50, row.Type5TemplateMap[1][0].Id);
        Assert.Equal(40, row.Type4TemplateMap[1][0].Id);
        Assert.Equal(2, row.QualityWeightList!.Count);
        // An empty weight text leaves the list null, unlike the empty maps that empty skill texts
        // give in templates.
        Assert.Null(row.TypeWeightList);
    }

    [Fact]
    public void Attribute_sets_are_numbered_by_bar_position_and_looked_up_by_level_and_set()
    {
        // The bar separates sets, numbered from 1, and the ampersand separates attributes within a
        // set. The first number in a bracket is the attribute id and the rest are its values, so
        // attribute 11 has 1.5 and 2 in set 1 but just 2 in set 2.
        var t = Load<Equip_AttributeDBModel>(new Equip_AttributeEntity { Id = 3, Attributes = "(11,1.5,2)&(12,3)|(11,2)" });
        var set1 = t.GetAttributes(3, 1)!;
        Assert.Equal(new[] { 1.5f, 2f }, set1[11]);
        Assert.Equal(new[] { 3f }, set1[12]);
        Assert.Equal(new[] { 2f }, t.GetAttributes(3, 2)![11]);
        Assert.Null(t.GetAttributes(3, 3));
        using var log = new LogCapture();
        // Level 4 has no row, which is logged as well as answered with null.
        Assert.Null(t.GetAttributes(4, 1));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Quality picks one of the four column pairs. Quality 5 has no column and gives 999 with null
    /// costs, while a level without a row gives 0 with null costs, so a need of 0 does not mean
    /// that the upgrade is free.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10, "(101,1)")]
    [InlineData(1, 4, 40, "(104,4)")]
    [InlineData(1, 5, 999, null)]
    [InlineData(2, 1, 0, null)]
    public void Upgrade_requirements_by_level_and_quality(int level, int quality, int need, string? cost)
    {
        using var log = new LogCapture();
        var t = Load<Enchant_UpgradeDBModel>(new Enchant_UpgradeEntity
        {
            Id = 1, CostItems1 = "(101,1)", NeedCount1 = 10, CostItems2 = "(102,2)", NeedCount2 = 20,
            CostItems3 = "(103,3)", NeedCount3 = 30, CostItems4 = "(104,4)", NeedCount4 = 40,
        });
        Assert.Equal(need, t.GetUpgradeRequirement(level, quality, out var costs));
        Assert.Equal(cost, costs is null ? null : string.Concat(costs.Select(c => $"({c.ItemId},{c.Count})")));
    }

    [Fact]
    public void Enchantment_lists_are_absent_for_empty_texts()
    {
        // The two id columns are written differently: skills in brackets, descriptions as a bare
        // list. The passive skills are left unset and stay null.
        var row = Load<Equip_EnchantmentDBModel>(new Equip_EnchantmentEntity { Id = 1, SkillIds = "(7001,7002)", SkillDescIds = "31001,31002" }).Get(1)!;
        Assert.Equal(new[] { 7001, 7002 }, row.SkillIdList);
        Assert.Null(row.PassiveSkillIdList);
        Assert.Equal(new[] { 31001, 31002 }, row.SkillDescIdList);
    }

    private static Equip_StoreEntity Tier(int id, int level, int tier, string products = "") => new() { Id = id, Level = level, Tier = tier, ProductIds = products };

    [Fact]
    public void Store_pages_hold_their_tiers_in_first_seen_level_order()
    {
        using var log = new LogCapture();
        // Row 4 belongs to level 5 but comes after the level 10 row, so a page must collect its
        // tiers by level and not by neighbouring rows.
        var t = Load<Equip_StoreDBModel>(Tier(1, 5, 0, "(1,2)"), Tier(2, 5, 1), Tier(3, 10, 0), Tier(4, 5, 2));
        Assert.Equal(new[] { 5, 10 }, t.Pages.Select(p => p.Level));
        Assert.Equal(new[] { 0, 1, 2 }, t.Pages[0].Tiers.Select(x => x.Tier));
        // Page and row share one list instance, so a change made through either is seen by both.
        Assert.Same(t.Get(1)!.ProductIdList, t.Pages[0].Tiers[0].ProductIdList);
        Assert.Null(t.Pages[0].Tiers[1].ProductIdList);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Store_tiers_are_found_by_page_and_tier_and_bad_numbering_is_reported()
    {
        using var log = new LogCapture();
        // Two tiers numbered 1 break the 0, 1, 2 sequence. Outside a content check this is logged,
        // the table still loads, and the first of the duplicates is found.
        var t = Load<Equip_StoreDBModel>(Tier(1, 5, 1), Tier(2, 5, 1));
        Assert.Equal(1, t.FindByKeys(5, 1)!.Id);
        Assert.Null(t.FindByKeys(5, 7));
        Assert.Contains(log.Lines, l => l.Contains("tiers must be 0, 1, 2"));
        using var check = TableText.BeginContentCheck();
        // Both pages have a proper tier 0, but level 10 precedes level 5, and under the content
        // check the load throws.
        Assert.Throws<DataTableException>(() => Load<Equip_StoreDBModel>(Tier(1, 10, 0), Tier(2, 5, 0)));
    }

    [Theory]
    [InlineData(Language.English, "Iron sword")]
    [InlineData(Language.Chinese, "铁剑")]
    public void Product_names_are_localised_and_empty_for_a_product_without_a_row(Language language, string name)
    {
        Manager(
            (typeof(Equip_StoreProductDBModel), new DataTableEntityBase[] { new Equip_StoreProductEntity { Id = 1, NameId = 500, MakeCost = "(30001,5)(30002,10)" } }),
            (typeof(Sys_StringIdDBModel), new DataTableEntityBase[] { new Sys_StringIdEntity { Id = 500, English = "Iron sword", Chinese = "铁剑" } }));
        // The name goes from product 1 through NameId 500 to the string row, where the current
        // language picks the column. The language is static state, so it must be set before the
        // name is read.
        GameEntry.CurrLanguage.Value = language;
        Assert.Equal(name, Equip_StoreProductEntity.GetProductName(1));
        using var log = new LogCapture();
        Assert.Equal("", Equip_StoreProductEntity.GetProductName(2));
        Assert.Single(log.Lines);
        Assert.Equal(new[] { (30001, 5), (30002, 10) }, DataTableManager.Instance!.Equip_StoreProduct!.Get(1)!.MakeCostList!.Select(c => (c.ItemId, c.Count)));
    }
}
