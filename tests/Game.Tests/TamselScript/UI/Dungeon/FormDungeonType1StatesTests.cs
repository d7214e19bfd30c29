/*
 * Drives the dungeon's in-run panel through its public calls and reads back what its controls
 * show. Each test builds its own ContentForms, opens the form and steps it, then sets counters,
 * fills or dialog callbacks and asserts texts, active flags and colours. The first class covers
 * the counters, the countdown and the leave dialog, the second the loot bag and the floor counter.
 * Steps inside a test depend on their order, since later asserts rely on the state that earlier
 * calls left in the same form.
 */
using Engine.Rendering;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The in-run panel from its authored template: counters, the countdown's fill and blink, the reset on close.</summary>
public class FormDungeonType1StatesTests
{
    /// <summary>
    /// Looks the form up by its row in the UI form table and steps twice before handing it over.
    /// The caller owns and disposes c.
    /// </summary>
    private static FormDungeonType1States Open(ContentForms c)
    {
        var form = (FormDungeonType1States)c.UI.OpenFormByRow(c.Tables.Sys_UIForm!.GetByName(nameof(FormDungeonType1States))!)!;
        c.Step(2);
        return form;
    }

    [Fact]
    public void Counters_show_only_when_not_hidden_and_a_spent_countdown_reads_times_up()
    {
        using var c = new ContentForms();
        var form = Open(c);

        // The third argument decides visibility: 0 shows the row, while -1 and 1 both hide it. The
        // text is written even when the row is hidden, so "12" can be read under -1.
        form.SetCounter(FormDungeonType1States.KindMonsters, 12, -1);
        Assert.Equal("12", form.txtMonsters!.Text);
        Assert.False(form.monstersRow!.ActiveSelf);
        form.SetCounter(FormDungeonType1States.KindMonsters, 7, 0);
        Assert.True(form.monstersRow.ActiveSelf);
        form.SetCounter(FormDungeonType1States.KindMonsters, 7, 1);
        Assert.False(form.monstersRow.ActiveSelf);

        // A timer at zero shows words instead of "0", and a later 42 must replace them, so the
        // message does not stick.
        form.SetCounter(FormDungeonType1States.KindTimer, 0, 0);
        Assert.True(form.timerRow!.ActiveSelf);
        Assert.Equal("Time's up", form.txtTimer!.Text);
        form.SetCounter(FormDungeonType1States.KindTimer, 42, 0);
        Assert.Equal("42", form.txtTimer.Text);

        // The timer stood at 42 and was shown until here, so its zero and its inactive row come
        // from the close.
        form.Close();
        Assert.False(form.IsShown(FormDungeonType1States.KindMonsters));
        Assert.Equal(0, form.Counter(FormDungeonType1States.KindTimer));
        Assert.False(form.timerRow.ActiveSelf);
    }

    [Fact]
    public void The_countdown_fills_by_its_share_and_blinks_red_first_in_its_last_nine_seconds()
    {
        using var c = new ContentForms();
        var form = Open(c);
        var fill = form.timerFill!;
        // Taken before the first fill, so the check below compares with the template's own colour.
        var start = fill.Color;

        // 10 of 40 fills 0.25, and ten is the last value before the blink starts, so the colour
        // must not have changed yet.
        form.SetTimerFill(FormDungeonType1States.KindTimer, 10, 40);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        Assert.Equal(start, fill.Color);
        var colours = new List<Color>();
        // Counts down one at a time, as the timer would: 9 is red, 8 white, 7 red. Keep the
        // descending order, as a blink that toggles on each call would depend on it.
        foreach (var left in new[] { 9, 8, 7 })
        {
            form.SetTimerFill(FormDungeonType1States.KindTimer, left, 40);
            colours.Add(fill.Color);
        }
        Assert.Equal([new Color(255, 0, 0), Color.White, new Color(255, 0, 0)], colours);
        // Only the countdown has a fill.
        form.SetTimerFill(FormDungeonType1States.KindMonsters, 1, 40);
        // The fill still holds 7 / 40 = 0.175 from the loop's last turn; had the monsters call
        // reached it, it would read 0.025.
        Assert.Equal(7f / 40, fill.FillAmount, 3);
    }

    [Fact]
    public void The_leave_dialog_reports_opening_and_closing_and_resources_list_their_amounts()
    {
        using var c = new ContentForms();
        var form = Open(c);
        var told = new List<bool>();
        var left = 0;
        form.SetExitAction(() => left++);
        form.SetExitDialog(told.Add);
        Assert.False(form.resourcesRow!.ActiveSelf);

        // The question is a popup above the run's panels (the minimap opens after this form, in its group).
        form.btnExit!.ClickAction!();
        Assert.True(form.ExitDialogOpen);
        var tips = c.UI.GetForm<FormChoosenTips>(nameof(FormChoosenTips))!;
        Assert.True(tips.FormCanvas!.SortingOrder > form.FormCanvas!.SortingOrder);
        // The right button declines: the dialog closes, but the leave action does not run, so left
        // stays 0.
        tips.RightButton!.OnClick.Invoke();
        Assert.False(form.ExitDialogOpen);
        Assert.Equal(0, left);
        // The second round confirms with the left button, which runs the leave action once. Two
        // rounds make four reports, true at each opening and false at each closing.
        form.btnExit.ClickAction!();
        c.UI.GetForm<FormChoosenTips>(nameof(FormChoosenTips))!.LeftButton!.OnClick.Invoke();
        Assert.Equal([true, false, true, false], told);
        Assert.Equal(1, left);
        Assert.False(form.ExitDialogOpen);

        // Slot 0 gets both an icon for item 1 and an amount, so it is listed as (1, 35). Slot 3
        // gets an amount without an icon and must stay out of the list.
        form.SetDynamicIcon(0, 1, 1000);
        form.SetDynamicText(0, 35);
        form.SetDynamicText(3, 9);
        Assert.True(form.resourcesRow.ActiveSelf);
        Assert.Equal([(1, 35)], form.Resources);
        Assert.Equal("35", form.dynamicTexts[0].Text);
    }
}

