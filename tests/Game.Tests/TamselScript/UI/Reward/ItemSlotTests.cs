/*
 * Opens the bag form over fake item services, takes one slot of its first row and drives it with
 * records, levels and clicks, then reads back the slot's own labels, stars, marks and red dot. The
 * constructor fills process-wide state (ItemServices, GameEntry.Item) before it opens the form,
 * and Dispose clears it again, so no test sees the bag or equipment of the one before. The red
 * level texts rest on the single stack in the bag, whose 100 Experience makes the player level 2.
 */
using System.Text.Json.Nodes;
using Game.Tests.TamselScript.ItemModule;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Reward;

/// <summary>The full item slot of the bag's row template, over the authored item table.</summary>
public sealed class ItemSlotTests : IDisposable
{
    private readonly ContentForms _ui = new();
    private readonly FormBagCellView _row;

    public ItemSlotTests()
    {
        ItemServices.Events = () => new CommonEvent();
        ItemServices.Screens = new FakeScreens();
        var bag = new BagMgr((_, _, _, _, _) => { }, new SteppedScheduler().Schedule);
        // 100 Experience: level 2 of the authored level table.
        bag.Recover(new JsonObject { ["bag"] = JsonNode.Parse("""[{"item_id":7,"item_uid":7,"num":100}]""") });
        GameEntry.Item = new ItemFactory(bag);
        GameEntry.Item.RefreshDerivedState();
        var form = _ui.UI.OpenFormOfType<FormBag>()!;
        // The cell view is asked for only after two frames. A null from the scroller would pass
        // the cast and come to light only when Slot is first used.
        _ui.Step(2);
        _row = (FormBagCellView)form.bagScroller!.GetCellViewAtDataIndex(0)!;
    }

    public void Dispose()
    {
        // The equipment service is a singleton that one of the tests fills with owned and worn
        // pieces; without the reset they would carry over.
        global::TamselScript.Equip.RoleEquipService.ResetInstance();
        ItemServices.Reset();
        GameEntry.Item = null;
        _ui.Dispose();
    }

    private FormBagRowCellView Slot => _row.rowCellViews[1];

