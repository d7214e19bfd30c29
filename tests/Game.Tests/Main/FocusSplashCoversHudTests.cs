using Engine.Rendering;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Role;

namespace Game.Tests.Main;

/// <summary>
/// The splash covers the whole game while it shows, at the boot and when the window loses focus: the hub's screens
/// (the top bar, its buttons, the stick) are not drawn over it, and they come back when it goes.
/// </summary>
public class FocusSplashCoversHudTests
{
    [Fact]
    public async Task The_hub_screens_are_not_drawn_over_the_boot_splash()
    {
        var underSplash = new List<string>();
        var splashFrames = 0;
        await using var game = await HeadlessGame.StartAsync(eachBootFrame: host =>
        {
            if (MainEntry.Instance?.SplashScreen is not { ActiveInHierarchy: true }) return;
            splashFrames++;
            foreach (var text in Drawn(host))
                if (text is "Bag" or "Tasks" && !underSplash.Contains(text)) underSplash.Add(text);
        });
        var after = game.Host;
        after.Step(2);

        Assert.True(splashFrames > 0, "the boot showed no splash");
        Assert.True(underSplash.Count == 0, $"drawn over the boot splash: {string.Join(", ", underSplash)}");
        Assert.Contains("Bag", Drawn(after));
    }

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