/// <summary>The loot counter, the bag it opens and the tower's floor counter, from the authored template.</summary>
public class FormDungeonType1StatesBagTests
{
    /// <summary>
    /// Rows are the item count divided by four and rounded up: 7 gives 2, 9 gives 3, and an empty
    /// bag has none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    [InlineData(9, 3)]
    public void The_loot_counter_opens_the_bag_with_a_row_per_four_items_and_its_close_hides_it(int items, int rows)
    {
        using var c = new ContentForms();
        var form = (FormDungeonType1States)c.UI.OpenFormByName(nameof(FormDungeonType1States))!;
        c.Step(2);
        var loot = Enumerable.Range(0, items).Select(i => new global::TamselScript.ItemModule.ItemDataObj(1 + i, 1 + i, 10 + i, 0)).ToList();
        form.Loot = () => loot;
        Assert.False(form.btnClickShowTreasures!.SceneObject.ActiveSelf);
        // State 0 shows the button even when the sum is zero, which the case without items relies
        // on.
        form.SetCounter(FormDungeonType1States.KindTreasures, loot.Sum(i => i.Count), 0);
        Assert.True(form.btnClickShowTreasures.SceneObject.ActiveSelf);
        Assert.False(form.TreasureBagShown);

        form.btnClickShowTreasures.ClickAction!();
        c.Step(3);
        Assert.True(form.TreasureBagShown);
        // Above the run's later panels of its group (the minimap), as a popup over them.
        Assert.True(form.treasureBagCanvas!.SortingOrder > form.FormCanvas!.SortingOrder);
        Assert.Equal(rows, form.CellCount(form.scrollerTreasureBag!));
        Assert.Equal(items == 0, form.txtTreasureEmpty!.SceneObject.ActiveSelf);
        // Cells without an item are left out, as a last row need not be full. Sorting removes any
        // dependence on hierarchy order, and the loot was built with rising counts, so the two
        // sequences compare directly.
        var shown = form.scrollerTreasureBag!.SceneObject.GetComponentsInChildren<FormBagRowCellView>()
            .Where(cell => cell.SceneObject.ActiveInHierarchy && cell.Item is not null).Select(cell => cell.Item!.Count).Order();
        Assert.Equal(loot.Select(i => i.Count), shown);
        // What is collected after the bag opened shows on the next opening.
        loot.Add(new global::TamselScript.ItemModule.ItemDataObj(99, 99, 1, 0));
        // The delegate returns this very list, so an unchanged count shows that the form holds its
        // own copy from the opening.
        Assert.Equal(items, form.Treasures.Count);

        form.btnTreasureHide!.ClickAction!();
        Assert.False(form.TreasureBagShown);
        form.btnClickShowTreasures.ClickAction!();
        Assert.Equal(items + 1, form.Treasures.Count);
        // A close resets the loot counter and puts the bag away.
        form.Close();
        Assert.False(form.TreasureBagShown);
        Assert.False(form.IsShown(FormDungeonType1States.KindTreasures));
    }

    [Fact]
    public void The_floor_counter_tells_what_it_counts_on_a_tap_and_keeps_its_state_over_a_close()
    {
        using var c = new ContentForms();
        var form = (FormDungeonType1States)c.UI.OpenFormByName(nameof(FormDungeonType1States))!;
        c.Step(2);
        form.SetCounter(FormDungeonType1States.KindFloors, 3, 0);
        Assert.Equal("3", form.textForFloors!.Text);
        c.Step(2);
        Assert.Contains("Floor", c.DrawnTexts);
        form.btnClickShowFloors!.ClickAction!();
        c.Step(2);
        Assert.Equal(FormDungeonType1States.KindFloors, form.TipShown);
        Assert.Equal("The tower floor you are on", c.UI.GetForm<FormPopupTrans>(nameof(FormPopupTrans))!.txtDynamic!.Text);
        // A second tap on the same counter puts the tip away, and -1 stands for no tip.
        form.btnClickShowFloors.ClickAction!();
        Assert.Equal(-1, form.TipShown);
        form.Close();
        // The loot counter is reset by a close, but the floor counter must survive it.
        Assert.True(form.IsShown(FormDungeonType1States.KindFloors));
    }
}
