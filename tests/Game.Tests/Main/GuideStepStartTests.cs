using System.Numerics;
using Engine.Diagnostics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Guide;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The guide's input hints come and go through the first minutes (the move hint at the start, the auto-attack hint
/// when the team walks into its area): the hint form is made once and kept, so a guide that opens it long after the
/// last one closed it builds no form (a form's build read its template again: a third of a megabyte in the window).
/// </summary>
public class GuideStepStartTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task The_auto_attack_guide_started_long_after_the_move_hint_closed_shows_its_hint_on_the_kept_form()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        game.Log.Dispose();
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && GameEntry.Analytics is not { ReportsPlayTime: true }, 3000),
            "the team never stood ready");
        SummonScenarioTests.QuietSpot();
        var area = GameEntry.World!.Comps.Find<GuideTriggerSystem>()!.Areas.Single(a => a.Guide == GuideId.TeachAutoAttack).Area;
        var inside = new Vector2(area.Transform.Position.X, area.Transform.Position.Y);
        var ui = GameEntry.UI!;

        // The move hint shows and the player closes it; then the pool's expiry check runs with every closed form long
        // past its time, as it does a minute or two of play later.
        var moveHint = Assert.IsType<FormGuideInput>(WorldTool.ExecuteFunc(WorldGuideScripts.MoveHintFunc));
        host.Step(30);
        ui.CloseForm(moveHint);
        host.Step(30);
        var expire = ui.Pool.Expire;
        ui.Pool.Expire = -1;
        ui.Pool.ReleaseExpired();
        ui.Pool.Expire = expire;

        var probe = new AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        long start = 0;
        try
        {
            ThreadBytes.Held(() =>
            {
                foreach (var m in Team.Members) m.SetPosition(inside);
                Assert.True(host.StepUntil(() =>
                {
                    start += probe.Parts.GetValueOrDefault(nameof(NextGuideTrigger));
                    probe.Reset();
                    return GameEntry.Guide is { IsGuideRunning: true, CurrentGuideId: GuideId.TeachAutoAttack };
                }, 200, seconds: 0), "the area did not start its guide: " + Popups.Cover());
            });
        }
        finally { host.Host.Runtime.Allocations = null; }

        var hint = ui.GetForm<FormGuideInput>(nameof(FormGuideInput));
        Assert.Same(moveHint, hint);
        Assert.True(hint!.IsActive() && hint.guideAutoAttack is { Alpha: 1f } && hint.guideMove is { Alpha: 0f }, "the auto-attack hint is not what shows");
        // What is left is the guide's own steps (its group, its waits); a form's build is ten times that.
        Assert.True(start < 8 * 1024, $"the guide's start made {start} B");
    }
}
