using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

public sealed class FeatureUnlockActionsTests
{
    [Fact]
    public void Unlocking_the_heroes_flies_the_card_onto_the_button_then_starts_the_hero_guide_once()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        var starts = 0;
        guide.SetBuilder(GuideId.FormHeroList, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        var progress = new GameProgressDataMgr(static () => null);
        var published = new List<FeatureSwitch>();
        using var watch = progress.LastUnlockedFeature.Subscribe(published.Add);
        FeatureUnlockActions.Register(progress, guide, () => forms.UI);
        var bar = forms.UI.OpenFormOfType<FormTopBar>()!;
        forms.Step(2);

        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
        Assert.True(progress.IsFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry));
        // The chain goes on to the team entry at once; the hero guide waits for the card to land.
        Assert.Contains(FeatureSwitch.EnableTeamEntry, published);
        var popup = forms.UI.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature))!;
        Assert.True(popup.IsPlaying);
        Assert.Equal("Heroes", popup.title!.Text);
        Assert.Equal(((Engine.UI.RectTransform)bar.btnHero!.Transform).WorldBounds.Center, popup.TargetPosition);
        Assert.Equal(0, starts);
        forms.Step(150);
        Assert.False(popup.IsPlaying);
        Assert.Equal(1, starts);
        Assert.Equal(new[] { GuideId.FormHeroList }, records.Recorded);

        // A second raise flies again but the recorded guide does not come back.
        progress.RaiseFeatureUnlocked(FeatureSwitch.EnableMemberMgrEntry);
        forms.Step(150);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void The_partners_guide_ends_before_it_unlocks_the_heroes()
    {
        using var forms = new ContentForms();
        var records = new FakeGuideRecords();
        var guide = TestGuides.Create(records, new FakeGuideOverlay());
        GuideScripts.Install(guide);
        var runningAtRaise = new List<bool>();
        using var watch = GameProgressDataMgr.Instance.LastUnlockedFeature.Subscribe(f =>
        {
            if (f == FeatureSwitch.EnableMemberMgrEntry) runningAtRaise.Add(guide.IsGuideRunning);
        });
        Assert.True(guide.StartGuideByName("EnablePartners", true));
        Assert.Empty(runningAtRaise);
        forms.Step(30);
        Assert.Equal(new[] { false }, runningAtRaise);
        Assert.Equal(new[] { GuideId.EnablePartners }, records.Recorded);
    }
}
