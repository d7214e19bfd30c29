/*
 * Checks how FormHookUI answers hook events sent over a bus of the test's own. One test times the
 * resume events that follow each ended focus move, also after the form is closed; the other checks
 * which event value switches the raycast catcher off. The form reads its bus from a static
 * property, so each test sets it before opening the form and clears it in a finally block.
 */
using Main;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

public class FormHookUITests
{
    [Fact]
    public void Each_ended_focus_move_resumes_the_hook_after_its_delay_even_once_the_overlay_hid()
    {
        using var c = new ContentForms();
        var bus = new CommonEvent();
        var resumed = 0;
        bus.AddListener(CommonEventDefine.HookUI_ResumeEvent, _ => resumed++);
        FormHookUI.EventBus = bus;
        try
        {
            var form = c.UI.OpenFormOfType<FormHookUI>()!;
            c.Step(2);
            Assert.False(form.imgRaycastTarget!.RaycastTarget);
            Assert.False(form.btnClick!.Interactable);
            // Each event with 2 starts its own delay. The first is sent at frame 0 and the second
            // at frame 30; no resume has come by frame 70, one by frame 80 and both by frame 120.
            // The delay thus lies between 70 and 80 frames, and closing the form at frame 30
            // cancels neither.
            bus.Dispatch(CommonEventDefine.HookUI_HookEvent, 2);
            c.Step(30);
            bus.Dispatch(CommonEventDefine.HookUI_HookEvent, 2);
            bus.Dispatch(CommonEventDefine.HookUI_HookEvent, 1);   // nothing
            c.UI.CloseForm(form);
            c.Step(40);
            Assert.Equal(0, resumed);
            c.Step(10);
            Assert.Equal(1, resumed);
            c.Step(40);
            Assert.Equal(2, resumed);
            bus.Dispatch(CommonEventDefine.HookUI_HookEvent, 2);     // hidden: no longer listening
            // Ninety frames outlast the delay, so a resume started by the hidden form would have
            // been counted by now.
            c.Step(90);
            Assert.Equal(2, resumed);
        }
        finally { FormHookUI.EventBus = null; }
    }

    [Fact]
    public void A_disable_hook_turns_the_catcher_off_again()
    {
        using var c = new ContentForms();
        var bus = new CommonEvent();
        FormHookUI.EventBus = bus;
        try
        {
            var form = c.UI.OpenFormOfType<FormHookUI>()!;
            c.Step(2);
            // Turned on by hand because the form starts with the catcher off; the value 1 must
            // leave it on, and only then does the change on 3 prove anything.
            form.imgRaycastTarget!.RaycastTarget = true;
            bus.Dispatch(CommonEventDefine.HookUI_HookEvent, 1);
            Assert.True(form.imgRaycastTarget.RaycastTarget);
            bus.Dispatch(CommonEventDefine.HookUI_HookEvent, 3);
            Assert.False(form.imgRaycastTarget.RaycastTarget);
        }
        finally { FormHookUI.EventBus = null; }
    }
}
