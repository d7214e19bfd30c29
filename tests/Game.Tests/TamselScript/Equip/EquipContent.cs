/*
 * Holds one fixed set of game tables and the named ids the equipment tests use to refer to its
 * rows. LoadClient turns the set into a table manager and WriteTsv writes the same set as files,
 * so a row changed in Tables changes for both. Rows point at each other by id, partly through
 * constants and partly through numbers written inside strings. Many tests rely on exact prices,
 * levels and skill ids from here, so a changed value has to be followed into their expected
 * results.
 */
using System.Globalization;
using System.Text;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// The tables of the equipment tests, once: the client loads them as rows, the server reads them as the authored
/// TSV files of a tables folder, so both sides rule on the same data.
/// </summary>
internal static class EquipContent
{
    /// <summary>
    /// Cost strings repeat these ids as plain numbers: "(1,100)" is 100 gold, "(2,5)" is 5 diamonds
    /// and "(30001,5)" is 5 of the material. Changing a constant means changing those strings too.
    /// </summary>
    public const int Gold = 1, Diamond = 2, WeaponMat = 30001;
    /// <summary>
    /// Item ids, not template ids. Each pair of swords or axes has levels 1 and 2, which lets tests
    /// compare a lower piece with a higher one. Swords and shield share a kind and differ by
    /// target; axes have a kind of their own.
    /// </summary>
    public const int SwordItem = 30101, SwordItem2 = 30102, ShieldItem = 30201, AxeItem = 201, AxeItem2 = 202;
    /// <summary>
    /// Template ids, which point to the items above. The starter sword shares its item with the
    /// first sword, so an item id does not tell which template a piece came from. The axes have no
    /// attribute row, unlike the swords and the shield.
    /// </summary>
    public const int SwordTemplate = 1, ShieldTemplate = 2, AxeTemplate = 3, Axe2Template = 4, Sword2Template = 5, StarterSwordTemplate = 905;
    /// <summary>
    /// Its weight lists have a single entry each, so the draw has one possible outcome: type 1,
    /// quality 2, template 1.
    /// </summary>
    public const int CreateRow = 1;
    /// <summary>
    /// The first product costs 100 gold and 600 seconds. Remaking it costs 10 diamonds and leads to
    /// the second, which has a price of 50 gold, a time of 300 seconds and no remake of its own.
    /// </summary>
    public const int Product = 1, RemadeProduct = 2;
    // Gems: common family 7 at stars 1 to 3, common family 8, leader family 9 at stars 1 and 2, hero family 10.
    public const int Common7S1 = 50011, Common7S2 = 50012, Common7S3 = 50013, Common8S1 = 50021, Leader9S1 = 50031, Leader9S2 = 50032, Hero10S1 = 50041;
    /// <summary>
    /// The active one lists skills 101 to 110 and the passive one 201 to 203, one per level from
    /// level 1. The irregular one has its EnchantFlag at 0. The last two ask for weapon type 3,
    /// which the second sword has and the first sword, of type 2, has not.
    /// </summary>
    public const int ActiveEnchant = 60001, PassiveEnchant = 60002, IrregularEnchant = 60003, SwordOnlyEnchant = 60004, PassiveSwordOnlyEnchant = 60005;

    /// <summary>
    /// The name id is derived from the item id, so item 201 gets 100201. The capacity is stored in
    /// InitialCount and is 0 unless given.
    /// </summary>
    private static Sys_ItemIdEntity Item(int id, int kind, int level = 0, int target = 0, int capacity = 0, int quality = 1) =>
        new() { Id = id, NameId = 100000 + id, Kind = kind, Level = level, TargetId = target, InitialCount = capacity, Quality = quality, IconId = 1000 };

