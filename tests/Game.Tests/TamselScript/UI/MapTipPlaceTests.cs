using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>
/// The notice of an area or a safe place comes as the team walks in, while the mission bar shows: at every window
/// shape it stands below the bar and the top strip, never over the mission's words nor the hub's buttons, and stays on
/// the screen, also when the window changes while it shows.
/// </summary>
public sealed class MapTipPlaceTests
{
    private static readonly (int W, int H)[] Windows = [(540, 960), (768, 1024), (1280, 720)];

    [Fact]
    public async Task The_safe_place_notice_stands_clear_of_the_mission_bar_and_the_top_strip()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var mission = (RectTransform)HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!.Transform;
        Assert.True(host.StepUntil(() => mission.SceneObject.ActiveInHierarchy, 600), "the mission bar never shows on a new account");
        var strip = (RectTransform)FormTopStatePanel.Current!.TopBar!.Transform;
        var tips = GameEntry.UI!.GetForm<FormTips>(nameof(FormTips)) ?? GameEntry.UI.OpenFormOfType<FormTips>()!;

        void Check(string when)
        {
            var notice = Assert.NotNull(tips.MapTipBounds);
            var screen = new Engine.Rendering.RectF(0f, 0f, UISystem.Current!.ScreenWidth, UISystem.Current.ScreenHeight);
            Assert.True(screen.Contains(notice.Position) && screen.Contains(notice.Position + notice.Size), $"{when}: the notice {notice} is off the screen {screen}");
            var covered = mission.SceneObject.GetComponentsInChildren<RectTransform>()
                .Where(p => p.SceneObject.ActiveInHierarchy && p.WorldBounds.Overlaps(notice))
                .Select(p => $"{p.SceneObject.Name} {p.WorldBounds}").ToList();
            if (strip.WorldBounds.Overlaps(notice)) covered.Add($"top strip {strip.WorldBounds}");
            covered.AddRange(HubScreen.TopBarButtonsUnder(notice));
            Assert.True(covered.Count == 0, $"{when}: the notice {notice} covers: {string.Join("; ", covered)}");
        }

        tips.ShowTip(TipsKind.MapTips, 1, 0, 0);
        foreach (var (w, h) in Windows)
        {
            // The window changed while the notice shows, then a new notice at that size.
            host.Host.Recorder.Width = w;
            host.Host.Recorder.Height = h;
            host.Step(3);
            Check($"{w}x{h}, the window changed under the notice");
            tips.ShowTip(TipsKind.MapTips, 1, 0, 0);
            host.Step(3);
            Check($"{w}x{h}");
        }
    }
}
