using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.SceneMission;

namespace Game.Tests.TamselScript.WorldModule.SceneMission;

/// <summary>
/// The game's first screen: the team at the hub's start with a hand-in plate just above it. Its "Hand in here" once
/// sat half under the mission bar; in every window shape it now reads below the top bar and the mission bar.
/// </summary>
public sealed class HandInLabelFirstScreenTests
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (768, 1024), (1280, 720)];

    [Fact]
    public async Task No_hand_in_label_on_the_first_screen_lies_under_the_top_bar_or_the_mission_bar()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var world = WorldManager.Current!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        world.SetPauseAI(true, "test");
        var start = WorldTool.RebornPoint(world.Data.CurrentMapId);
        foreach (var m in team.Members) m.SetPosition(start);
        var text = UIExtension.GetString(StandBoard.HandInTextId);
        var panels = new[]
        {
            (RectTransform)HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!.Transform,
            (RectTransform)FormTopStatePanel.Current!.TopBar!.Transform,
        };
        foreach (var (w, h) in Sizes)
        {
            host.Host.Recorder.Width = w;
            host.Host.Recorder.Height = h;
            host.Step(40);
            var view = world.Camera.SceneCamera!.GetView(w, h);
            var labels = world.Data.RootEntities!.SceneObject.GetComponentsInChildren<TextRenderer>()
                .Where(t => t.Text == text && t.SceneObject.ActiveInHierarchy)
                .Select(t => (Label: t, At: view.WorldToScreen(t.Transform.Position)))
                .Where(l => l.At.X >= 0 && l.At.X <= w && l.At.Y >= 0 && l.At.Y <= h).ToList();
            Assert.NotEmpty(labels);
            foreach (var (label, at) in labels)
            {
                // The label's box, as wide as it may wrap.
                var halfW = label.MaxWidth * view.PixelsPerUnit / 2f;
                var top = at.Y - label.FontSize * view.PixelsPerUnit / 2f;
                foreach (var panel in panels)
                {
                    // Canvas bounds count up from the bottom; the screen point counts down from the top.
                    var b = panel.WorldBounds;
                    var bottom = h - b.Y;
                    if (at.X + halfW < b.X || at.X - halfW > b.X + b.Width) continue;
                    Assert.True(top >= bottom, $"{w}x{h}: the label at {at} (top {top}) is under {panel.SceneObject.Name} reaching down to {bottom}");
                }
            }
        }
        world.SetPauseAI(false, "test");
    }
}
