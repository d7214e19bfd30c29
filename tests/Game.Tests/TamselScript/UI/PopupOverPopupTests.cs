/*
 * Plays the hub headless and checks that notices, reward flights, feature cards, guides and
 * level-up popups take turns instead of covering one another. Each test starts a fresh HubScreen,
 * brings up the thing that holds the eye, triggers the newcomer, then steps frame by frame while
 * the newcomer has to stay away. The hold then ends, by a close, a stop or a landing, and the
 * newcomer must show, which proves it was delayed and not lost. The allocation test stops short of
 * that and measures what the waiting costs.
 */
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>On the real hub: what announces itself waits for what already holds the player's eye.</summary>
public sealed class PopupOverPopupTests
{
    private const int DiamondGiftNotice = 5;
    private const string GiftHeadline = "Limited-time gift";
    private const int Gold = 1, Diamonds = 2;

    /// <summary>
    /// Looks for the exact text among the commands of the last recorded frame, so it tells what was
    /// drawn and not what a form claims; it is only as fresh as the last step.
    /// </summary>
    private static bool Drawn(TestHost host, string text) =>
        host.Host.Recorder.LastFrame.Any(c => c.Kind == RenderCommandKind.Text && c.Text == text);

    private static CenterNotice Notice => HubScreen.TopBar!.SceneObject.GetComponentInChildren<CenterNotice>(true)!;

    [Fact]
    public async Task A_gift_notice_waits_while_the_guide_speaks_and_plays_once_the_guide_has_let_go()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var guide = GameEntry.Guide!;
        Assert.True(guide.TryStartGuide(GuideId.FormDrawCard, null, false), "the recruit guide did not start");
        // The notice is posted only once the guide's line is up, so the hold is certain to be in
        // place.
        Assert.True(host.StepUntil(() => guide.Overlay.TextShown, 600, 60), "the recruit guide's first line never showed");