    /// <summary>
    /// Pairs a table type with its rows. In an attribute string the first number is the attribute
    /// and the rest are its values by quality, so "(10011,10,15,20,30)" gives 15 at quality 2.
    /// Upgrade row 11 has a negative cost on purpose, for the test of a refused upgrade.
    /// </summary>
    public static readonly (Type Table, DataTableEntityBase[] Rows)[] Tables =
    [
        (typeof(Sys_ItemIdDBModel), [
            Item(Gold, 1, capacity: 99999999), Item(Diamond, 1, capacity: 99999999), Item(WeaponMat, 1, capacity: 99999),
            Item(SwordItem, 100, level: 1, target: 1), Item(SwordItem2, 100, level: 2, target: 1), Item(ShieldItem, 100, level: 1, target: 2),
            Item(AxeItem, 20, level: 1), Item(AxeItem2, 20, level: 2),
            Item(Common7S1, 500, level: 1, target: 7), Item(Common7S2, 500, level: 2, target: 7), Item(Common7S3, 500, level: 3, target: 7),
            Item(Common8S1, 500, level: 1, target: 8), Item(Leader9S1, 500, level: 1, target: 9), Item(Leader9S2, 500, level: 2, target: 9),
            Item(Hero10S1, 500, level: 1, target: 10),
            Item(ActiveEnchant, 300), Item(PassiveEnchant, 300), Item(IrregularEnchant, 300), Item(SwordOnlyEnchant, 300), Item(PassiveSwordOnlyEnchant, 300),
        ]),
        (typeof(Equip_TemplateDBModel), [
            new Equip_TemplateEntity { Id = SwordTemplate, ItemId = SwordItem, AttributeId = 1, WeaponType = 2, SkillId = 7001, QualitySkills = "[2:(7002,7003)]" },
            new Equip_TemplateEntity { Id = ShieldTemplate, ItemId = ShieldItem, AttributeId = 1 },
            new Equip_TemplateEntity { Id = AxeTemplate, ItemId = AxeItem, SkillId = 7101 },
            new Equip_TemplateEntity { Id = Axe2Template, ItemId = AxeItem2, SkillId = 7102 },
            new Equip_TemplateEntity { Id = Sword2Template, ItemId = SwordItem2, AttributeId = 1, WeaponType = 3 },
            new Equip_TemplateEntity { Id = StarterSwordTemplate, ItemId = SwordItem, AttributeId = 1, WeaponType = 2 },
        ]),
        (typeof(Equip_AttributeDBModel), [
            new Equip_AttributeEntity { Id = 1, Attributes = "(10011,10,15,20,30)&(10001,50,80,120,180)" },
            new Equip_AttributeEntity { Id = 6, Attributes = "(10011,14,20,28,40)&(10001,70,110,160,240)" },
        ]),
        (typeof(Equip_UpgradeDBModel), [
            new Equip_UpgradeEntity { Id = 1, Cost = "(30001,5)" },
            new Equip_UpgradeEntity { Id = 6, Cost = "(30001,10)(2,99)" },
            new Equip_UpgradeEntity { Id = 11, Cost = "(30001,-3)" },
        ]),
        (typeof(Equip_CreateDBModel), [
            new Equip_CreateEntity { Id = CreateRow, TypeWeights = "(1,100)", QualityWeights = "(2,100)", Type1Templates = "[2:(1,100)]", Level = 1, WearLevel = 1 },
        ]),
        (typeof(Equip_StoreProductDBModel), [
            new Equip_StoreProductEntity { Id = Product, CreateId = CreateRow, MakeSeconds = 600, MakeCost = "(1,100)", RemakeCost = "(2,10)", RemakeProductId = RemadeProduct },
            new Equip_StoreProductEntity { Id = RemadeProduct, CreateId = CreateRow, MakeSeconds = 300, MakeCost = "(1,50)" },
        ]),
        (typeof(Equip_StoreDBModel), [
            new Equip_StoreEntity { Id = 1, Level = 1, Tier = 0, ProductIds = "(1,2)", MakeCount = 0 },
            new Equip_StoreEntity { Id = 2, Level = 1, Tier = 1, ProductIds = "(2)", MakeCount = 5 },
            new Equip_StoreEntity { Id = 3, Level = 1, Tier = 2, ProductIds = "(1)", MakeCount = 10 },
        ]),
        (typeof(Equip_EnchantmentDBModel), [
            Gem(Common7S1, 11), Gem(Common7S2, 11), Gem(Common7S3, 11), Gem(Common8S1, 11), Gem(Leader9S1, 12, weaponType: 3), Gem(Leader9S2, 12), Gem(Hero10S1, 13),
            new Equip_EnchantmentEntity { Id = ActiveEnchant, Quality = 1, SkillIds = "(101,102,103,104,105,106,107,108,109,110)", EnchantFlag = 1 },
            new Equip_EnchantmentEntity { Id = PassiveEnchant, Quality = 2, PassiveSkillIds = "(201,202,203)", EnchantFlag = 1 },
            new Equip_EnchantmentEntity { Id = IrregularEnchant, Quality = 1, SkillIds = "(301)", EnchantFlag = 0 },
            new Equip_EnchantmentEntity { Id = SwordOnlyEnchant, Quality = 1, WeaponType = 3, SkillIds = "(401)", EnchantFlag = 1 },
            new Equip_EnchantmentEntity { Id = PassiveSwordOnlyEnchant, Quality = 1, WeaponType = 3, PassiveSkillIds = "(501)", EnchantFlag = 1 },
        ]),
        (typeof(Enchant_UpgradeDBModel), Enumerable.Range(2, 9).Select(level => (DataTableEntityBase)new Enchant_UpgradeEntity
        {
            // The id is the level being reached. Range(2, 9) yields 2 to 10, since level 1 needs
            // no upgrade, and level 10 matches the tenth skill of the active enchantment.
            Id = level, CostItems1 = "(1,10)", NeedCount1 = 1, CostItems2 = "(1,20)", NeedCount2 = 2, CostItems3 = "(1,30)", NeedCount3 = 3, CostItems4 = "(1,40)", NeedCount4 = 4,
        }).ToArray()),
        (typeof(Enchant_UnlockDBModel), [
            new Enchant_UnlockEntity { Id = 1, NeedPlayerLevel = 0, Cost = "(1,100)" },
            new Enchant_UnlockEntity { Id = 2, NeedPlayerLevel = 5, Cost = "(1,100)" },
            new Enchant_UnlockEntity { Id = 5, NeedPlayerLevel = 0, Cost = "(2,5)" },
            new Enchant_UnlockEntity { Id = 6, NeedPlayerLevel = 0, Cost = "(2,5)" },
        ]),
        (typeof(Sys_ItemSynthesisDBModel), [
            new Sys_ItemSynthesisEntity { Id = Common7S1, MergeCount = 3, CanMerge = true },
            new Sys_ItemSynthesisEntity { Id = Common7S2, MergeCount = 3, CanMerge = true },
            new Sys_ItemSynthesisEntity { Id = Common7S3, MergeCount = 3, CanMerge = true },
            new Sys_ItemSynthesisEntity { Id = Common8S1, MergeCount = 0, CanMerge = true },
            new Sys_ItemSynthesisEntity { Id = Leader9S1, MergeCount = 2, CanMerge = false },
        ]),
    ];

    /// <summary>
    /// Kinds 11, 12 and 13 are the common, leader and hero gems; a weapon type of 0 sets no weapon
    /// condition.
    /// </summary>
    private static Equip_EnchantmentEntity Gem(int id, int kind, int weaponType = 0) => new() { Id = id, Quality = 1, Kind = kind, WeaponType = weaponType };

    /// <summary>A table manager of these tables, made current.</summary>
    public static DataTableManager LoadClient() => TableFixture.Manager(Tables);

    /// <summary>Writes every table as an authored TSV file (header of every column, then the rows) into <paramref name="folder"/>.</summary>
    public static void WriteTsv(string folder) => TableFixture.WriteTsv(folder, Tables);
}
