/*
 * Presses Esc against a running hub and checks which single thing it closes or asks. BackKey.Press
 * acts on the form on top, on the open More panel or, with neither, by opening the quit question,
 * and its return value tells which happened. Opening and closing take frames, so the tests step
 * the host until BackKey.TopForm settles before they press again. The last test sends a real key
 * through the simulated input instead, because there an ad has to take the key before the forms
 * do.
 */
using Engine.Input;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>Esc on the real game: it closes the form on top through its own close button, and quitting asks first.</summary>
public sealed class BackKeyTests
{
    private const double Patience = 60;
    private const string SdkKey = "k3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3y-_ab";
    private const string AdUnit = "a1b2c3d4e5f60718";

    [Fact]
    public async Task Esc_closes_the_top_form_then_asks_before_quitting_and_a_second_esc_cancels_the_question()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        // Counts calls of the quit callback; it must stay at 0, because asking the question or
        // cancelling it must not quit.
        var quits = 0;

        HubScreen.TopBar!.btnBag!.ClickAction!();
        Assert.True(host.StepUntil(() => ui.GetForm<FormBag>(nameof(FormBag))?.IsActive() == true, 600, Patience));
        // The loading screen's iris opens and closes first.
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is FormBag, 600, Patience),
            $"the top form is {BackKey.TopForm(ui)?.GetType().Name}, not the bag");
        // The result comes back at once, while the bag needs further frames to go, hence the waits
        // that follow.
        Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(ui, () => quits++));
        Assert.True(host.StepUntil(() => ui.GetForm<FormBag>(nameof(FormBag))?.IsActive() != true, 120, Patience), "Esc left the bag open");
        // The next press is only meaningful on a bare hub; with a form still on top it would close
        // that form instead of asking.
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is null, 120, Patience));

        Assert.Equal(BackKey.Outcome.AskedToQuit, BackKey.Press(ui, () => quits++));
        host.Step(5);
        Assert.IsType<FormCommonWindow>(BackKey.TopForm(ui));
        Assert.Equal(0, quits);
        // Now the question is itself the form on top, so the press closes it like any other form,
        // which answers no.
        Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(ui, () => quits++));
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is null, 120, Patience), "Esc left the quit question open");
        Assert.Equal(0, quits);
    }

    [Fact]
    public async Task Esc_folds_the_open_more_panel_before_it_asks_to_quit()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var bar = HubScreen.TopBar!;
        var quits = 0;
        // Forms left from start-up would take the key first, so the hub has to be bare before the
        // panel is opened.
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is null, 600, Patience), $"a form stands over the hub: {BackKey.TopForm(ui)?.GetType().Name}");

        bar.ToggleGather();
        host.Step(2);
        Assert.True(bar.GatherShown, "the More panel did not open");
        // The panel belongs to the top bar and is no form of its own: the outcome is ClosedForm
        // although TopForm has nothing to return.
        Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(ui, () => quits++));
        host.Step(2);
        Assert.False(bar.GatherShown, "Esc left the More panel open");
        Assert.Null(BackKey.TopForm(ui));

        Assert.Equal(BackKey.Outcome.AskedToQuit, BackKey.Press(ui, () => quits++));
        host.Step(5);
        Assert.IsType<FormCommonWindow>(BackKey.TopForm(ui));
        Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(ui, () => quits++));
        Assert.Equal(0, quits);
    }

    // A popup that comes while the quit question waits (a draw's new hero, a level-up, a prize) opens under it: the
    // question stays the one drawn and answered on top, and once it is answered no the popup shows as it came.
    [Theory]
    [InlineData("FormNewHero")]
    [InlineData("FormLvUp")]
    [InlineData("FormCommonGetItem")]
    public async Task A_popup_opened_while_the_quit_question_waits_comes_under_it(string popupName)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var quits = 0;
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is null, 600, Patience), $"a form stands over the hub: {BackKey.TopForm(ui)?.GetType().Name}");
        Assert.Equal(BackKey.Outcome.AskedToQuit, BackKey.Press(ui, () => quits++));
        host.Step(5);
        var question = Assert.IsType<FormCommonWindow>(BackKey.TopForm(ui));

        // The new hero form is opened through HeroManager, which is given the hero to show; the
        // other two open by name alone.
        var popup = popupName == "FormNewHero" ? HeroManager.ShowNewHero(1003, 3) : ui.OpenFormByName(popupName);
        Assert.NotNull(popup);
        host.Step(5);
        Assert.True(popup.IsActive(), $"{popupName} did not open");
        // Two separate rules: TopForm decides who gets the key, and the sorting order decides who
        // is drawn above. Both must favour the question, or the player would answer a form hidden
        // behind another.
        Assert.Same(question, BackKey.TopForm(ui));
        Assert.True(question.FormCanvas!.SortingOrder > popup.FormCanvas!.SortingOrder,
            $"the question is drawn at {question.FormCanvas.SortingOrder}, {popupName} over it at {popup.FormCanvas.SortingOrder}");

        Assert.Equal(BackKey.Outcome.ClosedForm, BackKey.Press(ui, () => quits++));
        // Waits for the popup itself and not just for the question to leave, which proves the
        // popup survived the press.
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) == popup, 120, Patience), $"after the question the top form is {BackKey.TopForm(ui)?.GetType().Name}");
        Assert.Equal(0, quits);
    }

    // One tap over the ad's stand-in closes the ad: the form under it stays, and no quit question comes after it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Esc_over_an_ad_closes_only_the_ad(bool bagOpen)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        // The desktop launcher's ad stand-in, as the window has it (a headless game runs without one).
        using var sdks = DesktopSdks.Install(new SdkSettings
        {
            MediationSdkKey = SdkKey,
            RewardedAdUnitIds = [AdUnit],
            SimulatedAdSeconds = 5,
            SimulatedAdLoadSeconds = 0,
        });
        var ads = sdks.RewardedAds;
        // Keeps the ad from ending by itself, so when it is gone the key must have closed it.
        ads.AutoClose = false;
        // Uses the same key and unit id as the installed settings above, so both sides are set up
        // alike.
        RewardedAdFacade.Init(SdkKey, [AdUnit]);
        // Both conditions are needed: a form over the hub would spoil the result at the end, and
        // an ad that is not loaded could not be shown.
        Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is null && RewardedAdFacade.IsReady, 600, Patience),
            $"no loaded ad over a bare hub: {BackKey.TopForm(ui)?.GetType().Name}");
        if (bagOpen)
        {
            HubScreen.TopBar!.btnBag!.ClickAction!();
            Assert.True(host.StepUntil(() => BackKey.TopForm(ui) is FormBag, 600, Patience), $"the top form is {BackKey.TopForm(ui)?.GetType().Name}");
        }
        RewardedAdFacade.Show("GetResources", null);
        Assert.True(host.StepUntil(() => ads.IsShowing, 60, Patience), "the ad did not show");

        var input = host.Host.SimulatedInput;
        // Down for one frame and then up makes a single tap; the ten frames after it leave time
        // for a wrong second reaction to appear.
        input.Press(Key.Escape);
        host.Step(1);
        input.Release(Key.Escape);
        host.Step(10);

        Assert.False(ads.IsShowing, "Esc left the ad on screen");
        var top = BackKey.TopForm(ui);
        // Matches only a common window that asks the quit question, so another window of the same
        // type would not be mistaken for it here.
        Assert.False(top is FormCommonWindow { Asking: BackKey.QuitQuestionTextId }, "the same Esc asked whether to quit");
        if (bagOpen) Assert.IsType<FormBag>(top);
        else Assert.Null(top);
    }
}