        FeatureUnlockActions.ShowEntryUnlockNotice(static () => GameEntry.UI, DiamondGiftNotice);
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            Assert.False(Notice.IsPlaying || Drawn(host, GiftHeadline),
                $"frame {i} of the guide's line (shown {guide.Overlay.TextShown}): the gift's notice plays under it");
        }
        // A dropped notice would also have passed the loop above.
        Assert.True(Notice.Queue.Current.Value is not null, "the gift's notice was dropped instead of waiting for the guide");

        guide.StopGuide();
        Assert.True(host.StepUntil(() => Drawn(host, GiftHeadline), 600, 60),
            $"the gift's notice did not play after the guide let go (playing {Notice.IsPlaying}, current {Notice.Queue.Current.Value is not null})");
        // Over the bar's own entries, whose right column stands where its headline ends.
        var frame = host.Host.Recorder.LastFrame.ToList();
        var headline = frame.FindIndex(c => c.Kind == RenderCommandKind.Text && c.Text == GiftHeadline);
        // A later command is drawn over an earlier one. The last "+500" is taken, so the headline
        // has to come after each of them, and the test for a missing entry matters because -1
        // would let any headline pass.
        var adEntry = frame.FindLastIndex(c => c.Kind == RenderCommandKind.Text && c.Text == "+500");
        Assert.True(adEntry >= 0 && headline > adEntry, $"the gift's headline is drawn at {headline}, the ad entry's \"+500\" after it at {adEntry}");
    }

    [Fact]
    public async Task Gained_items_fly_to_the_bar_only_after_the_new_heros_popup_has_closed()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var layer = GameEntry.UI!.GetForm<FormScreenReward>(nameof(FormScreenReward))!;
        // Icons from the hub's own start would be mistaken for the rewards shown below.
        Assert.True(host.StepUntil(() => !layer.Player.IsCounting, 900, 60), "the hub's start kept icons flying");

        // As a first draw ends: the new hero's popup, then the draw's items.
        var popup = HeroManager.ShowNewHero(1003, 3);
        Assert.NotNull(popup);
        ItemServices.Screens.ShowRewards(new Dictionary<int, int> { [Gold] = 50, [Diamonds] = 5 }, System.Numerics.Vector2.Zero);
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            Assert.False(layer.Player.IsCounting, $"frame {i} of the new hero's popup: the items fly over it");
        }
        // The sixty frames prove nothing unless the popup was up through them.
        Assert.True(popup!.IsActive(), "the new hero's popup closed by itself");

        popup.Close();
        Assert.True(host.StepUntil(() => layer.Player.IsCounting, 300, 30), "the items never flew after the popup closed");
    }

    [Fact]
    public async Task A_guide_that_starts_as_claimed_rewards_fly_dims_the_screen_only_once_they_have_landed()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var layer = GameEntry.UI!.GetForm<FormScreenReward>(nameof(FormScreenReward))!;
        Assert.True(host.StepUntil(() => !layer.IconsInFlight, 900, 60), "the hub's start kept icons flying");
        var guide = GameEntry.Guide!;
        var overlay = (FormHollowOverlay)guide.Overlay;

        // As a mission's claim that starts a guide: its coins and diamonds leave for the bar, the guide begins.
        ItemServices.Screens.ShowRewards(new Dictionary<int, int> { [Gold] = 50, [Diamonds] = 5 }, System.Numerics.Vector2.Zero);
        // The flight has to be under way before the guide is asked to start; this holds with no
        // step in between.
        Assert.True(layer.IconsInFlight, "the claimed items did not fly");
        Assert.True(guide.TryStartGuide(GuideId.FormTeam, null, false), "the heroes' guide did not start");
        // Counts the checks that found icons in the air, so the test cannot pass on a flight that
        // was over before the loop.
        var flewFor = 0;
        for (var i = 0; i < 600; i++)
        {
            if (layer.IconsInFlight) flewFor++;
            // The check comes before the step, so frame 0 is the state right after the guide
            // started. The guide may already be running, but its overlay's Form has to stay null
            // until the icons have landed.
            Assert.False(overlay.Form is not null && layer.IconsInFlight,
                $"frame {i} of the items' flight: the guide's dim is over them (line shown {guide.Overlay.TextShown})");
            if (guide.Overlay.TextShown) break;
            host.Step();
        }
        Assert.True(guide.Overlay.TextShown && flewFor > 0, $"the guide's first line never showed after the items landed (they flew {flewFor} frames)");
        guide.StopGuide();
    }

    [Theory]
    [InlineData(nameof(FormLvUp))]
    [InlineData(nameof(FormNewHero))]
    public async Task A_features_card_flies_in_only_after_the_gains_popup_has_closed(string popupName)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var popup = popupName == nameof(FormLvUp) ? OpenLevelUp(ui) : HeroManager.ShowNewHero(1003, 3);
        Assert.NotNull(popup);
        host.Step(2);
        var landed = false;
        FeatureUnlockActions.FlyIn(static () => GameEntry.UI, static bar => bar.btnHero, () => landed = true);
        // The loop also stops if the popup closes by itself, since the card may then fly.
        for (var i = 0; i < 60 && popup!.IsActive(); i++)
        {
            host.Step();
            Assert.False(ui.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature)) is { IsOpen.Value: true },
                $"frame {i} of the {popupName}: the feature's card flies over it");
        }
        Assert.False(landed, "the card landed while the popup was up");

        popup!.Close();
        Assert.True(host.StepUntil(() => landed, 600, 60), "the feature's card never flew in after the popup closed");
    }

    /// <summary>
    /// The form is looked up by name after the call; if it did not open at once the result is null
    /// and the caller's Assert.NotNull fails.
    /// </summary>
    private static UIBase? OpenLevelUp(UIManager ui)
    {
        ItemServices.Screens.OpenLevelUpForm();
        return ui.GetForm<UIBase>(nameof(FormLvUp));
    }

    [Fact]
    public async Task A_level_reached_while_a_features_card_flies_in_shows_its_popup_once_the_card_has_landed()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var landed = false;
        FeatureUnlockActions.FlyIn(static () => GameEntry.UI, static bar => bar.btnHero, () => landed = true);
        // The level has to arrive during the flight, so the test waits for the card to be in the
        // air first.
        Assert.True(host.StepUntil(() => FeatureUnlockActions.CardFlying(ui), 300, 30), "the feature's card never flew");

        // As a mission claimed at that moment brings a level.
        ItemServices.Screens.OpenLevelUpForm();
        // The landing is noticed at the top of the next turn, so the popup must still be closed at
        // the end of the very frame in which the card lands.
        for (var i = 0; i < 600 && !landed; i++)
        {
            host.Step();
            Assert.False(ui.GetForm<UIBase>(nameof(FormLvUp)) is { } lvUp && lvUp.IsActive(), $"frame {i} of the card's flight: the level-up popup opened under it");
        }
        Assert.True(landed, "the feature's card never landed");
        Assert.True(host.StepUntil(() => ui.GetForm<UIBase>(nameof(FormLvUp)) is { } lvUp && lvUp.IsActive(), 300, 30),
            "the level-up popup never opened after the card landed");
    }

    // A level reached while the eye is held waits for it, looked at again five times a second: the looking makes
    // nothing, however long the hold.
    [Fact]
    public async Task A_level_up_waiting_for_a_card_to_land_looks_again_without_making_anything()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        FeatureUnlockActions.FlyIn(static () => GameEntry.UI, static bar => bar.btnHero, static () => { });
        Assert.True(host.StepUntil(() => FeatureUnlockActions.CardFlying(ui), 300, 30), "the feature's card never flew");
        ItemServices.Screens.OpenLevelUpForm();
        // Steps taken before the probe exists, so what the request itself allocates is not
        // measured.
        host.Step(15);
        var probe = new Engine.Diagnostics.AllocationProbe();
        ThreadBytes.Held(() =>
        {
            // The probe is attached for the measured frames alone and taken off again; the loop
            // ends early if the card lands, as the waiting is then over.
            host.Host.Runtime.Allocations = probe;
            for (var i = 0; i < 30 && FeatureUnlockActions.CardFlying(ui); i++) host.Step();
            host.Host.Runtime.Allocations = null;
        });
        // Fewer frames would leave too little waiting to judge.
        Assert.True(probe.Frames >= 20, $"the card landed after {probe.Frames} frames");
        // The looks run as a later call of the item screens (or, made anew each time, as a routine of their own).
        var delays = typeof(UIScheduler).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Select(static t => t.Name).ToHashSet();
        // Keeps the parts named after UIItemScreens or after a non-public type nested in
        // UIScheduler, whichever the looks are booked under.
        var looks = probe.Parts.Where(p => p.Key == nameof(global::TamselScript.ItemModule.UIItemScreens) || delays.Contains(p.Key)).ToList();
        // Assert.All passes on an empty list, so the looks must first be shown to have been
        // recorded.
        Assert.NotEmpty(looks);
        Assert.All(looks, p => Assert.True(p.Value == 0, $"{p.Key}: {p.Value} B over {probe.Frames} frames"));
    }

    [Fact]
    public async Task A_gift_notice_posted_under_a_screen_plays_once_the_screen_has_closed()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var screen = GameEntry.UI!.OpenFormByName(nameof(FormHeroList));
        Assert.NotNull(screen);
        host.Step(2);

        FeatureUnlockActions.ShowEntryUnlockNotice(static () => GameEntry.UI, DiamondGiftNotice);
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.False(Notice.IsPlaying, $"frame {i} of the heroes' screen: the gift's notice plays under it");
        }

        // With the screen gone, the waiting notice has to play without being posted again.
        screen!.Close();
        Assert.True(host.StepUntil(() => Drawn(host, GiftHeadline), 600, 60), "the gift's notice did not play after the screen closed");
    }
}

