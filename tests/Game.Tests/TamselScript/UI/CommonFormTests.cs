/*
 * Tests the shared dialogs, tips and spinner by opening them on a ContentForms fixture and reading
 * the state of the resulting form. A test makes its own fixture, shows a form through UIExtension,
 * the form manager or the form's own Show, lets frames pass with Step, and clicks buttons found by
 * their path under the form. Results are read from the form's public parts: label texts, active
 * flags, clip names, sorting order. Where an action must run, a list, counter or variable captured
 * by the lambda records it, so order and number of calls can be checked as well.
 */
using System.Numerics;
using Engine.UI;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class CommonFormTests
{
    /// <summary>
    /// The button decides which action runs, not the layout's name: the middle button runs the
    /// first action under MiddleNo as well as MiddleYes. The last column says whether the side
    /// buttons or the single middle one must be visible.
    /// </summary>
    [Theory]
    [InlineData(ChoiceLayout.LeftYesRightNo, "Left", "yes", true)]
    [InlineData(ChoiceLayout.LeftYesRightNo, "Right", "no", true)]
    [InlineData(ChoiceLayout.MiddleYes, "Middle", "yes", false)]
    [InlineData(ChoiceLayout.MiddleNo, "Middle", "yes", false)]
    public void A_choice_runs_the_action_of_the_button_clicked_and_closes(ChoiceLayout layout, string button, string expected, bool twoButtons)
    {
        using var c = new ContentForms();
        var ran = new List<string>();
        var form = UIExtension.ShowChoiceTips(layout, 9044, () => ran.Add("yes"), () => ran.Add("no"))!;
        c.Step(2);
        Assert.Equal("Leave the island now?", form.TxtShownTips!.Text);
        Assert.Equal(twoButtons, form.LeftButton!.SceneObject.ActiveSelf);
        Assert.Equal(!twoButtons, form.MiddleButton!.SceneObject.ActiveSelf);
        c.Click(ContentForms.Find(form, "Panel/" + button));
        // Comparing the whole list also fails if the other action ran too, or if the right one ran
        // twice.
        Assert.Equal([expected], ran);
        Assert.False(form.IsActive());
    }

    [Fact]
    public void A_new_choice_closes_the_open_one_so_only_one_question_shows()
    {
        using var c = new ContentForms();
        // Null actions are accepted here; this test never clicks, so only opening and closing
        // count.
        var first = UIExtension.ShowChoiceTips(ChoiceLayout.MiddleYes, 9045, null, null)!;
        var second = UIExtension.ShowChoiceTips(ChoiceLayout.LeftYesRightNo, 9044, null, null)!;
        Assert.Same(first, second);     // the closed one comes back from the pool
        Assert.Single(c.UI.OpenForms);
        Assert.Equal("Leave the island now?", second.TxtShownTips!.Text);
    }

    /// <summary>
    /// Rows pair a server code with the id of the text it must show. The expected words are looked
    /// up by id, so rewording a text does not break the test.
    /// </summary>
    [Theory]
    [InlineData(4006, 30109)]
    [InlineData(4031, 30112)]
    [InlineData(6003, 30118)]
    [InlineData(12345, 30110)]
    public void A_server_error_shows_the_text_of_its_code(int code, int stringId)
    {
        using var c = new ContentForms();
        var ok = 0;
        var form = UIExtension.ShowServerErrorTips(code, () => ok++)!;
        Assert.Equal(UIExtension.GetString(stringId), form.TxtShownTips!.Text);
        // Without this check the comparison above would also pass if both sides were empty.
        Assert.NotEqual("", form.TxtShownTips.Text);
        c.Step(2);
        c.Click(ContentForms.Find(form, "Panel/Middle"));
        Assert.Equal(1, ok);
        Assert.False(form.IsActive());
    }

    [Fact]
    public void The_common_window_closes_before_its_cancel_action_so_the_action_can_open_a_fresh_one()
    {
        using var c = new ContentForms();
        FormCommonWindow? reopened = null;
        // The cancel action opens the same window again. If the window closed after running its
        // action, that close could hit the one just opened, and the final active check would fail.
        var window = FormCommonWindow.Show(9049, null, () => reopened = FormCommonWindow.Show(9049, null, null))!;
        c.Step(2);
        Assert.Equal("Delete this save?", window._title!.Text);
        c.Click(ContentForms.Find(window, "Panel/Buttons/btnCancel"));
        c.Step(12);   // the button's swell runs first
        Assert.NotNull(reopened);
        Assert.True(reopened.IsActive());
    }

    [Fact]
    public void A_dialog_of_another_type_keeps_its_buttons_as_they_were()
    {
        using var c = new ContentForms();
        var dialog = c.UI.OpenFormOfType<FormDialog>()!;
        dialog.SetContent("m", "t", DialogFormType.Affirm, null, null);
        Assert.False(dialog.btnCancel!.SceneObject.ActiveSelf);
        // The cast builds a dialog type from its number. This call must replace the texts yet
        // leave the buttons as Affirm set them: cancel hidden, OK shown.
        dialog.SetContent("m2", "t2", (DialogFormType)7, null, null);
        Assert.False(dialog.btnCancel.SceneObject.ActiveSelf);
        Assert.True(dialog.btnOK!.SceneObject.ActiveSelf);
        Assert.Equal("t2", dialog.lblTitle!.Text);
    }

    [Fact]
    public void Item_tips_take_the_slot_after_the_highest_busy_one_and_wrap()
    {
        using var c = new ContentForms();
        var tips = c.UI.OpenFormOfType<FormTips>()!;
        c.Step(2);
        tips.ShowTip(TipsKind.ItemTips, 9040, 1, 0);          // count 0 shows nothing
        c.Step(2);
        Assert.All(tips.transItemTips, a => Assert.Equal(FormTips.IdleClip, a.CurrentClipName));
        // Two frames after a tip starts it still counts as busy, so the next goes one slot
        // further: 0, 1, 2, and then 0 again because slot 2 is the last.
        tips.ShowTip(TipsKind.ItemTips, 9040, 1, 5);
        c.Step(2);
        Assert.Equal(0, tips.CurrentItemSlot);
        tips.ShowTip(TipsKind.ItemTips, 9040, 1, 5);
        c.Step(2);
        Assert.Equal(1, tips.CurrentItemSlot);
        Assert.Equal("5", tips.textItemNums[1].Text);
        tips.ShowTip(TipsKind.ItemTips, 9040, 1, 5);
        c.Step(2);
        Assert.Equal(2, tips.CurrentItemSlot);
        tips.ShowTip(TipsKind.ItemTips, 9040, 1, 5);
        // Read without a step in between, because ShowTip picks the slot during the call itself.
        Assert.Equal(0, tips.CurrentItemSlot);   // the last slot was busy: back to the first
    }

    [Fact]
    public void A_common_tip_puts_its_argument_in_place_and_an_empty_one_leaves_the_place_empty()
    {
        using var c = new ContentForms();
        // No form is opened beforehand: the call must open FormTips itself for the lookup below to
        // find it.
        UIExtension.ShowTipsWithArg(9042, 12);
        var tips = c.UI.GetForm<FormTips>(nameof(FormTips))!;
        Assert.Equal("Level 12 reached!", tips.textCommonText!.Text);
        UIExtension.ShowTipsWithArg(9042, null);
        // A null argument formats to nothing, so the spaces on both sides of the place remain and
        // stand next to each other.
        Assert.Equal("Level  reached!", tips.LastText);
    }

    [Fact]
    public void A_tip_whose_text_id_has_no_row_shows_no_empty_bar_and_the_tool_tip_has_a_text()
    {
        using var c = new ContentForms();
        var tips = c.UI.OpenFormOfType<FormTips>()!;
        c.Step(2);
        // An id without a text must start neither the common bar nor the map bar, so both clips
        // still have to be idle two frames later.
        tips.ShowTip(TipsKind.CommonTips, 999_999_001, 0, 0);
        tips.ShowTip(TipsKind.MapTips, 999_999_001, 0, 0);
        c.Step(2);
        Assert.Equal(FormTips.IdleClip, tips.animCommonTip!.CurrentClipName);
        Assert.Equal(FormTips.IdleClip, tips.transMapTips!.CurrentClipName);
        // The opposite case on the same form: an empty argument is no reason to stay silent, since
        // the text itself exists.
        UIExtension.ShowFormattedTips(FormLeadRoleBar.ToolNeededText, "");
        c.Step(2);
        Assert.NotEqual(FormTips.IdleClip, tips.animCommonTip.CurrentClipName);
        Assert.False(string.IsNullOrWhiteSpace(tips.textCommonText!.Text));
    }

    [Fact]
    public void The_back_stack_pair_of_the_hub_hides_and_shows_screen_A()
    {
        using var c = new ContentForms();
        var hub = c.UI.OpenFormOfType<FormDevHub>()!;
        c.Step(2);
        c.Click(ContentForms.Find(hub, "CardStack/Row/btnStackA"));
        var a = c.UI.GetForm<FormDevStackA>(nameof(FormDevStackA))!;
        c.Step(2);
        c.Click(ContentForms.Find(a, "btnOpenB"));
        var b = c.UI.GetForm<FormDevStackB>(nameof(FormDevStackB))!;
        Assert.False(a.IsActive());
        // B sorts 20 above the hub even though A, opened between them, is hidden by now.
        Assert.Equal(hub.FormCanvas!.SortingOrder + 20, b.FormCanvas!.SortingOrder);
        c.Step(2);
        c.Click(ContentForms.Find(b, "Header/btnClose"));
        Assert.True(a.IsActive());
        // The label counts returns to A, so it also shows that closing B told A once and not
        // twice.
        Assert.Equal("Back on A 1 time(s)", a.lblBacks!.Text);
    }

    [Fact]
    public void The_spinner_turns_five_degrees_a_frame()
    {
        using var c = new ContentForms();
        var circle = c.UI.OpenFormOfType<FormCircle>()!;
        c.Step(3);
        var before = circle.circleTrans!.LocalEulerAngles.Z;
        c.Step(2);
        // C# keeps the sign of a remainder, so 360 is added before the second one. Two frames of
        // -5 degrees give -10, then 350, whether or not the angle wrapped past zero between the
        // readings.
        var turned = ((circle.circleTrans.LocalEulerAngles.Z - before) % 360 + 360) % 360;
        Assert.Equal(350f, turned, 1);
    }

    [Fact]
    public void The_spinner_shows_while_the_common_task_group_works_and_goes_when_it_completes()
    {
        using var c = new ContentForms();
        var tasks = new TaskManager();
        tasks.Init();
        // AddTask hands over the routine during the call, so both variables are set before the
        // first Complete without a frame passing.
        TaskRoutine? first = null, second = null;
        tasks.AddTask(r => first = r);
        tasks.AddTask(r => second = r);
        Assert.True(c.UI.IsFormOpen(7));
        first!.Complete();
        // One task is still running, so completing the first must not close the spinner. Form id 7
        // is the spinner in these checks.
        Assert.True(c.UI.IsFormOpen(7));
        second!.Complete();
        Assert.False(c.UI.IsFormOpen(7));
    }
}
