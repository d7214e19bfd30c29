using Engine.Rendering;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Role;

namespace Game.Tests.Main;

/// <summary>
/// The splash covers the whole game while it shows, at the boot and when the window loses focus: the hub's screens
/// (the top bar, its buttons, the stick) are not drawn over it, nor does the map show beside it in a wide window, and
/// the screens come back when it goes.
/// </summary>
public class FocusSplashCoversHudTests
{
    /// <summary>A portrait window and a wide one: in the wide one the map would show beside a portrait splash.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task The_boot_splash_covers_the_whole_window_and_no_screen_is_drawn_over_it(int width, int height)
    {
        var underSplash = new List<string>();
        var splashFrames = 0;
        var uncovered = 0;
        await using var game = await HeadlessGame.StartAsync(eachBootFrame: host =>
        {
            host.Host.Recorder.Width = width;
            host.Host.Recorder.Height = height;
            if (MainEntry.Instance?.SplashScreen is not { ActiveInHierarchy: true }) return;
            splashFrames++;
            foreach (var text in Drawn(host))
                if (text is "Bag" or "Tasks" && !underSplash.Contains(text)) underSplash.Add(text);
            if (!CoveredBySplash(host, width, height)) uncovered++;
        });
        var after = game.Host;
        after.Step(2);

        Assert.True(splashFrames > 0, "the boot showed no splash");
        Assert.True(underSplash.Count == 0, $"drawn over the boot splash: {string.Join(", ", underSplash)}");
        Assert.True(uncovered == 0, $"{uncovered} of {splashFrames} splash frames leave part of the window to what is under the splash");
        Assert.Contains("Bag", Drawn(after));
    }

    // A frame whose splash title comes after a plain rectangle over the whole window: nothing drawn before it shows.
    private static bool CoveredBySplash(TestHost host, int width, int height)
    {
        var frame = host.Host.Recorder.LastFrame;
        var title = -1;
        for (var i = 0; i < frame.Count && title < 0; i++)
            if (frame[i] is { Kind: RenderCommandKind.Text, Text: "TAMSEL" }) title = i;
        if (title < 0) return true;
        for (var i = title - 1; i >= 0; i--)
            if (frame[i] is { Kind: RenderCommandKind.Rectangle, Rotation: 0f, Color.A: 255 } r
                && r.Dest.X - r.Origin.X <= 0.5f && r.Dest.Y - r.Origin.Y <= 0.5f && r.Dest.X - r.Origin.X + r.Dest.Width >= width - 0.5f && r.Dest.Y - r.Origin.Y + r.Dest.Height >= height - 0.5f)
                return true;
        return false;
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
