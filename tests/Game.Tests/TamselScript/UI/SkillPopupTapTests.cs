/*
 * Opens the skill popup in a content host, shows a skill and tries to close it by tap and by Esc,
 * both during its lock and after it. Shown prepares the popup for the later tests and leaves the
 * host for the caller to dispose. Waits are counted in frames at 60 to the second, with a few
 * spare, so they follow the popup's own lock and pulse lengths if those change.
 */
using Engine.UI;
using global::TamselScript.Gem;
using global::TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// The shipped skill popup: a tap anywhere on it closes it once its lock is over, its panel and OK plate included,
/// and so does Esc; during the lock neither closes it and Esc asks nothing.
/// </summary>
public sealed class SkillPopupTapTests
{
    [Fact]
    public void A_tap_on_the_skill_popups_panel_closes_it_after_the_lock()
    {
        using var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormFirstGetSkill>()!;
        c.Step(3);
        form.ShowSkill(new global::TamselScript.Data.HeroData(1, 1, 2) { SkillLevels = [1, 1] }, [1, 1]);
        var area = form.SceneObject.GetComponentInChildren<OnButtonPressed>()!;
        Assert.NotNull(area);
        // Only the tap area's own object may catch rays; any other graphic that did would take the
        // tap before the area and leave part of the popup dead.
        Assert.All(form.SceneObject.GetComponentsInChildren<Graphic>(true).Where(g => g.RaycastTarget), g => Assert.Same(area.SceneObject, g.SceneObject));

        // Looks for a graphic wider than 100 that is not the tap area, so that the click falls on
        // the panel's place and must still reach the area.
        var panel = form.SceneObject.GetComponentsInChildren<Graphic>(true)
            .Where(g => !ReferenceEquals(g.SceneObject, area.SceneObject) && g.Transform is RectTransform { WorldBounds.Width: > 100 })
            .Select(g => (RectTransform)g.Transform).First();
        c.Step((int)(FormFirstGetSkill.CloseLock * 60) + 10);
        c.Click(panel);
        c.Step(30);
        Assert.False(form.IsActive(), "a tap on the panel left the skill popup open");
    }

    private static (ContentForms C, FormFirstGetSkill Form) Shown()
    {
        var c = new ContentForms();
        var form = c.UI.OpenFormOfType<FormFirstGetSkill>()!;
        c.Step(3);
        form.ShowSkill(new global::TamselScript.Data.HeroData(1, 1, 2) { SkillLevels = [1, 1] }, [1, 1]);
        c.Step(2);
        return (c, form);
    }

    [Theory]
    [InlineData("ok")]
    [InlineData("esc")]
    public void The_ok_plate_shows_after_the_lock_and_it_or_esc_closes_the_popup(string way)
    {
        var (c, form) = Shown();
        // The host comes out of a tuple, so it needs this using to be disposed when the test ends.
        using var _ = c;
        var ok = form._okPlate!;
        var quits = 0;
        Assert.False(ok.ActiveInHierarchy, "the OK plate shows while a tap cannot close the popup");
        // Its coming is shown in its place: a plate that fills as the lock runs out.
        Assert.True(form._okComing!.ActiveInHierarchy);
        var early = form.LockShare;
        c.Step(60);
        // One second later the fill has grown but is not yet full, so the steps that follow still
        // fall within the lock.
        Assert.True(form.LockShare > early && form.LockShare < 1f, $"fill {early} -> {form.LockShare}");
        if (way == "esc")
        {
            // The outcome is ClosedForm although the popup stays open: the key counts as used up
            // by the popup, so it neither reaches the quit action nor closes a form beneath.
            Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(c.UI, () => quits++));
            c.Step(30);
            Assert.True(form.IsActive(), "Esc closed the skill popup during its lock");
            Assert.IsType<FormFirstGetSkill>(BackKey.TopForm(c.UI));
        }
        // Waits a whole lock from here, whatever has already run, so both ways are past it.
        c.Step((int)(FormFirstGetSkill.CloseLock * 60) + 10);
        Assert.True(ok.ActiveInHierarchy, "the OK plate stays hidden once a tap closes the popup");
        Assert.False(form._okComing.ActiveInHierarchy);
        var plate = (RectTransform)ok.Transform;
        // A plate that is active but has no real size could not be tapped, so its bounds are
        // checked before the click.
        Assert.True(plate.WorldBounds.Width > 100 && plate.WorldBounds.Height > 40);
        if (way == "ok") c.Click(plate);
        else Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(c.UI, () => quits++));
        c.Step(30);
        Assert.False(form.IsActive(), $"{way} left the skill popup open");
        Assert.False(form.IsShowing.Value);
        // Neither the early Esc nor the one that closes the popup may ask to quit the game.
        Assert.Equal(0, quits);
    }

    /// <summary>
    /// One tap near the start of the lock and one well into it.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    public void An_early_tap_on_the_coming_plate_is_answered_and_does_not_close_the_popup_later(int frames)
    {
        var (c, form) = Shown();
        using var _ = c;
        c.Step(frames);
        var coming = (RectTransform)form._okComing!.Transform;
        // The plate must be at rest first, or the growth measured after the tap would prove
        // nothing.
        Assert.Equal(0f, form.ComingGrow, 3);
        c.Click(coming);
        c.Step(2);
        Assert.True(form.IsActive(), "an early tap closed the skill popup");
        Assert.Equal(1, form.EarlyTaps);
        Assert.True(form.ComingGrow > 0.02f, $"the filling plate did not answer the tap ({form.ComingGrow})");
        c.Step((int)(FormFirstGetSkill.EarlyTapPulse * 60) + 5);
        // The answer is a pulse: after its own length the plate is back to its resting size, still
        // within the steps before the full wait below.
        Assert.Equal(0f, form.ComingGrow, 3);

        // Past the lock the early tap is not taken up: the OK plate waits for a tap of its own.
        c.Step((int)(FormFirstGetSkill.CloseLock * 60) + 10);
        Assert.True(form.IsActive(), "the popup closed by itself after an early tap");
        Assert.True(form._okPlate!.ActiveInHierarchy);
        c.Click((RectTransform)form._okPlate.Transform);
        c.Step(30);
        Assert.False(form.IsActive());
    }
}
