/*
 * Tests equipment widgets on small hand-made tables, without the shipped forms. The constructor
 * loads two split rows and three enchantments, and the expected ids, sums and sort signs below all
 * follow from those rows. Cards and lists are built as bare scene objects with only the fields a
 * test needs filled in by hand. The enchantment service is a shared instance, so it is reset
 * before and after each test.
 */
using Engine.Objects;
using Engine.UI;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using Sort = TamselScript.Equip.EquipEnchantView.SortKind;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The statue's split rows, the enchantment sort, the observer strip and the card's binding.</summary>
public sealed class EquipWidgetTests : IDisposable
{
    private readonly TestHost _host = new();

    public EquipWidgetTests()
    {
        EnchantService.ResetInstance();
        TableFixture.Manager(
            (typeof(WeaponStatue_SplitDBModel), [
                new WeaponStatue_SplitEntity { Id = 2 + 10 * 1, StatueExp = 40, Reward = "1:(1,50,100)" },
                new WeaponStatue_SplitEntity { Id = 2 + 10 * 10, StatueExp = 80, Reward = "1:(1,100,100)" },
            ]),
            (typeof(Equip_EnchantmentDBModel), [
                new Equip_EnchantmentEntity { Id = 61, Quality = 3, WeaponType = 1, ElementId = 2, EnchantFlag = 1 },
                new Equip_EnchantmentEntity { Id = 62, Quality = 1, WeaponType = 2, ElementId = 1, EnchantFlag = 1 },
                new Equip_EnchantmentEntity { Id = 63, Quality = 3, WeaponType = 1, ElementId = 1, EnchantFlag = 1 },
            ]));
    }

    public void Dispose()
    {
        EnchantService.ResetInstance();
        _host.Dispose();
    }

    /// <summary>
    /// Row ids are quality + 10 * level, so the table holds only levels 1 and 10 of quality 2.
    /// Level 7 drops to level 1 (id 12) and level 25 to level 10 (id 102). Level 0 lies below both
    /// and still gets row 12. Quality 3 has no rows, and the test reads the missing row as 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 12)]
    [InlineData(2, 0, 12)]
    [InlineData(2, 7, 12)]
    [InlineData(2, 10, 102)]
    [InlineData(2, 25, 102)]
    [InlineData(3, 5, 0)]
    public void A_split_row_falls_back_to_lower_levels_of_its_quality(int quality, int level, int expected)
    {
        Assert.Equal(expected, WeaponStatueVM.SplitRow(quality, level)?.Id ?? 0);
    }

    [Fact]
    public void A_piece_without_any_split_row_adds_nothing_to_the_selection()
    {
        using var vm = new WeaponStatueVM();
        var entry = new ItemDataObj(30101, 1001, 1, 0);
        // Quality 3 has no row, so both totals must stay at zero.
        vm.AddSplitValue(1, entry, 3, 3);
        Assert.Equal((0, 0), (vm.selectedExp, vm.rewardCount));
        vm.AddSplitValue(1, entry, 7, 2);
        // Level 7 uses the level 1 row (40 exp, 50 of item 1) and level 12 the level 10 row (80
        // exp, 100), which makes 120 and 150.
        vm.AddSplitValue(1, entry, 12, 2);
        Assert.Equal((120, 150, 1), (vm.selectedExp, vm.rewardCount, vm.rewardItemId));
        // A sign of -1 takes back what the same level and quality added: 120 - 40 = 80 and 150 -
        // 50 = 100.
        vm.AddSplitValue(-1, entry, 7, 2);
        Assert.Equal((80, 100), (vm.selectedExp, vm.rewardCount));
    }

    /// <summary>
    /// Builds a card with a level label, attached before binding so there is somewhere to write the
    /// level. Without a record the card shows only the table row; with one, configId is ignored and
    /// the record decides.
    /// </summary>
    private static EnchantDetail Card(int configId, EnchantData? record = null)
    {
        var card = new SceneObject("Card", typeof(RectTransform)).AddComponent<EnchantDetail>();
        card._level = new SceneObject("Level", typeof(RectTransform)).AddComponent<Label>();
        if (record is null) card.SetConfigId(configId);
        else card.SetEnchant(record, false);
        return card;
    }

    /// <summary>
    /// A negative sign puts the first card ahead. Descending by quality, 61 (3) precedes 62 (1),
    /// and ascending reverses that. 61 and 63 tie on quality, so the lower id leads, and the
    /// ascending case with 63 first shows that direction does not flip the tie.
    /// </summary>
    [Theory]
    // 61: quality 3, weapon 1, element 2; 62: quality 1, weapon 2, element 1; 63: quality 3, weapon 1, element 1.
    [InlineData(61, 62, Sort.ByQuanlity, false, -1)]
    [InlineData(61, 62, Sort.ByQuanlity, true, 1)]
    [InlineData(61, 63, Sort.ByQuanlity, false, -1)]
    [InlineData(63, 61, Sort.ByQuanlity, true, 1)]
    [InlineData(61, 62, Sort.ByWeaponType, false, 1)]
    [InlineData(61, 63, Sort.ByNatrueElement, false, -1)]
    [InlineData(61, 63, Sort.ByNatrueElement, true, 1)]
    public void Enchantments_sort_by_the_category_then_by_the_lower_row_id(int a, int b, Sort kind, bool ascending, int sign)
    {
        Assert.Equal(sign, Math.Sign(EquipEnchantView.Compare(Card(a), Card(b), kind, ascending)));
    }

