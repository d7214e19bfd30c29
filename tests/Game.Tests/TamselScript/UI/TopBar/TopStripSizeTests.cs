using Engine.UI;
using Game.Tests.Support;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The hub's resource strip (level, experience, power, the counters) reads at 12 screen pixels or more in every window, a wide one too.</summary>
public sealed class TopStripSizeTests
{
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080), (540, 960), (768, 1024), (480, 1000)];

    [Fact]
    public async Task Every_label_of_the_top_strip_is_at_least_12_pixels_and_inside_its_box()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var strip = FormTopStatePanel.Current!.TopBar!;
        var labels = strip.SceneObject.GetComponentsInChildren<Label>(true).ToList();
        // The counters with their longest likely texts.
        foreach (var l in labels.Where(l => l.Text.Length == 0)) l.Text = "9999";
        foreach (var (w, h) in Sizes)
        {
            host.Host.Recorder.Width = w;
            host.Host.Recorder.Height = h;
            host.Step(3);
            foreach (var label in labels.Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0))
                HubScreen.ReadableInItsBox(label, $"{w}x{h} {label.SceneObject.Name} under {label.Transform.Parent!.SceneObject.Name}");
        }
    }
}
