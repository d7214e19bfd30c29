/*
 * Checks what follows a feature unlock: a card flies onto the feature's entry button, a further
 * feature may be published, and a guide starts. A test typically hands a fresh progress manager, a
 * fresh guide and a UI getter to FeatureUnlockActions.Register, then raises features on that
 * progress and advances frames with forms.Step. The guide builders are mostly replaced by short
 * ones that count or list their runs, so a start is seen without playing the real script.
 * Registration has to come before the raise, and the locked hub set before the top bar opens, or
 * the entries would not begin hidden. Frame counts matter: an assertion with no Step before it
 * demands a result within the raising or closing call itself.
 */
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class FeatureUnlockActionsTests
{
    /// <summary>
    /// Follows one unlock through its stages: raise, new-hero popup open, popup closed, card
    /// landed. It then repeats the raise to separate what happens on each unlock (flight and team
    /// entry) from what happens once (the recorded guide).
    /// </summary>
    [Fact]
    public void Unlocking_the_heroes_waits_for_the_new_hero_popup_then_flies_the_card_and_starts_the_hero_guide_once()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var starts = 0;
        // The counter rises when the guide is built, which is its start. Its only step stops the
        // guide, so no guide is left running to hold back a later one.
        guide.SetBuilder(GuideId.FormHeroList, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        var progress = new GameProgressDataMgr(static () => null);
        var published = new List<FeatureSwitch>();
        // The list is checked only for the team entry and never as a whole, so other values the
        // subscription delivers do not disturb the test.
        using var watch = progress.LastUnlockedFeature.Subscribe(published.Add);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        var bar = forms.UI.OpenFormOfType<FormTopBar>()!;
        forms.Step(2);
        // A locked feature's entries wait hidden for their fly-in.
        Assert.False(bar.btnHero!.SceneObject.ActiveSelf);
        Assert.False(bar.btnDrawCard!.SceneObject.ActiveSelf);
        Assert.True(bar.btnBag!.SceneObject.ActiveSelf);
        // Looked up afresh at each call, because the popup does not exist until the first card
        // flies; null therefore means that no flight has begun.
        FormUnlockFeature? Popup() => forms.UI.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature));

        // No new-hero popup has been shown yet: the feature is unlocked, the rest waits for that popup to come and go.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
        Assert.True(progress.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry));
        // Thirty frames without a new-hero popup show that time alone does not release the chain.
        forms.Step(30);
        Assert.DoesNotContain(FeatureSwitch.EnableTeamEntry, published);
        Assert.Null(Popup());
        var hero = forms.UI.OpenFormOfType<FormNewHero>()!;
        forms.Step(30);
        Assert.DoesNotContain(FeatureSwitch.EnableTeamEntry, published);
        Assert.Null(Popup());
        hero.Close();
        // Closed: the card flies and the chain goes on to the team entry at once; the hero guide waits for the landing.
        Assert.Single(published, FeatureSwitch.EnableTeamEntry);
        var popup = Popup()!;
        // No frame has passed since the close, so the flight must have begun inside the Close
        // call, while the real button is still hidden and the guide not started.
        Assert.True(popup.IsPlaying);
        Assert.Equal("Heroes", popup.title!.Text);
        Assert.False(bar.btnHero.SceneObject.ActiveSelf);
        Assert.Equal(0, starts);
        // Long enough for the flight to finish; the same 150 frames are used wherever a test has
        // to see a card land.
        forms.Step(150);
        Assert.False(popup.IsPlaying);
        Assert.Equal(1, starts);
        // The card landed where the entry now stands in its row.
        Assert.True(bar.btnHero.SceneObject.ActiveSelf);
        // The button has only just been shown, so two more frames pass before its bounds are
        // compared with the card's target.
        forms.Step(2);
        Assert.Equal(((Engine.UI.RectTransform)bar.btnHero.Transform).WorldBounds.Center, popup.TargetPosition);
        // One entry proves that the start was recorded, and this record is what keeps the second
        // raise below from starting the guide again.
        Assert.Equal(new[] { GuideId.FormHeroList }, records.Recorded);

        // A raise while the popup is up waits for its closing; the second fly-in does not bring back the recorded guide.
        hero = forms.UI.OpenFormOfType<FormNewHero>()!;
        forms.Step(2);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
        forms.Step(30);
        // Still one team entry from the first round: the raise has been made, but the open popup
        // holds its chain back.
        Assert.Single(published, FeatureSwitch.EnableTeamEntry);
        hero.Close();
        // The chain is not limited to one run. The second close publishes the team entry again,
        // making two, while the guide's start count stays at one.
        Assert.Equal(2, published.Count(f => f == FeatureSwitch.EnableTeamEntry));
        forms.Step(150);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// Two screens can hold the card back, the new-hero popup and the recruitment. Here the popup
    /// closes first, so the recruitment alone delays the flight.
    /// </summary>
    [Fact]
    public void The_heroes_card_flies_once_after_the_recruitment_has_closed_and_not_again_after_the_hero_list()
    {
        using var forms = new ContentForms();
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        guide.SetBuilder(GuideId.FormHeroList, run => run.AddStep(run.Manager.StopGuide));
        var progress = new GameProgressDataMgr(static () => null);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        var bar = forms.UI.OpenFormOfType<FormTopBar>()!;
        forms.Step(2);
        var flights = 0;
        var recruit = forms.UI.OpenFormByName(nameof(FormDrawCard))!;
        var hero = forms.UI.OpenFormOfType<FormNewHero>()!;
        forms.Step(2);
        // The popup form must exist before its IsOpen can be watched, so it is opened here and
        // closed at once. Flights are counted as changes to open.
        using var count = forms.UI.OpenFormOfType<FormUnlockFeature>()!.IsOpen.Where(static open => open).Subscribe(_ => flights++);
        forms.UI.CloseFormOfType<FormUnlockFeature>();
        forms.Step(2);
        // Drops whatever the opening and closing above added to the count, so that it holds only
        // flights caused by the raise.
        flights = 0;

        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
        hero.Close();
        forms.Step(30);
        // Over the recruitment no card flies; it comes once the recruitment is closed.
        Assert.Equal(0, flights);
        recruit.Close();
        forms.Step(150);
        Assert.Equal(1, flights);
        Assert.True(bar.btnHero!.SceneObject.ActiveSelf);

        // The team entry comes with the hero list's closing: its guide starts on the button, with no second card.
        var list = forms.UI.OpenFormByName(nameof(FormHeroList))!;
        forms.Step(5);
        list.Close();
        forms.Step(150);
        Assert.Equal(1, flights);
        Assert.True(bar.btnHero.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// No FormNewHero is opened in this test, so without the flag the chain would wait, as the
    /// first test shows, and the team entry would not be published.
    /// </summary>
    [Fact]
    public void A_first_draw_without_a_new_hero_goes_on_to_the_team_entry_without_waiting_for_a_popup()
    {
        using var forms = new ContentForms();
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        guide.SetBuilder(GuideId.FormHeroList, run => run.AddStep(run.Manager.StopGuide));
        var progress = new GameProgressDataMgr(static () => null);
        var published = new List<FeatureSwitch>();
        using var watch = progress.LastUnlockedFeature.Subscribe(published.Add);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        forms.UI.OpenFormOfType<FormTopBar>();
        forms.Step(2);
        // The flag is static and outlives the test. It is cleared in the finally block in case an
        // assertion fails before the chain has taken it, since a leftover true would let another
        // test's chain skip its wait.
        try
        {
            // The draw's card was a hero already held: no popup will come.
            FeatureUnlockActions.NoNewHeroComing = true;
            progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
            forms.Step(2);
            Assert.Single(published, FeatureSwitch.EnableTeamEntry);
            // The word is taken once: a later chain waits for its popup again.
            Assert.False(FeatureUnlockActions.NoNewHeroComing);
        }
        finally
        {
            FeatureUnlockActions.NoNewHeroComing = false;
        }
    }

    /// <summary>
    /// This unlock waits for no popup: two frames after the raise the entry is visible and the
    /// guide has started. The second raise finds the guide recorded, so the count stays at one.
    /// </summary>
    [Fact]
    public void Unlocking_the_enchantments_shows_their_bar_entry_and_starts_their_guide_once()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var starts = 0;
        guide.SetBuilder(GuideId.FormEquipEnchantGuide, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        var progress = new GameProgressDataMgr(static () => null);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        var bar = forms.UI.OpenFormOfType<FormTopBar>()!;
        forms.Step(2);
        Assert.False(bar.btnEnchant!.SceneObject.ActiveSelf);

        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEnchant);
        forms.Step(2);
        Assert.True(bar.btnEnchant.SceneObject.ActiveSelf);
        Assert.Equal(1, starts);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEnchant);
        forms.Step(2);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Features_unlocked_together_run_their_guides_one_after_the_other()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var started = new List<GuideId>();
        // Each guide waits for a step the test never completes, so it runs until stopped.
        foreach (var id in new[] { GuideId.FormEquipEnchantGuide, GuideId.FormEquipSplit, GuideId.FormGemGuide })
            guide.SetBuilder(id, run => { started.Add(run.Id); run.AddStep(static () => { }); });
        var progress = new GameProgressDataMgr(static () => null);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        // The split guide's steps are on the equipment screen, open already here.
        progress.UnlockFeature(FeatureSwitch.EnableEquipEntry);

        // The three raises come with no frame between them, so the first guide is still running
        // when the other two ask to start.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEnchant);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipSplit);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableGem);
        forms.Step(60);
        // Sixty frames pass and the list still holds one guide, so the queue moves on when a guide
        // stops and not after a delay.
        Assert.Equal(new[] { GuideId.FormEquipEnchantGuide }, started);
        guide.StopGuide();
        forms.Step(60);
        // Each stop lets one more guide in: the list grows from one to two here, and to three
        // after the next stop, in the order of the raises.
        Assert.Equal(GuideId.FormEquipSplit, started[^1]);
        guide.StopGuide();
        forms.Step(60);
        // Stops the third guide. With nothing left waiting, no guide may be running at the end.
        guide.StopGuide();
        forms.Step(60);
        Assert.Equal(new[] { GuideId.FormEquipEnchantGuide, GuideId.FormEquipSplit, GuideId.FormGemGuide }, started);
        Assert.Equal(started, records.Recorded);
        Assert.False(guide.IsGuideRunning);
    }

    /// <summary>
    /// Runs the installed guide scripts instead of a replaced builder, and watches the shared
    /// GameProgressDataMgr.Instance because that is where the script's raise arrives.
    /// </summary>
    [Fact]
    public void The_partners_guide_ends_before_it_unlocks_the_heroes()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        GuideScripts.Install(guide);
        var runningAtRaise = new List<bool>();
        // Notes whether a guide is running at the very moment the heroes are raised. A check made
        // after the frames have passed could not tell which came first.
        using var watch = GameProgressDataMgr.Instance.LastUnlockedFeature.Subscribe(f =>
        {
            if (f == FeatureSwitch.EnableMemberMgrEntry) runningAtRaise.Add(guide.IsGuideRunning);
        });
        Assert.True(guide.StartGuideByName("EnablePartners", true));
        Assert.Empty(runningAtRaise);
        forms.Step(30);
        // A single false says two things: the heroes were raised exactly once, and the partners
        // guide had already ended by then.
        Assert.Equal(new[] { false }, runningAtRaise);
        Assert.Equal(new[] { GuideId.EnablePartners }, records.Recorded);
    }

    [Fact]
    public void Each_unlock_starts_its_guide_once_or_every_time_as_the_feature_says_and_the_fly_in_comes_first()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var started = new List<GuideId>();
        // All four builders share one list, so it shows the order of starts across guides as well
        // as repeats of the same guide.
        foreach (var id in new[] { GuideId.FormDrawCard, GuideId.FormGemGuide, GuideId.FormEquipStoreFirstOpen, GuideId.FormEquipGuide })
            guide.SetBuilder(id, run => { started.Add(run.Id); run.AddStep(run.Manager.StopGuide); });
        var progress = new GameProgressDataMgr(static () => null);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        var bar = forms.UI.OpenFormOfType<FormTopBar>()!;
        forms.Step(2);

        // The card draw flies onto its button before its guide starts, and starts it every time.
        Assert.False(bar.entryDrawCardHeroPart!.SceneObject.ActiveSelf);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        // The popup is open as soon as the raise returns, and the guide has not started, which
        // puts the fly-in first.
        var popup = forms.UI.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature))!;
        Assert.True(popup.IsOpen.Value);
        Assert.False(bar.btnDrawCard!.SceneObject.ActiveSelf);
        Assert.Empty(started);
        forms.Step(150);
        Assert.False(popup.IsOpen.Value);
        // Shown by force once landed (the hub's own set does not hold the feature here), right under the card.
        Assert.True(bar.btnDrawCard.SceneObject.ActiveSelf);
        forms.Step(2);
        Assert.True(bar.btnDrawCard.SceneObject.ActiveSelf);
        Assert.Equal(((Engine.UI.RectTransform)bar.btnDrawCard.Transform).WorldBounds.Center, popup.TargetPosition);
        // The draw's hero entry comes with it, and opens the draw.
        Assert.True(bar.entryDrawCardHeroPart!.SceneObject.ActiveInHierarchy);
        bar.btnDrawCardHeroPart!.OnClick.Invoke();
        Assert.True(forms.UI.GetForm<FormDrawCard>(nameof(FormDrawCard))?.IsActive());
        // Closed before the next raise, because an open recruitment holds cards back, as the
        // heroes' flight shows.
        forms.UI.GetForm<FormDrawCard>(nameof(FormDrawCard))!.Close();
        forms.Step(2);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        forms.Step(150);
        // Two raises give two starts. The draw guide is also missing from the recorded list
        // checked below, which is why it can start again.
        Assert.Equal(new[] { GuideId.FormDrawCard, GuideId.FormDrawCard }, started);

        // Recorded guides start once; the gem's second raise does nothing at all.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableGem);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableGem);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipStore);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipStore);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipEntry);
        // Skips the two draw guides. The five raises since then give three starts, with no frame
        // stepped: each guide stops itself in its only step, so the next one finds nothing
        // running.
        Assert.Equal(new[] { GuideId.FormGemGuide, GuideId.FormEquipStoreFirstOpen, GuideId.FormEquipGuide }, started.Skip(2));
        Assert.Equal(new[] { GuideId.FormGemGuide, GuideId.FormEquipStoreFirstOpen, GuideId.FormEquipGuide }, records.Recorded);
        Assert.True(bar.btnGem!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Being told and being unlocked are separate: a raise reaches LastUnlockedFeature even when
    /// the unlock is refused for want of the card draw. Raising again once the draw is unlocked
    /// succeeds.
    /// </summary>
    [Fact]
    public void The_seven_day_pick_stays_locked_before_the_card_draw_though_its_raise_is_told()
    {
        var progress = new GameProgressDataMgr(static () => null);
        var guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        // The UI getter returns null, so this rule is tested without any screen.
        FeatureUnlockActions.Register(progress, guide, static () => null);
        var told = new List<FeatureSwitch>();
        using var watch = progress.LastUnlockedFeature.Subscribe(told.Add);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableSevenDayPick);
        Assert.False(progress.IsFeatureUnlocked(FeatureSwitch.EnableSevenDayPick));
        Assert.Contains(FeatureSwitch.EnableSevenDayPick, told);
        progress.UnlockFeature(FeatureSwitch.EnableDrawCard);
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableSevenDayPick);
        Assert.True(progress.IsFeatureUnlocked(FeatureSwitch.EnableSevenDayPick));
    }

    /// <summary>
    /// Covers both orders of the two unlocks. The split guide needs the equipment unlocked, so it
    /// either waits for that unlock or, if it has already happened, starts at its own.
    /// </summary>
    [Fact]
    public void The_split_guide_waits_for_the_equipment_screen_when_its_unlock_comes_first()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var started = new List<GuideId>();
        foreach (var id in new[] { GuideId.FormEquipGuide, GuideId.FormEquipSplit })
            guide.SetBuilder(id, run => { started.Add(id); run.AddStep(run.Manager.StopGuide); });
        var progress = new GameProgressDataMgr(static () => null);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        using var locked = HubFeatures.Only();
        forms.UI.OpenFormOfType<FormTopBar>();
        forms.Step(2);

        // The traveller's hand-in unlocks the split before the hut opens the equipment screen.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipSplit);
        forms.Step(60);
        Assert.True(progress.IsFeatureUnlocked(FeatureSwitch.EnableEquipSplit));
        // The feature itself is unlocked at once; only its guide is held back.
        Assert.Empty(started);

        // The equipment's own guide first, then the split guide that waited.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipEntry);
        forms.Step(60);
        Assert.Equal(new[] { GuideId.FormEquipGuide, GuideId.FormEquipSplit }, started);

        // With the equipment open already, the split guide starts at its own unlock.
        started.Clear();
        // A new progress and a new guide with empty records, so neither the unlocks nor the
        // recorded starts of the first half decide the second.
        var again = new GameProgressDataMgr(static () => null);
        var fresh = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        fresh.SetBuilder(GuideId.FormEquipSplit, run => { started.Add(GuideId.FormEquipSplit); run.AddStep(run.Manager.StopGuide); });
        FeatureUnlockActions.Register(again, fresh, () => forms.UI);
        again.UnlockFeature(FeatureSwitch.EnableEquipEntry);
        again.RaiseFeatureUnlocked(FeatureSwitch.EnableEquipSplit);
        forms.Step(60);
        Assert.Equal(new[] { GuideId.FormEquipSplit }, started);
    }

    /// <summary>
    /// Calls ResumeDrawCardGuide directly, without Register. It returns true when it starts the
    /// guide, and false when the recruitment is locked, its guide is finished or the heroes are
    /// unlocked.
    /// </summary>
    [Fact]
    public void A_recruitment_opened_before_a_restart_gets_its_first_draw_guide_again_until_the_heroes_come()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var starts = 0;
        guide.SetBuilder(GuideId.FormDrawCard, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        // The last run unlocked the recruitment; its guide (which is not recorded by its start) never got to the draw.
        var progress = new GameProgressDataMgr(static () => null);
        progress.UnlockFeature(FeatureSwitch.EnableDrawCard);
        Assert.True(FeatureUnlockActions.ResumeDrawCardGuide(progress, guide), "the first draw's guide did not start again");
        forms.Step(2);
        Assert.Equal(1, starts);
        // Nothing to lead to once the draw's guide is done, or the heroes are in, or before the recruitment opens.
        records.FinishTaskGuide(GuideId.FormDrawCard);
        Assert.False(FeatureUnlockActions.ResumeDrawCardGuide(progress, guide));
        // The fresh guide below has no finished record, so the unlocked heroes are the only reason
        // left for the refusal.
        var heroesIn = new GameProgressDataMgr(static () => null);
        heroesIn.UnlockFeature(FeatureSwitch.EnableDrawCard);
        heroesIn.UnlockFeature(FeatureSwitch.EnableMemberMgrEntry);
        var fresh = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
        fresh.SetBuilder(GuideId.FormDrawCard, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        Assert.False(FeatureUnlockActions.ResumeDrawCardGuide(heroesIn, fresh));
        Assert.False(FeatureUnlockActions.ResumeDrawCardGuide(new GameProgressDataMgr(static () => null), fresh));
        forms.Step(2);
        // Both guides' builders raise the same counter, so one start in all proves that the three
        // refusals built nothing.
        Assert.Equal(1, starts);
    }
}
