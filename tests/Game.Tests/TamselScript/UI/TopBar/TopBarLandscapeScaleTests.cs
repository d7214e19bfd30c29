using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// In a landscape window the strip and the mission bar read at least as large as in the 540x960 window, and they
/// cover none of the hub's buttons, side entries or rentals.
/// </summary>
public sealed class TopBarLandscapeScaleTests
{
    private static readonly (int W, int H)[] Wide = [(1280, 720), (1366, 768), (768, 1024)];

    [Fact]
    public async Task The_strip_and_mission_texts_are_drawn_as_large_as_in_the_phone_window_and_cover_nothing()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        foreach (var feature in Enum.GetValues<FeatureSwitch>()) GameProgressDataMgr.Instance.RaiseFeatureUnlocked(feature);
        DogRental.RentTheDog(host, global::TamselFramework.GameEntry.World!.Comps.GetOrCreate<TeamEntry>());
        var bar = HubScreen.TopBar!;
        var board = bar.SceneObject.GetComponentInChildren<RentBoard>(true)!;
        Assert.True(host.StepUntil(() => board.Slots.Count > 0, 600), "the rental board shows no slot");
        var strip = (RectTransform)FormTopStatePanel.Current!.TopBar!.Transform;
        var mission = (RectTransform)bar.SceneObject.GetComponentInChildren<UITopBarMission>()!.Transform;
        Assert.True(host.StepUntil(() => mission.SceneObject.ActiveInHierarchy, 600), "the mission bar never shows on a new account");
        // The add buttons' pulsing "+" changes size by itself: left out.
        var labels = strip.SceneObject.GetComponentsInChildren<Label>().Concat(mission.SceneObject.GetComponentsInChildren<Label>())
            .Where(l => l.SceneObject.GetComponent<Engine.Tweening.TweenAnimation>() is null).ToList();

        var phone = DrawnSizes(host, labels, 540, 960);
        Assert.True(phone.Count >= 5, $"only {phone.Count} of the strip's and mission bar's texts are drawn at 540x960: {string.Join(", ", phone.Keys)}");
        foreach (var (w, h) in Wide)
        {
            var drawn = DrawnSizes(host, labels, w, h);
            foreach (var (text, size) in phone)
            {
                Assert.True(drawn.TryGetValue(text, out var now), $"{w}x{h}: '{text}' is not drawn");
                Assert.True(now >= size - 0.05f, $"{w}x{h}: '{text}' is drawn at {now:0.0} px, at 540x960 at {size:0.0} px");
            }

            var blocks = new[] { ("the strip", strip.WorldBounds), ("the mission bar", mission.WorldBounds) };
            var column = ((RectTransform)bar.Transform.Find("SideBar/EventEntries")!).WorldBounds;
            var slot = ((RectTransform)board.Slots.First().Transform).WorldBounds;
            var (vx, vw) = Viewport(w, h);
            foreach (var (name, box) in blocks)
            {
                Assert.True(box.X >= vx - 0.5f && box.XMax <= vx + vw + 0.5f && box.Y >= -0.5f && box.YMax <= h + 0.5f, $"{w}x{h}: {name} {box} leaves the screen's column");
                var under = HubScreen.TopBarButtonsUnder(box).Where(b => !mission.SceneObject.GetComponentsInChildren<Button>().Any(m => m.SceneObject.Name == b)).ToList();
                Assert.True(under.Count == 0, $"{w}x{h}: {name} {box} covers {string.Join(", ", under)}");
                Assert.False(box.Overlaps(column), $"{w}x{h}: {name} {box} covers the side entries' column {column}");
                Assert.False(box.Overlaps(slot), $"{w}x{h}: {name} {box} covers the rental's slot {slot}");
            }
            // The mission bar lies over the strip's empty lower left, by design; none of the strip's texts is under it.
            var hidden = strip.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0 && l.RectTransform!.WorldBounds.Overlaps(mission.WorldBounds)).Select(l => l.Text).ToList();
            Assert.True(hidden.Count == 0, $"{w}x{h}: the mission bar {mission.WorldBounds} covers the strip's {string.Join(", ", hidden)}");
            Assert.False(slot.Overlaps(column), $"{w}x{h}: the rental's slot {slot} lies in the side entries' column {column}");
        }
    }

    // The size each label's text is drawn at, in screen pixels, in a window of that size.
    private static Dictionary<string, float> DrawnSizes(TestHost host, List<Label> labels, int w, int h)
    {
        host.Host.Recorder.Width = w;
        host.Host.Recorder.Height = h;
        host.Step(3);
        var sizes = new Dictionary<string, float>();
        foreach (var label in labels.Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Trim().Length > 0))
        {
            var box = label.RectTransform!.WorldBounds;
            var drawn = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && c.DrawnText.Length > 0 && label.Text.Contains(c.DrawnText.ToString(), StringComparison.Ordinal)
                && box.Contains(new Vector2(c.Dest.Center.X, h - c.Dest.Center.Y))).ToList();
            if (drawn.Count > 0) sizes[label.Text] = drawn.Max(c => c.FontSize);
        }
        return sizes;
    }

    // The part of the window the portrait canvas covers: at most three wide for four high, centred.
    private static (float X, float W) Viewport(int w, int h)
    {
        var width = MathF.Min(w, MathF.Round(h * 0.75f));
        return ((w - width) / 2f, width);
    }
}