    [Fact]
    public void Cards_sort_by_level_first_when_both_are_owned_and_the_category_cycle_wraps()
    {
        var low = new EnchantData(62, 62);
        var high = new EnchantData(61, 61);
        high.Level.Value = 4;
        // The level 4 card leads when descending, so the low card compares as greater.
        Assert.Equal(1, Math.Sign(EquipEnchantView.Compare(Card(62, low), Card(61, high), Sort.ByLevel, false)));
        Assert.Equal(-1, Math.Sign(EquipEnchantView.Compare(Card(62, low), Card(61, high), Sort.ByLevel, true)));
        // Each entry of the cycle is mapped to its successor; the last one leading to ByQuanlity
        // closes the loop.
        Assert.Equal(
            [Sort.ByLevel, Sort.ByWeaponType, Sort.ByNatrueElement, Sort.ByQuanlity],
            FormEnchantmentList.SortCycle.Select(FormEnchantmentList.Next));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unowned_cards_follow_the_held_rows_and_the_scrolled_content_holds_them_all(bool unownedShown)
    {
        static RectTransform Part(string name, Transform parent, float height)
        {
            var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
            rect.SetParent(parent, false);
            rect.SizeDelta = new System.Numerics.Vector2(600, height);
            return rect;
        }
        var list = new SceneObject("List", typeof(RectTransform)).AddComponent<FormEnchantmentList>();
        var content = Part("Content", list.Transform, 500);
        // Three rows of held cards are taller than the one row the panel was laid out for.
        var standby = Part("Standby", content, 3 * 206 + 20).SceneObject.AddComponent<EquipEnchantView>();
        var line = Part("Line", content, 40);
        var unowned = Part("Unowned", content, 226).SceneObject.AddComponent<EquipEnchantView>();
        unowned.SceneObject.SetActive(unownedShown);
        (list._belowContent, list._standbyEnchants, list._unownedLine, list._unownedEnchants) = (content, standby, line.SceneObject, unowned);

        list.LayoutBelow();
        // The held rows are 3 * 206 + 20 = 638 high and up is positive, so the line sits at -638.
        // Its own 40 puts the unowned cards at -678.
        Assert.Equal(-638f, line.AnchoredPosition.Y);
        if (unownedShown) Assert.Equal(-678f, ((RectTransform)unowned.Transform).AnchoredPosition.Y);
        // The content ends at 678 + 226 = 904 with the unowned cards shown and at 678 with them
        // hidden, plus the margin in both cases; a hidden block takes no height.
        Assert.Equal((unownedShown ? 678f + 226f : 678f) + FormEnchantmentList.BelowMargin, content.SizeDelta.Y);
    }

    [Fact]
    public void The_strip_shows_the_first_records_when_they_outnumber_its_cards_and_hides_cards_left_over()
    {
        var strip = new SceneObject("Strip", typeof(RectTransform)).AddComponent<EnchantObserverView>();
        strip._enchants = [Card(61), Card(62)];
        var map = new ReactiveDictionary<int, EnchantData>();
        foreach (var id in new[] { 61, 62, 63 }) map[id] = new EnchantData(id, id);

        strip.Bind(map);
        Assert.Equal([61, 62], strip._enchants.Select(c => c.Record!.Uid));
        Assert.All(strip._enchants, c => Assert.True(c.SceneObject.ActiveSelf && c.DisplayOnly));

        // Bind is not called again: the strip has to follow the map by itself. With only 63 left,
        // the first card takes it over and the second is switched off.
        map.Remove(61);
        map.Remove(62);
        Assert.Equal(63, strip._enchants[0].Record!.Uid);
        Assert.False(strip._enchants[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_card_bound_after_its_first_frame_redraws_when_its_record_levels_up()
    {
        var card = Card(61);
        // Lets the card live through its first frames unbound, so the binding below cannot lean on
        // work done at startup.
        _host.Step(2);
        var record = new EnchantData(61, 61);
        card.SetEnchant(record, false);
        Assert.Equal("Lv1", card._level!.Text);

        // No step follows, so the label must change as soon as the value is set.
        record.Level.Value = 3;
        Assert.Equal("Lv3", card._level.Text);
        Assert.Equal(3, card.ViewModel!.Level.Value);
    }
}
