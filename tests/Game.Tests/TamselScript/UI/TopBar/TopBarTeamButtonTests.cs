using System.Numerics;
using Game.Tests.Support;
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
