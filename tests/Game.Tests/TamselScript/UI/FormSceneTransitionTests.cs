/*
 * Tests how requests to FormSceneTransition turn into a screen and an animator state. PlayClose
 * and PlayOpen are static and open the screen if it is closed; the form is then reached through
 * the static Current. A request of 1 that opens the screen stays pending, while a 2, or a request
 * to a screen already open, plays its clip. Current outlives a test, so each one resets it at both
 * ends.
 */
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormSceneTransitionTests
{
    [Fact]
    public void A_request_on_a_closed_screen_opens_it_and_a_second_one_plays_its_clip()
    {
        using var c = new ContentForms();
        FormSceneTransition.ResetCurrent();
        FormSceneTransition.PlayClose(1);
        var form = FormSceneTransition.Current!;
        Assert.True(form.IsActive());
        c.Step(2);
        Assert.Equal(1, form.PendingClose);       // left to the animator's default clip
        Assert.Equal(FormSceneTransition.OpenState, form.AnimTransition!.CurrentStateName);
        // The screen is open now, so the request takes effect inside the call: the state changes
        // and the pending value returns to 0 without a step.
        FormSceneTransition.PlayClose(1);
        Assert.Equal(FormSceneTransition.CloseState, form.AnimTransition.CurrentStateName);
        Assert.Equal(0, form.PendingClose);
        FormSceneTransition.ResetCurrent();
    }

    [Fact]
    public void A_strong_request_that_opens_the_screen_plays_its_clip_on_the_first_frame()
    {
        using var c = new ContentForms();
        FormSceneTransition.ResetCurrent();
        FormSceneTransition.PlayClose(2);
        var form = FormSceneTransition.Current!;
        // Unlike a request of 1, which is still pending after these two frames, a 2 has been used
        // up and the close state is playing.
        c.Step(2);
        Assert.Equal(0, form.PendingClose);
        Assert.Equal(FormSceneTransition.CloseState, form.AnimTransition!.CurrentStateName);
        FormSceneTransition.ResetCurrent();
    }

    [Fact]
    public void The_kept_screen_is_reopened_by_the_next_request_after_it_closed()
    {
        using var c = new ContentForms();
        FormSceneTransition.ResetCurrent();
        FormSceneTransition.PlayOpen(1);
        var form = FormSceneTransition.Current!;
        c.Step(2);
        c.UI.CloseForm(form);
        c.Step();
        Assert.False(form.IsActive());
        FormSceneTransition.PlayOpen(1);
        // Current still holds the closed form, so a request must check whether it is active and
        // not only whether it exists.
        Assert.True(FormSceneTransition.Current!.IsActive());
        FormSceneTransition.ResetCurrent();
    }
}
