using Engine.Rendering;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Role;

namespace Game.Tests.Main;

/// <summary>
/// A window that loses focus stands still behind the splash: the hub's screens (the top bar, its buttons, the stick)
/// are not drawn over the splash, and they come back when the splash goes.
/// </summary>
public class FocusSplashCoversHudTests
{
    [Fact]
    public async Task The_hub_screens_are_not_drawn_over_the_splash_of_a_focus_loss()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => GameEntry.World?.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }));
        Assert.True(host.StepUntil(() => !MainEntry.Instance!.SplashScreen!.ActiveSelf && Drawn(host).Contains("Bag"), 600));

        host.Host.SimulateFocus(false);
        host.Step(3);
        Assert.True(MainEntry.Instance!.SplashScreen!.ActiveSelf);
        var covered = Drawn(host);
        Assert.Contains("TAMSEL", covered);
        Assert.DoesNotContain("Bag", covered);

        host.Host.SimulateFocus(true);
        Assert.True(host.StepUntil(() => !MainEntry.Instance!.SplashScreen!.ActiveSelf, 300));
        host.Step(2);
        Assert.Contains("Bag", Drawn(host));
    }

    private static List<string> Drawn(TestHost host) =>
        host.Host.Recorder.LastFrame.Where(static c => c.Kind == RenderCommandKind.Text).Select(static c => c.Text ?? "").ToList();
}
