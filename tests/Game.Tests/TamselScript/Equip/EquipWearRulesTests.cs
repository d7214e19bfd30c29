/*
 * Drives the equipment singletons directly, against a handful of table rows that the constructor
 * builds before each test. Pieces are made from template rows, which point to item rows, so the
 * tables have to be in place before Own or the service is called. Results are read back from the
 * records, the Worn map, the captured log and the calls noted by the recording world. Tests that
 * depend on gold, player level or a random draw first put a Holdings into EquipItems.Source. The
 * singletons and the current world are static, so every test shares them and Dispose has to run in
 * between.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.Equip;

/// <summary>
/// Which slot a piece goes in, which worn tool counts, which enchantment suits the worn weapon, how pieces dress
/// the leader and which rented piece beats what is worn: the rules a player's equipment depends on, without a server.
/// </summary>
public sealed class EquipWearRulesTests : IDisposable
{
    /// <summary>
    /// Item ids, the keys of the Sys_ItemId rows. The digit after an axe or pickaxe name is that
    /// item's level, which the tests read back as the tool's star.
    /// </summary>
    private const int Sword = 40101, Shield = 40201, Axe0 = 40300, Axe1 = 40301, Axe2 = 40302, Pick1 = 40401, Pick2 = 40402, Wand = 40501;
    /// <summary>
    /// Template ids, which the records carry. Axe1T and Axe1bT point to the same item, so they tie
    /// at star 1 and differ only in skill, 7101 against 7111. The rows of inline data write these
    /// numbers out as text, so renumbering here means changing those strings too.
    /// </summary>
    private const int SwordOfType2 = 11, SwordOfType3 = 12, ShieldT = 13, Axe0T = 14, Axe1T = 15, Axe1bT = 16, Axe2T = 17, Pick1T = 18, Pick2T = 19;
    /// <summary>
    /// BrokenT names item 49999, which has no item row, while TrinketT has a row whose target 0
    /// gives no slot. They reach the two different ways in which a piece can be unwearable.
    /// </summary>
    private const int SwordOfType1 = 20, BrokenT = 21, WandT = 22, TrinketT = 23;
    private const int Trinket = 40601;
    /// <summary>
    /// Enchantment ids, named after the weapon type in each row: 0, 1, 2 and 3 in this order.
    /// </summary>
    private const int FitsAll0 = 61000, FitsAll1 = 61001, ForType2 = 61002, ForType3 = 61003;

    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly RecordingWorld _world = new();

    public EquipWearRulesTests()
    {
        // Every table a test reads has to be listed here. Store rows 1 and 2 share level 1 and
        // differ in tier, so they are two steps of one store level, and rows 3 and 4 open the
        // levels 5 and 10. Each filled weight list of the creation rows has a single entry, so the
        // draw has one possible outcome and a test can name the exact piece.
        TableFixture.Manager(
            (typeof(Sys_ItemIdDBModel), [
                Item(Sword, 100, target: 1), Item(Shield, 100, target: 2), Item(Wand, 100, target: 1, dress: 7),
                Item(Axe0, 20, level: 0), Item(Axe1, 20, level: 1, dress: 3), Item(Axe2, 20, level: 2),
                Item(Pick1, 21, level: 1, dress: 4), Item(Pick2, 21, level: 2), Item(Trinket, 100, target: 0),
            ]),
            (typeof(Equip_TemplateDBModel), [
                Template(SwordOfType1, Sword, weaponType: 1), Template(SwordOfType2, Sword, weaponType: 2), Template(SwordOfType3, Sword, weaponType: 3),
                Template(ShieldT, Shield), Template(WandT, Wand, weaponType: 2),
                Template(Axe0T, Axe0, skill: 7100), Template(Axe1T, Axe1, skill: 7101), Template(Axe1bT, Axe1, skill: 7111), Template(Axe2T, Axe2, skill: 7102),
                Template(Pick1T, Pick1, skill: 7201), Template(Pick2T, Pick2, skill: 7202),
                Template(BrokenT, 49999), Template(TrinketT, Trinket),
                Template(899, Shield), Template(900, Shield), Template(999, Shield), Template(1000, Shield),
            ]),
            (typeof(Equip_EnchantmentDBModel), [Enchant(FitsAll0, 0), Enchant(FitsAll1, 1), Enchant(ForType2, 2), Enchant(ForType3, 3)]),
            (typeof(Equip_StoreDBModel), [
                new Equip_StoreEntity { Id = 1, Level = 1, Tier = 0, ProductIds = "(1)" },
                new Equip_StoreEntity { Id = 2, Level = 1, Tier = 1, ProductIds = "(2)", MakeCount = 3 },
                new Equip_StoreEntity { Id = 3, Level = 5, Tier = 0, ProductIds = "(3)" },
                new Equip_StoreEntity { Id = 4, Level = 10, Tier = 0, ProductIds = "(4)" },
            ]),
            (typeof(Equip_StoreProductDBModel), Enumerable.Range(1, 4).Select(id => (DataTableEntityBase)new Equip_StoreProductEntity
            {
                // The cost is an amount of item 1, the one item Holdings counts as gold: product 1
                // costs 100, product 2 costs 200.
                Id = id, CreateId = 1, MakeSeconds = 60, MakeCost = $"(1,{id * 100})",
            }).ToArray()),
            (typeof(Equip_CreateDBModel), [
                Create(1, "(1,100)", "(2,100)", type1: "[2:(11,100)]"),
                Create(2, "(4,100)", "(1,100)", type4: "[1:(13,100)]"),
                Create(3, "(5,100)", "(1,100)", type5: "[1:(12,100)]"),
                Create(4, "(2,100)", "(1,100)", type1: "[1:(11,100)]"),
                Create(5, "(1,100)", "(3,100)", type1: "[2:(20,100)]"),
                Create(6, "(1,100)", "(1,100)"),
                Create(7, "", "", type1: "[0:(11,100)]"),
            ]));
        // The service reports skills, enchantments and numbers to the current world, so it has to
        // be the recording one before a test wears anything.
        EquipWorld.Current = _world;
    }

    private static RoleEquipService Equip => RoleEquipService.Instance;

    /// <summary>
    /// Level defaults to 1, so the sword, shield, wand and trinket all have item level 1. A target
    /// of 0 leaves the slot to the kind, which is enough for axes and pickaxes but gives other
    /// items no slot.
    /// </summary>
    private static Sys_ItemIdEntity Item(int id, int kind, int level = 1, int target = 0, int dress = 0) =>
        new() { Id = id, NameId = 100000 + id, Kind = kind, Level = level, TargetId = target, AppearanceId = dress, Quality = 1, IconId = 1000 };

    /// <summary>
    /// A skill of 0 stands for none: a shield made from such a template has an empty skill list.
    /// </summary>
    private static Equip_TemplateEntity Template(int id, int item, int weaponType = 0, int skill = 0) =>
        new() { Id = id, ItemId = item, WeaponType = weaponType, SkillId = skill };

    private static Equip_EnchantmentEntity Enchant(int id, int weaponType) => new() { Id = id, Quality = 1, WeaponType = weaponType, SkillIds = "(1)", EnchantFlag = 1 };

    /// <summary>
    /// Level 3 and wear level 4 differ from each other and from the helper's other defaults, so a
    /// piece that takes them from the wrong column fails the comparison.
    /// </summary>
    private static Equip_CreateEntity Create(int id, string types, string qualities, string type1 = "", string type4 = "", string type5 = "") =>
        new() { Id = id, TypeWeights = types, QualityWeights = qualities, Type1Templates = type1, Type4Templates = type4, Type5Templates = type5, Level = 3, WearLevel = 4 };

    /// <summary>A record of the template in the bag, with the worn flag given.</summary>
    private static RoleEquipData Own(int template, bool isWear = false)
    {
        // Only the flag is set here, and the Worn map stays as it was. Tools are found by this
        // flag, while weapons and shields are found through the map, so a test that needs a worn
        // weapon or shield has to fill Equip.Worn itself.
        var record = Equip.CreateFromTemplate(template)!;
        record.IsWear = isWear;
        return record;
    }

    /// <summary>
    /// Kinds 20 and 21 fix the slot by themselves, whatever the target says, as the 5 beside kind
    /// 21 shows. Kind 100 takes the target as slot number, with 8 as the last accepted value, and
    /// 0, 9 and -1 fall back to None. Any other kind listed gets None even with a target that would
    /// be a slot for kind 100.
    /// </summary>
    [Theory]
    [InlineData(20, 0, ItemDefine.EquipSlot.TreeCut, true)]
    [InlineData(21, 5, ItemDefine.EquipSlot.StoneCut, true)]
    [InlineData(100, 1, ItemDefine.EquipSlot.Weapon, false)]
    [InlineData(100, 2, ItemDefine.EquipSlot.Shield, false)]
    [InlineData(100, 8, ItemDefine.EquipSlot.Emblem, false)]
    [InlineData(100, 0, ItemDefine.EquipSlot.None, false)]
    [InlineData(100, 9, ItemDefine.EquipSlot.None, false)]
    [InlineData(100, -1, ItemDefine.EquipSlot.None, false)]
    [InlineData(500, 7, ItemDefine.EquipSlot.None, false)]
    [InlineData(300, 1, ItemDefine.EquipSlot.None, false)]
    [InlineData(1, 1, ItemDefine.EquipSlot.None, false)]
    public void A_piece_is_worn_in_the_slot_its_item_names_and_only_axes_and_pickaxes_are_tools(int kind, int target, ItemDefine.EquipSlot slot, bool tool)
    {
        var row = new Sys_ItemIdEntity { Id = 1, Kind = kind, TargetId = target };
        Assert.Equal((slot, tool), (ItemRowFacts.Slot(row), ItemRowFacts.IsTool(row)));
        // A missing row is an ordinary input for these lookups: it answers None and false instead
        // of throwing.
        Assert.Equal((ItemDefine.EquipSlot.None, false, ItemDefine.ItemType.None), (ItemRowFacts.Slot(null), ItemRowFacts.IsTool(null), ItemRowFacts.Kind(null)));
    }

    /// <summary>
    /// Bag order decides ties and nothing else: 15 and 17 give the star 2 axe in either order,
    /// while 15 and 16 both have star 1 and the earlier one wins. Template 14 has star 0 and does
    /// not count even when flagged, and 18 and 19 are pickaxes, which an axe lookup passes over.
    /// </summary>
    [Theory]
    // templates in the bag (in order, all carrying the worn flag unless marked "-") -> the tool that counts
    [InlineData("15 17", Axe2T)]
    [InlineData("17 15", Axe2T)]
    [InlineData("15 -17", Axe1T)]
    [InlineData("15 16", Axe1T)]
    [InlineData("16 15", Axe1bT)]
    [InlineData("14", 0)]
    [InlineData("-15", 0)]
    [InlineData("18 19", 0)]
    public void The_worn_axe_is_the_one_of_the_highest_star_above_0_that_carries_the_worn_flag(string bag, int expected)
    {
        // The minus sign is a marker of this test, so it is cut off before parsing and turned into
        // a cleared worn flag.
        foreach (var entry in bag.Split(' '))
            Own(int.Parse(entry.TrimStart('-'), System.Globalization.CultureInfo.InvariantCulture), isWear: !entry.StartsWith('-'));

        // The slot argument has no say for a tool: Weapon is passed here and None below, and both
        // calls find the same axe.
        var worn = Equip.GetWorn(ItemDefine.ItemType.Axe, ItemDefine.EquipSlot.Weapon);
        Assert.Equal(expected, worn?.TemplateId ?? 0);
        // Nothing worn is reported as star -1, which keeps it apart from a piece of star 0.
        var star = expected == 0 ? -1 : worn!.Star;
        Assert.Equal(star, Equip.WornStar(ItemDefine.ItemType.Axe, ItemDefine.EquipSlot.None));
        Assert.Equal(star, ((IRoleEquipService)Equip).WornStar(ItemDefine.EquipSlot.TreeCut));
        Assert.Equal(expected == 0 ? null : worn!.ItemRow, Equip.WornItemRow(ItemDefine.ItemType.Axe, ItemDefine.EquipSlot.None));
    }

    /// <summary>
    /// Shows the two lookups side by side: the tools through their worn flag, the shield through
    /// the Worn map.
    /// </summary>
    [Fact]
    public void Each_slot_asks_for_its_own_kind_and_the_tools_give_the_axe_skills_before_the_pickaxe_skills()
    {
        // The pickaxe enters the bag before the axe on purpose, so the skill order checked at the
        // end cannot come from bag order.
        var pick = Own(Pick2T, isWear: true);
        var axe = Own(Axe1T, isWear: true);
        var shield = Own(ShieldT);
        Equip.Worn[ItemDefine.EquipSlot.Shield] = shield;
        IRoleEquipService items = Equip;

        // TreeCut finds the star 1 axe, StoneCut the star 2 pickaxe and Shield the piece in the
        // map. The weapon slot is empty and gives -1.
        Assert.Equal((1, 2, 1, -1), (items.WornStar(ItemDefine.EquipSlot.TreeCut), items.WornStar(ItemDefine.EquipSlot.StoneCut),
            items.WornStar(ItemDefine.EquipSlot.Shield), items.WornStar(ItemDefine.EquipSlot.Weapon)));
        Assert.Same(shield, Equip.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Shield));
        // A piece's star is its own, a tool's its item's.
        shield.OwnStar = 4;
        axe.OwnStar = 4;
        // Both records were given an own star of 4. The shield answers 4, but the axe still
        // answers 1, the level of its item row.
        Assert.Equal((4, 1), (items.WornStar(ItemDefine.EquipSlot.Shield), items.WornStar(ItemDefine.EquipSlot.TreeCut)));
        Assert.Empty(shield.SkillIds);
        Assert.Equal((0, 0), (ItemRowFacts.Star(null), ItemRowFacts.LinkId(null)));
        Assert.Null(Equip.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Weapon));
        Assert.Same(pick, Equip.GetWorn(ItemDefine.ItemType.PickAxe, ItemDefine.EquipSlot.Weapon));
        // 7101 belongs to Axe1T and 7202 to Pick2T, so the axe comes first although it was added
        // last.
        Assert.Equal([7101, 7202], Equip.ToolSkillIds);
        Assert.Same(axe, Equip.GetWorn(ItemDefine.ItemType.Axe, ItemDefine.EquipSlot.None));
    }

    /// <summary>
    /// The last two rows show that a weapon has to be worn at all: with a shield or nothing, even
    /// the enchantments for types 0 and 1 are refused. With the type 1 sword those two are the only
    /// ones that suit.
    /// </summary>
    [Theory]
    // weapon worn (template, 0 for none) -> which of the enchantments for weapon types 0, 1, 2, 3 suit it
    [InlineData(SwordOfType2, true, true, true, false)]
    [InlineData(SwordOfType3, true, true, false, true)]
    [InlineData(SwordOfType1, true, true, false, false)]
    [InlineData(ShieldT, false, false, false, false)]
    [InlineData(0, false, false, false, false)]
    public void Enchantments_for_weapon_types_0_and_1_suit_every_weapon_and_the_others_only_their_own(int weapon, bool t0, bool t1, bool t2, bool t3)
    {
        if (weapon != 0)
        {
            var record = Own(weapon);
            // A shield in the weapon slot has a template of weapon type 0: only the slot's piece is asked.
            Equip.Worn[weapon == ShieldT ? ItemDefine.EquipSlot.Shield : ItemDefine.EquipSlot.Weapon] = record;
        }
        // The ids are asked in the order of the parameters t0 to t3, so the two lists match
        // position by position.
        Assert.Equal([t0, t1, t2, t3], new[] { FitsAll0, FitsAll1, ForType2, ForType3 }.Select(RoleEquipService.EnchantFitsWeapon));
        // An enchantment id without a row suits nothing, whichever weapon is worn.
        Assert.False(RoleEquipService.EnchantFitsWeapon(69999));
    }

    [Fact]
    public void A_piece_whose_item_names_no_slot_or_has_no_row_is_never_worn()
    {
        foreach (var template in new[] { TrinketT, BrokenT })
        {
            var record = Own(template);
            // Both ways of putting a piece on are tried, the direct one and the automatic one,
            // since either could fill the slot or set the flag.
            Assert.False(Equip.WearEquip(record.Uid, send: false));
            Equip.AutoWearIfBetter(record.Uid);
            Assert.False(record.IsWear);
        }
        Assert.Empty(Equip.Worn);
        // The log is searched after both templates have run, so this shows that the error was
        // raised but not for which of the two.
        Assert.Contains(_log.Errors, e => e.Contains("no usable template or item row", StringComparison.Ordinal));
    }

    /// <summary>
    /// Common reaches both creatures, while Leader and Hero each reach one. Every case checks both
    /// creatures, so an effect that lands on the wrong one fails as well as one that is missing.
    /// </summary>
    [Theory]
    // the gem's slot group -> whose skills change: the leader's, the other member's
    [InlineData(global::TamselScript.Gem.GemService.GemSlotGroup.Common, true, true)]
    [InlineData(global::TamselScript.Gem.GemService.GemSlotGroup.Leader, true, false)]
    [InlineData(global::TamselScript.Gem.GemService.GemSlotGroup.Hero, false, true)]
    public void A_gem_acts_on_the_leader_the_other_members_or_both_by_its_slot_group(global::TamselScript.Gem.GemService.GemSlotGroup group, bool leader, bool member)
    {
        Equip.Worn[ItemDefine.EquipSlot.Weapon] = Own(SwordOfType2);
        // Both enchantments suit whatever weapon is worn, so the slot group alone decides who
        // receives them.
        var (old, next) = (new EnchantData(FitsAll0, FitsAll0), new EnchantData(FitsAll1, FitsAll1));
        // The first call puts the old gem on from nothing and the second swaps it for the next.
        // The swap has to take FitsAll0 off again, otherwise both ids would remain on the
        // creature.
        Equip.ApplyGemEffects(null, old, group);
        Equip.ApplyGemEffects(old, next, group);

        Assert.Equal(leader ? [FitsAll1] : [], _world.EnchantsOn(RecordingWorld.Leader).Order());
        Assert.Equal(member ? [FitsAll1] : [], _world.EnchantsOn(RecordingWorld.Member).Order());
        // The lists above show the final state; these lines check that the removal and the refresh
        // of numbers were really called, and only for the creatures the group covers.
        Assert.Equal(leader, _world.Calls.Contains($"remove enchant {FitsAll0} from {RecordingWorld.Leader}"));
        Assert.Equal(member, _world.Calls.Contains($"numbers {RecordingWorld.Member}"));
        Assert.Equal(leader, _world.Calls.Contains($"numbers {RecordingWorld.Leader}"));
    }

    [Fact]
    public void A_record_reads_each_value_from_its_own_member()
    {
        // Level, wear level, star and quality are 2, 3, 4 and 5, so two members read the wrong way
        // round cannot go unnoticed. FromJson only builds the record and does not put it in the
        // bag.
        var record = RoleEquipData.FromJson(System.Text.Json.Nodes.JsonNode.Parse(
            """{"eid":1007,"templateId":13,"isWear":false,"level":2,"wearLevel":3,"star":4,"quality":5,"haveBeenShow":true}""")!.AsObject());
        Assert.Equal((1007, ShieldT, 2, 3, 4, 5, true, false), (record.Uid, record.TemplateId, record.Level, record.WearLevel, record.Star, record.Quality, record.HaveBeenShow.Value, record.IsWear));

        // A stored uid of the client's range is taken; a starter's or one below the range is not.
        foreach (var uid in new[] { 1001, 905, 1000 })
            Equip.Bag.AddFromJson(System.Text.Json.Nodes.JsonNode.Parse($$"""{"eid":{{uid}},"templateId":13}""")!.AsObject());
        // Of the three stored uids only 1001 lies in the range new pieces draw from, so the next
        // piece gets 1002.
        Assert.Equal(1002, Equip.CreateFromTemplate(ShieldT)!.Uid);
    }

    [Theory]
    [InlineData(RecordingWorld.Leader, true)]
    [InlineData(RecordingWorld.Member, false)]
    [InlineData(0, false)]
    public void Only_the_leader_wears_the_worn_pieces(int hero, bool wears)
    {
        Equip.Worn[ItemDefine.EquipSlot.Shield] = Own(ShieldT);
        // The pattern is false for null as well as for an empty map, so it covers both ways of
        // having no pieces.
        Assert.Equal(wears, Equip.EquippedSlotsOf(hero) is { Count: 1 });
        // Id 0 must not be taken for the leader in a world without equipment support either, so
        // the same question is asked again there.
        EquipWorld.Current = new NoEquipWorld();
        Assert.Null(Equip.EquippedSlotsOf(0));
    }

    /// <summary>
    /// The four ids sit on both edges of the range. All four templates name the same shield, so the
    /// difference in uid and worn flag can come from the template id alone.
    /// </summary>
    [Theory]
    [InlineData(899, false)]
    [InlineData(900, true)]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    public void Only_starter_templates_900_to_999_keep_their_id_as_uid_and_are_made_worn(int template, bool starter)
    {
        var record = Equip.CreateFromTemplate(template)!;
        // A starter's uid equals its template id, such as 900. The others get the first uid above
        // the base offset, because the bag is still empty.
        Assert.Equal((starter, starter ? template : RoleEquipService.UidBaseOffset + 1), (record.IsWear, record.Uid));
    }

    /// <summary>
    /// The events are joined in the order they were received, so the order is checked along with
    /// the content. For weapons and shields the first number is the slot and the second the item's
    /// appearance, as in 1 and 7 for the wand. The tools send 0 first, then their appearance, 3 or
    /// 4.
    /// </summary>
    [Theory]
    // template -> the dress events the leader's creature receives
    [InlineData(SwordOfType2, "CreatureHandleEvent.DressToEquip 1 0|anims 0|CreatureHandleEvent.DressSwiftEquip 1 0")]
    [InlineData(WandT, "CreatureHandleEvent.DressToEquip 1 7|anims 7|CreatureHandleEvent.DressSwiftEquip 1 7")]
    [InlineData(ShieldT, "CreatureHandleEvent.DressToEquip 2 0|CreatureHandleEvent.DressSwiftEquip 2 0")]
    [InlineData(Axe1T, "CreatureHandleEvent.DressToCollect 0 3")]
    [InlineData(Pick1T, "CreatureHandleEvent.DressToMining 0 4")]
    [InlineData(BrokenT, "")]
    public void A_piece_dresses_the_creature_by_its_kind_and_only_a_weapon_changes_its_moves(int template, string events)
    {
        var creature = new RecordingCreature(RecordingWorld.Leader);
        RoleEquipService.DressCreature(Own(template), creature);
        // Without a creature the call only has to return. The expected events below still come
        // from the first call alone.
        RoleEquipService.DressCreature(Own(template), null);
        Assert.Equal(events, string.Join('|', creature.Dresses));
    }

    /// <summary>
    /// An equal star is not enough: Axe1bT ties with Axe1T, and one shield ties with another, so
    /// the worn piece stays. An empty slot counts as beaten by any usable piece.
    /// </summary>
    [Theory]
    // worn tool (template, 0 for none), rented tool -> whether the rented one is put on
    [InlineData(0, Axe1T, true)]
    [InlineData(Axe1T, Axe2T, true)]
    [InlineData(Axe1T, Axe1bT, false)]
    [InlineData(Axe2T, Axe1T, false)]
    [InlineData(ShieldT, ShieldT, false)]
    public void A_rented_piece_is_put_on_only_when_it_beats_the_star_of_what_its_slot_holds(int worn, int rented, bool putOn)
    {
        RoleEquipData? before = null;
        if (worn != 0)
        {
            before = Own(worn, isWear: true);
            // The flag was set by Own and the map is set here, since a piece worn in play has both
            // and the service may look at either.
            Equip.Worn[before.Slot] = before;
        }
        var record = Equip.AddRentedEquip(rented)!;

        Assert.True(record.IsRented);
        // When nothing was worn the rented piece is expected in each case listed, so the slot is
        // filled whenever it is read here.
        Assert.Same(putOn ? record : before, Equip.Worn[record.Slot]);
        Assert.Equal(putOn, record.IsWear);
        // The replaced piece has to lose its flag. With an empty slot before, both sides are false
        // and the line still holds.
        Assert.Equal(putOn && before is not null, before is { IsWear: false });
        if (putOn) Assert.Contains($"add equip {record.Uid} on {RecordingWorld.Leader}", _world.Calls);
        else Assert.DoesNotContain(_world.Calls, c => c.StartsWith($"add equip {record.Uid}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_rented_piece_is_kept_unworn_and_an_ended_rental_puts_on_the_first_owned_piece_of_its_slot()
    {
        // The template exists but its item does not, so the rental is recorded while no slot can
        // be found for it.
        var broken = Equip.AddRentedEquip(BrokenT)!;
        Assert.True(broken.IsRented);
        Assert.Empty(Equip.Worn);

        // Bag order is what counts: the star 0 axe, then the star 1 axe, then the star 2 axe, then
        // the rental.
        var rentedAxe = Own(Axe0T);
        var owned = Own(Axe1T);
        var second = Own(Axe2T);
        var rented = Equip.AddRentedEquip(Axe2T)!;
        Assert.Same(rented, Equip.Worn[ItemDefine.EquipSlot.TreeCut]);
        // Marked by hand, because AddRentedEquip would also try to wear it. It stands first in the
        // bag, so the search after the rental has to pass it over to reach the owned axe.
        rentedAxe.IsRented = true;

        Equip.RemoveRentedEquip(rented.Uid);
        Assert.Null(Equip.GetEquip(rented.Uid));
        // The star 1 axe is put on although a star 2 axe is also owned: the first owned piece in
        // bag order is taken, not the best one.
        Assert.Same(owned, Equip.Worn[ItemDefine.EquipSlot.TreeCut]);
        Assert.False(second.IsWear);
    }

    /// <summary>
    /// Row 5 draws quality 3, but its list has quality 2 only, so the piece is made from that entry
    /// with quality 2 and the error is logged all the same. Row 6 has no list for its type and
    /// makes nothing. Row 4 draws type 2 and row 7 has no weights to draw from, so both end as an
    /// invalid type. Row 8 does not exist.
    /// </summary>
    [Theory]
    // creation row -> template, quality of the piece made (0: none made), and the error logged
    [InlineData(1, SwordOfType2, 2, "")]
    [InlineData(2, ShieldT, 1, "")]
    [InlineData(3, SwordOfType3, 1, "")]
    [InlineData(4, 0, 0, "Invalid equip type.")]
    [InlineData(5, SwordOfType1, 2, "武器配置错误,dropEventId = 5")]
    [InlineData(6, 0, 0, "武器配置错误,dropEventId = 6")]
    [InlineData(7, 0, 0, "Invalid equip type.")]
    [InlineData(8, 0, 0, "")]
    public void A_random_piece_takes_the_template_list_of_its_type_and_quality_and_the_rows_levels_with_the_star_asked(int row, int template, int quality, string error)
    {
        var record = Equip.CreateRandomEquip(row, 0, 4, send: false);
        Assert.Equal(template, record?.TemplateId ?? 0);
        // The quality is that of the list entry used, the 3 and the first 4 are the row's level
        // and wear level, and the last 4 is the star passed in.
        if (record is not null) Assert.Equal((quality, 3, 4, 4), (record.Quality, record.Level, record.WearLevel, record.Star));
        if (error.Length > 0) Assert.Contains(_log.Errors, e => e.Contains(error, StringComparison.Ordinal));
        else Assert.DoesNotContain(_log.Errors, e => e.Contains("Invalid equip type.", StringComparison.Ordinal) || e.Contains("dropEventId", StringComparison.Ordinal));
    }

    /// <summary>
    /// The percent is taken of the sum of the weights, and the first key whose running sum reaches
    /// that amount wins. With weights 10 and 40 the sum is 50: 20 percent is 10, which key 1 just
    /// reaches, and 21 percent is 10.5, which goes to key 2. At 0 percent the first key wins even
    /// with weight 0.
    /// </summary>
    [Theory]
    // weights, the random percent drawn -> the key picked
    [InlineData("1:30 2:70", 0, 1)]
    [InlineData("1:30 2:70", 30, 1)]
    [InlineData("1:30 2:70", 31, 2)]
    [InlineData("1:30 2:70", 100, 2)]
    [InlineData("1:10 2:40", 20, 1)]
    [InlineData("1:10 2:40", 21, 2)]
    [InlineData("1:1 2:1 3:1", 34, 2)]
    [InlineData("1:1 2:1 3:1", 67, 3)]
    [InlineData("7:0 8:5", 0, 7)]
    [InlineData("7:0 8:5", 1, 8)]
    public void A_key_is_picked_by_weight_from_the_total_times_the_percent_drawn(string weights, int percent, int key)
    {
        EquipItems.Source = new Holdings(percent);
        var list = weights.Split(' ').Select(p => p.Split(':')).Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(key, EquipItems.RandPickKey(list));
        // An empty list gives key 0, which callers can tell apart from a pick as long as no real
        // key is 0.
        Assert.Equal(0, EquipItems.RandPickKey([]));
    }

    /// <summary>
    /// Store levels count from 0, so the pages for player levels 1, 5 and 10 are 0, 1 and 2. A
    /// player below the first page's level still gets 0.
    /// </summary>
    [Theory]
    // player level -> the store level it opens (pages of levels 1, 5 and 10)
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(60, 2)]
    public void The_player_level_opens_the_highest_store_level_whose_level_it_reached(int playerLevel, int opened)
    {
        EquipItems.Source = new Holdings(0) { Level = playerLevel };
        var store = EquipStore.Instance;
        Assert.Equal(opened, store.RefreshUnlockedLevel());

        // A level not opened cannot be chosen; stepping down stops at the first level.
        store.SelectLevel(opened + 1);
        Assert.Equal(0, store.SelectedLevel.Value);
        store.SelectLevel(opened);
        Assert.Equal(opened, store.SelectedLevel.Value);
        // The preview shows the first step of the chosen level while nothing has been made, so
        // level 0 shows row 1 and not row 2, and the next levels show rows 3 and 4.
        Assert.Equal([new[] { 1, 3, 4 }[opened]], store.Preview.Select(p => p.ConfigId));
        store.ChangeLevelBy(-5);
        Assert.Equal((0, 1), (store.SelectedLevel.Value, store.Preview.Single().ConfigId));
        Assert.False(store.LevelChanging.Value);
    }

    /// <summary>
    /// With three pieces made the second row of level 0 applies, and its product costs 200. So 199
    /// gold leaves the dot dark although it would have paid for the first step's product.
    /// </summary>
    [Theory]
    // gold held, pieces made at level 0 -> the red dot (the step's product costs 100, the next step's 200)
    [InlineData(99, 0, false)]
    [InlineData(100, 0, true)]
    [InlineData(199, 3, false)]
    [InlineData(200, 3, true)]
    public void The_smithing_dot_lights_when_a_product_of_the_current_step_is_affordable(int gold, int made, bool lit)
    {
        EquipItems.Source = new Holdings(0) { Level = 1, Gold = gold };
        var store = EquipStore.Instance;
        // The key is the store level and the value the number of pieces made there. It is set
        // before the level is selected, so that the step is worked out from it.
        store.MakeCounts[0] = made;
        store.SelectLevel(store.RefreshUnlockedLevel());
        store.RefreshRedDot();
        Assert.Equal(lit, store.RedDot.Value);

        // An unfinished guide keeps the dot dark even with enough gold, which the two lit cases
        // put to the test.
        _world.GuideFinished = false;
        store.RefreshRedDot();
        Assert.False(store.RedDot.Value);
    }

    /// <summary>What the player holds: a player level and gold, and the random pool at one fixed percent.</summary>
    private sealed class Holdings(int percent) : IEquipItems
    {
        public int Level { get; init; }
        public int Gold { get; init; }
        /// <summary>
        /// Item 1 is the currency named in the product costs, and any other item counts as not
        /// held.
        /// </summary>
        public int GetItemCount(int itemId) => itemId == 1 ? Gold : 0;
        /// <summary>
        /// Paying changes nothing, so the gold stays what the test set.
        /// </summary>
        public void CostItems(IReadOnlyList<(int ItemId, int Count)>? costs, ItemChangeReason reason) { }
        public void AddItem(int itemId, int count, ItemChangeReason reason) { }
        public int PlayerLevel => Level;
        public bool HasBagEntry(int uid) => true;
        public int AddEquipEntry(int templateId, int uid) => 0;
        public bool RemoveByUid(int uid) => false;
        public IEnumerable<(int Uid, int ItemId)> BagEntries => [];
        /// <summary>
        /// The same percent for each draw makes a pick by weight repeatable.
        /// </summary>
        public int NextRandomPercent() => percent;
    }

    public void Dispose()
    {
        // The log capture goes before the host, the reverse of the order in which they were made.
        // The tables are cleared from their static holder in between, so the next test cannot read
        // these rows.
        _log.Dispose();
        NetDataRun.Reset();
        DataTableManager.Instance = null;
        _host.Dispose();
    }
}
