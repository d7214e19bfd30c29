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

/// <summary>A fresh account on the real first map: its Heroes entry waits for the first new-hero popup to close.</summary>
public sealed class FreshAccountHeroEntryTests
{
    [Fact]
    public async Task The_heroes_entry_flies_in_after_the_first_new_hero_popup_closes_and_its_guide_points_at_it()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var progress = global::TamselScript.Data.GameProgressDataMgr.Instance;
        FormTopBar? bar = null;
        // The start map's scene movie announces the heroes.
        Assert.True(host.StepUntil(() => (bar = ui.GetForm<FormTopBar>(nameof(FormTopBar))) is not null
            && progress.IsFeatureUnlocked(global::TamselScript.Data.FeatureSwitch.EnableMemberMgrEntry), 600));
        host.Step(300);
        Assert.False(bar!.btnHero!.SceneObject.ActiveSelf);
        // The start map's own hint may be up; the hero guide would be refused behind it.
        GameEntry.Guide!.StopGuide();
        Assert.NotEqual(true, ui.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature))?.IsPlaying);

        var hero = global::TamselScript.Role.HeroManager.ShowNewHero(HeroContent.Knight, 2)!;
        host.Step(30);
        Assert.False(bar.btnHero.SceneObject.ActiveSelf);
        hero.Close();
        Assert.True(host.StepUntil(() => bar.btnHero.SceneObject.ActiveSelf, 600));
        Assert.True(host.StepUntil(() => GameEntry.Guide!.RunningGroup?.Id == GuideId.FormHeroList, 120));
    }
}
