/*
 * Exercises the loading screen: its rotating tips, its progress bar and percentage, and the iris
 * that closes to black and opens again. Progress reaches the form as an event on the shared
 * MainEntry.SysDataMgr, while the iris is driven by direct calls on the form and its hole. Each
 * test opens the form and steps a frame before sending progress, and most close it and step once
 * more at the end, so that its listener does not outlive the test.
 */
using System.Numerics;
using Main;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormLoadingTests
{
    /// <summary>
    /// The handler runs inside the dispatch, so tests can assert on the form straight after this
    /// call without stepping.
    /// </summary>
    private static void Progress(float p) => MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.LoadingSceneUpdate, p);

    [Fact]
    public void Successive_loads_rotate_through_the_tips_and_wrap()
    {
        using var c = new ContentForms();
        var shown = new List<string>();
        // Three tips and four loads: the indexes run 0, 1, 2, 0, so the fourth load must show the
        // first one's text again.
        for (var i = 0; i < 4; i++)
        {
            var form = c.UI.OpenFormOfType<FormLoading>()!;
            c.Step();
            // This load's tip shows before the first progress arrives, never the last load's.
            shown.Add(form.bigTxtTip!.Text);
            Progress(0.5f);
            Assert.Equal(shown[^1], form.bigTxtTip.Text);
            Assert.Equal(i % 3, form.TipIndex);
            c.UI.CloseForm(form);
            c.Step();
        }
        Assert.Equal(UIExtension.GetString(9101), shown[0]);
        Assert.Equal(shown[0], shown[3]);
        Assert.Equal(3, shown.Distinct().Count());
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.456 gives 45%. A value within a hair of 1, such as
    /// 0.999995, already counts as complete, which empties the text and hides the bar, so the
    /// screen does not wait for an exact 1.
    /// </summary>
    [Theory]
    [InlineData(0.99f, "99%", true)]
    [InlineData(0.456f, "45%", true)]
    [InlineData(0.999995f, "", false)]
    [InlineData(1f, "", false)]
    public void Progress_shows_a_whole_percentage_and_completion_hides_the_bar(float p, string text, bool barShown)
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLoading>()!;
        c.Step();
        Progress(p);
        Assert.Equal(text, form.txtTip!.Text);
        Assert.Equal(barShown, form.m_Scrollbar!.SceneObject.ActiveSelf);
        Assert.Equal(p, form.m_Scrollbar.Size, 4);
        c.UI.CloseForm(form);
        c.Step();
    }

    [Fact]
    public void The_bar_shows_again_on_every_later_load()
    {
        using var c = new ContentForms();
        // The first pass hides the bar by completing; the second shows that opening the screen
        // brings it back before any progress arrives.
        for (var load = 0; load < 2; load++)
        {
            var form = c.UI.OpenFormOfType<FormLoading>()!;
            c.Step();
            Assert.True(form.m_Scrollbar!.SceneObject.ActiveSelf);
            Progress(0.4f);
            Assert.True(form.m_Scrollbar.SceneObject.ActiveSelf);
            Progress(1f);
            Assert.False(form.m_Scrollbar.SceneObject.ActiveSelf);
            c.UI.CloseForm(form);
            c.Step();
        }
    }

    [Fact]
    public void Without_tips_the_plain_frame_shows_and_no_tip_text_is_written()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLoading>()!;
        // Emptied between the opening and the first step, so the form's first frame already finds
        // no tip to choose.
        form._loadingIconAndStringIds.Clear();
        c.Step();
        Progress(0.3f);
        Assert.True(form.frameImg!.SceneObject.ActiveSelf);
        Assert.False(form.bigFrameImg!.SceneObject.ActiveSelf);
        Assert.Equal("", form.bigTxtTip!.Text);
        Assert.Equal("30%", form.txtTip!.Text);
        c.UI.CloseForm(form);
        c.Step();
    }

    [Fact]
    public void A_progress_event_while_the_screen_is_closed_changes_nothing()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLoading>()!;
        c.Step();
        c.UI.CloseForm(form);
        c.Step();
        // The text must still be empty; a listener left on after the close would write 70% here.
        Progress(0.7f);
        Assert.Equal("", form.txtTip!.Text);
    }

    [Fact]
    public void The_iris_closes_to_black_calls_back_once_then_opens_and_closes_the_screen()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLoading>()!;
        c.Step();
        var black = 0;
        form.PlayHoleClose(() => black++);
        // After 10 frames the iris is still closing, so the callback must not have run; after 70
        // it has run once and the hole has shrunk to zero.
        c.Step(10);
        Assert.Equal(0, black);
        c.Step(60);
        Assert.Equal(1, black);
        Assert.Equal(Vector2.Zero, form.hole!.HoleSize);
        Assert.Equal(1f, form.hole.content!.Alpha);
        form.PlayHoleOpen();
        // The black cover goes at once, without a step; only the widening of the hole takes
        // frames.
        Assert.Equal(0f, form.hole.content.Alpha);
        c.Step(45);
        Assert.Equal(new Vector2(UIBlackBg.ShrinkFrom), form.hole.HoleSize);
        Assert.False(form.IsActive());
        // Opening must not run the black callback a second time.
        Assert.Equal(1, black);
    }

    [Fact]
    public void An_open_without_a_close_action_ends_wide_open_and_calls_nothing()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormLoading>()!;
        c.Step();
        // With no close action the iris still runs to its full width, but nothing closes the form,
        // so the test has to do it.
        form.hole!.OnClose = null;
        form.hole.OpenHole();
        c.Step(45);
        Assert.Equal(new Vector2(UIBlackBg.ShrinkFrom), form.hole.HoleSize);
        Assert.True(form.IsActive());
        c.UI.CloseForm(form);
        c.Step();
    }
}
