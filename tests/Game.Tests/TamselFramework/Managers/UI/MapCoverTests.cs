using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselFramework.Managers.UI;

/// <summary>What keeps tiles, plates and stalls from paying or opening: a form over the HUD, or a running guide.</summary>
public sealed class MapCoverTests
{
    [Fact]
    public async Task The_map_is_covered_while_a_guide_holds_the_leader_or_a_form_is_over_the_hud()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var guide = GameEntry.Guide!;
        Assert.True(host.StepUntil(() => ui.GetForm<FormTopBar>(nameof(FormTopBar)) is not null));
        guide.StopGuide();
        foreach (var form in ui.OpenForms.Where(static f => !UIManager.BaseFormIds.Contains(f.FormId)).ToList()) ui.CloseForm(form);
        host.Step(5);
        Assert.False(GameEntry.MapCovered(), string.Join(",", ui.OpenForms.Select(static f => f.GetType().Name)));

        // A guide pointing at a button, with no line shown: the leader cannot walk away, so nothing pays.
        guide.SetBuilder(GuideId.FormTrade, static run => run.AddStep(static () => { }));
        Assert.True(guide.TryStartGuide(GuideId.FormTrade, null, false));
        Assert.True(GameEntry.MapCovered());
        guide.StopGuide();
        Assert.False(GameEntry.MapCovered());

        Assert.NotNull(ui.OpenFormByName(nameof(FormSetting)));
        host.Step(2);
        Assert.True(GameEntry.MapCovered());
    }
}
