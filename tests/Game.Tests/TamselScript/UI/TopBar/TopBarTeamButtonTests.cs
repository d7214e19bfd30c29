using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data.NetData;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.Equip;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The hub's team button on the real first map: the team opens in a safe place or under a guide only.</summary>
public sealed class TopBarTeamButtonTests
{
    private const string NotSafeText = "Leave the fight for a safe zone to change your team";

    [Fact]
    public async Task The_team_opens_in_a_safe_place_or_while_a_guide_runs_and_never_over_the_equipment_screen()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var guide = GameEntry.Guide!;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && ui.GetForm<FormTopBar>(nameof(FormTopBar)) is not null));
        var bar = ui.GetForm<FormTopBar>(nameof(FormTopBar))!;
        guide.StopGuide();
        host.Step(2);

        bool TeamOpen() => ui.GetForm<FormTeam>(nameof(FormTeam))?.IsActive() == true;
        string Tip() => ui.GetForm<FormTips>(nameof(FormTips))?.LastText ?? "";
        void Press()
        {
            bar.btnTeam!.ClickAction!();
            host.Step(5);
        }
        void CloseTeam()
        {
            ui.GetForm<FormTeam>(nameof(FormTeam))?.Close();
            host.Step(5);
        }
        void Place(Vector2 at, bool safe)
        {
            foreach (var m in team.Members) m.SetPosition(at);
            Assert.True(host.StepUntil(() => team.IsInSafePlace == safe, 120));
        }

        // Out in the field without a guide: the tip, no team screen.
        Place(new Vector2(0, -1), safe: false);
        Assert.False(guide.IsGuideRunning);
        Press();
        Assert.False(TeamOpen());
        Assert.Equal(NotSafeText, Tip());

        // A running guide may take the player to the team anywhere.
        guide.SetBuilder(GuideId.FormTrade, static run => run.AddStep(static () => { }));
        Assert.True(guide.TryStartGuide(GuideId.FormTrade, null, false));
        Press();
        Assert.True(TeamOpen());
        CloseTeam();
        guide.StopGuide();
        host.Step(2);

        // In the safe place it opens, but not while the equipment screen is up.
        Place(new Vector2(-3, 2.5f), safe: true);
        var info = ui.OpenFormOfType<FormRoleInfo>()!;
        host.Step(5);
        Press();
        Assert.False(TeamOpen());
        info.Close();
        host.Step(5);
        Press();
        Assert.True(TeamOpen());
        CloseTeam();
    }
}

/// <summary>
/// A fresh account on the real first map: the heroes come with the first hero drawn (the draw's new-hero popup starts
/// their guide), their entry flies in once that popup has closed, and the hero guide points at it; a restart in
/// between keeps the chain.
/// </summary>
public sealed class FreshAccountHeroEntryTests
{
    private const string HubEntered = "World: entered map 331.";

    private static FormTopBar Settle(HeadlessGame game)
    {
        var ui = GameEntry.UI!;
        FormTopBar? bar = null;
        Assert.True(game.Host.StepUntil(() => (bar = ui.GetForm<FormTopBar>(nameof(FormTopBar))) is not null, 600));
        game.Host.Step(300);
        // The start map's own hint may be up; the hero guide would be refused behind it.
        GameEntry.Guide!.StopGuide();
        return bar!;
    }

    /// <summary>What the draw form does when its result shows a hero met for the first time.</summary>
    private static FormNewHero DrawFirstHero()
    {
        var hero = global::TamselScript.Role.HeroManager.ShowNewHero(HeroContent.Knight, 2)!;
        Assert.True(GameEntry.Guide!.StartGuideByName(nameof(GuideId.EnablePartners), true));
        return hero;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the game is quit while the popup is up: the next start carries the chain on
    public async Task The_heroes_entry_flies_in_after_the_first_new_hero_popup_closes_and_its_guide_points_at_it(bool restart)
    {
        await using var game = await HeadlessGame.StartAsync();
        var progress = global::TamselScript.Data.GameProgressDataMgr.Instance;
        var bar = Settle(game);
        Assert.False(progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry));
        Assert.False(bar.btnHero!.SceneObject.ActiveSelf);

        var hero = DrawFirstHero();
        Assert.True(game.Host.StepUntil(() => progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry), 60));
        game.Host.Step(30);
        Assert.False(bar.btnHero.SceneObject.ActiveSelf);
        Assert.NotEqual(true, GameEntry.UI!.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature))?.IsPlaying);
        if (restart)
        {
            game.Restart(HubEntered);
            progress = global::TamselScript.Data.GameProgressDataMgr.Instance;
            Assert.True(progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry));
        }
        else hero.Close();
        // After the restart the popup was already seen (its guide is recorded): nothing is waited for.
        Assert.True(game.Host.StepUntil(() => GameEntry.Guide!.RunningGroup?.Id == GuideId.FormHeroList, 900));
        Assert.True(progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableTeamEntry));
    }

    [Fact]
    public async Task A_guide_still_running_when_the_heroes_entry_lands_only_delays_the_hero_guide()
    {
        await using var game = await HeadlessGame.StartAsync();
        var progress = global::TamselScript.Data.GameProgressDataMgr.Instance;
        var bar = Settle(game);
        var hero = DrawFirstHero();
        Assert.True(game.Host.StepUntil(() => progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry), 60));
        var guide = GameEntry.Guide!;
        hero.Close();
        game.Host.Step(1);
        // While the entry flies in, another guide starts (one the team walked into): it runs until it is over.
        Assert.True(game.Host.StepUntil(() => !guide.IsGuideRunning, 120));
        Assert.False(bar.btnHero!.SceneObject.ActiveSelf);
        // Many steps: the map's guide triggers the team walks through each take one.
        guide.SetBuilder(GuideId.FormTrade, static run =>
        {
            for (var i = 0; i < 50; i++) run.AddStep(static () => { });
        });
        Assert.True(guide.TryStartGuide(GuideId.FormTrade, null, false));
        Assert.True(game.Host.StepUntil(() => bar.btnHero!.SceneObject.ActiveSelf, 900));
        game.Host.Step(30);
        Assert.Equal(GuideId.FormTrade, guide.RunningGroup?.Id);
        guide.StopGuide();
        Assert.True(game.Host.StepUntil(() => guide.RunningGroup?.Id == GuideId.FormHeroList, 900));
    }
}