    [Theory]
    [InlineData(3, -1, "", 0)]
    [InlineData(3, 0, "0", 0)]
    [InlineData(3, 12, "12", 0)]
    // A gem: the row's level as stars, no level text.
    [InlineData(50012, 1, "1", 2)]
    [InlineData(0, 5, "", 0)]
    public void A_record_shows_its_count_and_stars_and_an_empty_record_the_empty_look(int itemId, int count, string text, int stars)
    {
        // The fourth argument is the record's index and plays no part here. Only a negative count
        // hides the text: -1 gives "", while 0 still draws "0". Item id 0 is turned into a null
        // record, so its count of 5 never reaches the slot.
        Slot.SetItem(itemId == 0 ? null : new ItemDataObj(itemId, itemId, count, 1));
        Assert.Equal(text, Slot._count!.Text);
        Assert.Equal(stars, Slot._stars.Count(s => s.ActiveSelf));
        Assert.Equal("", Slot._level!.Text);
        Assert.False(Slot._reddot!.ActiveSelf);
        Assert.Equal(itemId == 0 ? null : itemId, Slot.Row?.Id);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "Lv2")]
    [InlineData(3, "<color=#FF7070>Lv3</color>")]
    public void The_level_is_red_above_the_players_level_and_empty_below_1(int level, string text)
    {
        // The test is strictly "above": with the player at level 2, Lv2 stays plain and 3 is the
        // first level in red. Level 0 clears the text instead of drawing "Lv0".
        Slot.SetLevelText(level);
        Assert.Equal(text, Slot._level!.Text);
    }

    [Theory]
    [InlineData(Language.English, "Lv2", "Lv.2")]
    [InlineData(Language.Deutsch, "St.2", "St.2")]
    [InlineData(Language.Japanese, "Lv2", "Lv.2")]
    public void A_level_reads_in_the_language_in_use(Language language, string badge, string title)
    {
        try
        {
            // The language is shared by the whole process, so it is put back to English in the
            // finally even when an assertion fails.
            GameEntry.CurrLanguage.Value = language;
            Slot.SetLevelText(2);
            // The slot must read the same as LevelShort. LevelText is the longer form: it adds a
            // dot in English and Japanese, while in German both read "St.2".
            Assert.Equal((badge, badge, title), (Slot._level!.Text, UIExtension.LevelShort(2), UIExtension.LevelText(2)));
        }
        finally { GameEntry.CurrLanguage.Value = Language.English; }
    }

    [Fact]
    public void A_shown_equipment_record_draws_its_level_and_stars_and_a_click_reports_the_index_then_minus_1()
    {
        // Both the level text and the two stars come from EquipData. The count of 1 is not drawn,
        // because an equipment record leaves the count label empty.
        Slot.SetItem(new ItemDataObj(30101, 30101, 1, 5) { EquipData = new EquipItemData(2, 3, 2, 1) });
        Assert.Equal(("Lv2", ""), (Slot._level!.Text, Slot._count!.Text));
        Assert.Equal(2, Slot._stars.Count(s => s.ActiveSelf));

        var seen = new List<int>();
        using var watch = _row.CellClickable.Subscribe(seen.Add);
        Slot.Clickable!(Slot.Item!.Index);
        Slot.Clickable!(Slot.Item!.Index);
        // Subscribing delivers the resting -1 at once, then each click sends the index and falls
        // back to -1: -1, then 5, -1, then 5, -1. The fall back is what lets a second click on the
        // same slot show up as a new 5.
        Assert.Equal([-1, 5, -1, 5, -1], seen);

        Slot.SetItem(null);
        Slot.Clickable = null;
        Slot.Clickable2 = (_, _) => seen.Add(99);
        // With the record and Clickable both gone, Clickable2 is the one handler left that could
        // add 99, so its absence shows that an empty slot swallows the press.
        Slot._button!.OnClick.Invoke();
        Assert.DoesNotContain(99, seen);
    }

    [Fact]
    public void An_owned_piece_shows_its_level_and_the_mark_against_the_piece_worn_in_its_slot()
    {
        var equipment = global::TamselScript.Equip.RoleEquipService.Instance;
        var worn = equipment.Bag.CreateFromTemplate(1)!;
        var other = equipment.Bag.CreateFromTemplate(2)!;
        worn.Level = worn.WearLevel = 1;
        other.Level = other.WearLevel = 6;
        // Equal quality leaves level and template as the differences between the two swords.
        worn.Quality = other.Quality = 2;
        equipment.Bag.Add(worn);
        equipment.Bag.Add(other);
        equipment.Worn[worn.Slot] = worn;

        Slot.SetItem(new ItemDataObj(other.ItemId, other.Uid, 1, 0));
        // This record carries no EquipData, so Lv6 can only come from the owned piece itself; it
        // is red because 6 is above the player's 2.
        Assert.Equal(("<color=#FF7070>Lv6</color>", ""), (Slot._level!.Text, Slot._count!.Text));
        // The steel sword at level 6 out-hits the worn iron one.
        Assert.True(other.Atk > worn.Atk);
        Assert.True(Slot._equipWell!.SceneObject.ActiveSelf);
        Assert.False(Slot._equipBad!.SceneObject.ActiveSelf);

        // The worn piece itself never carries a mark; an unseen piece shows the red dot where the owner allows it.
        Slot.EnableReddot = true;
        Slot.SetItem(new ItemDataObj(worn.ItemId, worn.Uid, 1, 0));
        Assert.False(Slot._equipWell.SceneObject.ActiveSelf || Slot._equipBad.SceneObject.ActiveSelf);
        Assert.True(Slot._reddot!.ActiveSelf);
    }
}
