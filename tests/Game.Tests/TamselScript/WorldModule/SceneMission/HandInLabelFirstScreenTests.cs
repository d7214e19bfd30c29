using System.Numerics;
using Engine;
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
/// sat half under the mission bar; in every window shape it now reads below the top bar and the mission bar. With the
/// first fight's tip shown, every label in sight is drawn where a player reads it: neither behind a tree or house of
/// the map nor under the tip.
/// </summary>
public sealed class HandInLabelFirstScreenTests
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (768, 1024), (1280, 720)];

    [Fact]
    public async Task No_hand_in_label_on_the_first_screen_lies_under_the_top_bar_or_the_mission_bar()
    {
        await using var game = await StartOnTheFirstScreen();
        var host = game.Host;
        var world = WorldManager.Current!;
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
            SettleCamera(host, world, w, h);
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
            // Nor under any button of the HUD (the settings, the ad offers, the side entries, the bottom bar), as drawn.
            host.Step();
            foreach (var line in host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && c.Text == text))
            {
                var box = new RectF(line.Dest.X, h - line.Dest.Y - line.Dest.Height, line.Dest.Width, line.Dest.Height);
                if (box.XMax < 0 || box.X > w || box.YMax < 0 || box.Y > h) continue;
                var under = HubScreen.TopBarButtonsUnder(box);
                Assert.True(under.Count == 0, $"{w}x{h}: the label {box} lies under {string.Join(", ", under)}");
            }
        }
        world.SetPauseAI(false, "test");
    }

    [Fact]
    public async Task Every_hand_in_label_in_sight_is_drawn_over_the_map_and_clear_of_the_fight_tip()
    {
        await using var game = await StartOnTheFirstScreen();
        var host = game.Host;
        var world = WorldManager.Current!;
        var tip = GameEntry.UI!.OpenFormOfType<FormGuideInput>(FormGuideInput.GuideAutoAttack)!;
        var text = UIExtension.GetString(StandBoard.HandInTextId);
        var rendering = EngineRuntime.Current.Rendering;
        foreach (var (w, h) in Sizes)
        {
            host.Host.Recorder.Width = w;
            host.Host.Recorder.Height = h;
            SettleCamera(host, world, w, h);
            Assert.True(tip.guideAutoAttack!.Alpha > 0.5f, $"{w}x{h}: the fight's tip is not shown");
            var labels = world.Data.RootEntities!.SceneObject.GetComponentsInChildren<TextRenderer>()
                .Where(t => t.Text == text && t.SceneObject.ActiveInHierarchy && rendering.DrewInView(t) && Inside(t.LastDrawnAt, w, h)).ToList();
            Assert.NotEmpty(labels);
            // Whatever else the map draws may stand in front of a label: trees, houses, bodies.
            var map = rendering.Renderers.ToList();
            var frame = host.Host.Recorder.LastFrame;
            var hidden = labels.Select(l => Covering(frame, l, text)).Where(c => c is not null).ToList();
            Assert.True(hidden.Count == 0, $"{w}x{h}: of {labels.Count} hand-in labels in sight, {string.Join("; ", hidden)}");
        }

        // A plate whose label would stand under the tip's bubble: the label goes above the plate, clear of it.
        var bubble = (RectTransform)tip.guideAutoAttack!.Transform.Find("Bubble")!;
        var b = bubble.WorldBounds;
        var (sw, sh) = Sizes[^1];
        var view = world.Camera.SceneCamera!.GetView(sw, sh);
        var moved = world.Data.RootEntities!.SceneObject.GetComponentsInChildren<TextRenderer>().First(t => t.Text == text && t.SceneObject.ActiveInHierarchy);
        var spot = view.ScreenToWorld(new Vector2(b.Center.X, sh - b.Center.Y));
        moved.Transform.Parent!.Position = spot - new Vector3(0f, PlateLabel.Below, 0f);
        host.Step(3);
        Assert.True(rendering.DrewInView(moved), "the moved plate's label is not drawn");
        var at = moved.LastDrawnAt;
        var bubbleOnScreen = new RectF(b.X, sh - b.YMax, b.Width, b.Height);
        Assert.False(bubbleOnScreen.Contains(at), $"the label at {at} is still under the tip's bubble {bubbleOnScreen}");
        Assert.True(moved.Transform.LocalPosition.Y > 0f, "the label did not go above its plate");
        world.SetPauseAI(false, "test");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public async Task A_hand_in_label_under_a_column_of_entries_or_the_bottom_bar_steps_out_beside_it(int w, int h)
    {
        await using var game = await StartOnTheFirstScreen();
        var host = game.Host;
        var world = WorldManager.Current!;
        RectTransform? bar = null;
        var label = FirstLabelAt(host, world, w, h, () => bar = HubScreen.ShowLeftColumn());
        var text = label.Text;
        var plate = label.Transform.Parent!;
        var camera = world.Camera.SceneCamera!;
        foreach (var (name, column) in new[] { ("the left column", TilePanelPlacement.LeftColumn(bar!)), ("the right column", TilePanelPlacement.RightColumn(bar!)), ("the bottom bar", TilePanelPlacement.BottomBar(bar!)) })
        {
            Assert.True(column.Width > 0f, $"{w}x{h}: {name} is not shown");
            // The plate put where its words would read in the column's middle.
            var spot = RectTransformUtility.ScreenPointToWorld(camera, column.Center);
            plate.Position = new Vector3(spot.X, spot.Y - PlateLabel.Below, 0f);
            host.Step(3);
            // The label's line as drawn, in UI pixels (y up), as the columns are measured.
            var at = camera.GetView(w, h).WorldToScreen(label.Transform.Position);
            var line = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && c.Text == text)
                .OrderBy(c => Vector2.Distance(Middle(c), new Vector2(at.X, at.Y))).First();
            var box = new RectF(line.Dest.X, h - line.Dest.Y - line.Dest.Height, line.Dest.Width, line.Dest.Height);
            Assert.False(box.Overlaps(column), $"{w}x{h}: the label {box} lies under {name} {column}");
            Assert.True(Vector2.Distance(box.Center, column.Center) < column.Width + column.Height + box.Width, $"{w}x{h}: off {name} the label went far, to {box}");
        }
        world.SetPauseAI(false, "test");
    }

    // An offer's "stand still on the spot to see its offer" shows just below the screen's middle, where the leader's
    // plate is: it covered the plate's "Hand in here" and read as the plate's own instruction. The label steps above
    // its plate, clear of the toast, while the toast shows, and comes back below once it is gone.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task A_hand_in_label_under_an_offers_toast_steps_above_its_plate_clear_of_it(int w, int h)
    {
        await using var game = await StartOnTheFirstScreen();
        var host = game.Host;
        var world = WorldManager.Current!;
        var label = FirstLabelAt(host, world, w, h);
        var text = label.Text;
        // As an offer announces itself (the toasts' form may still be loading: asked again until it is there).
        FormTips? tips = null;
        Assert.True(host.StepUntil(() =>
        {
            UIExtension.ShowWorldTip(global::TamselScript.WorldModule.RentTrigger.RentTriggerOwner.AnnounceTipId);
            return (tips = GameEntry.UI!.GetForm<FormTips>(nameof(FormTips))) is { animCommonTip: not null };
        }, 300), "the toasts never came");
        var body = (RectTransform)tips!.animCommonTip!.Transform.Find("Body")!;
        var group = body.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.True(host.StepUntil(() => group.Alpha > 0.9f, 300), "the toast never showed");
        var toast = body.WorldBounds;
        // The plate put where its words would read in the toast's middle.
        var camera = world.Camera.SceneCamera!;
        var spot = RectTransformUtility.ScreenPointToWorld(camera, toast.Center);
        label.Transform.Parent!.Position = new Vector3(spot.X, spot.Y - PlateLabel.Below, 0f);
        host.Step(3);
        Assert.True(group.Alpha > 0.5f, "the toast went before it was measured");
        var at = camera.GetView(w, h).WorldToScreen(label.Transform.Position);
        var line = host.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text && c.Text == text)
            .OrderBy(c => Vector2.Distance(Middle(c), new Vector2(at.X, at.Y))).First();
        var box = new RectF(line.Dest.X, h - line.Dest.Y - line.Dest.Height, line.Dest.Width, line.Dest.Height);
        Assert.False(box.Overlaps(toast), $"{w}x{h}: the label {box} lies under the toast {toast}");
        Assert.True(label.Transform.LocalPosition.Y > 0f, "the label did not go above its plate");

        // Gone, the toast frees the spot under the plate again.
        tips.animCommonTip.Play(FormTips.IdleClip);
        host.Step(3);
        Assert.True(label.Transform.LocalPosition.Y < 0f, "the label stayed above its plate after the toast went");
        world.SetPauseAI(false, "test");
    }

    // The window at that size, the camera at rest over the team (after what the test shows first), and the first
    // hand-in label of the map.
    private static TextRenderer FirstLabelAt(TestHost host, WorldManager world, int w, int h, Action? before = null)
    {
        host.Host.Recorder.Width = w;
        host.Host.Recorder.Height = h;
        before?.Invoke();
        SettleCamera(host, world, w, h);
        var text = UIExtension.GetString(StandBoard.HandInTextId);
        return world.Data.RootEntities!.SceneObject.GetComponentsInChildren<TextRenderer>().First(t => t.Text == text && t.SceneObject.ActiveInHierarchy);
    }

    // What is drawn over the label's line (at its middle or a quarter in from either end), if anything: a tree's crown
    // or trunk, a house, the tip's bubble, a panel.
    private static string? Covering(IReadOnlyList<RenderCommand> frame, TextRenderer label, string text)
    {
        var drawn = -1;
        for (var i = 0; i < frame.Count; i++)
            if (frame[i].Kind == RenderCommandKind.Text && frame[i].Text == text && Vector2.Distance(Middle(frame[i]), label.LastDrawnAt) < 3f) drawn = i;
        Assert.True(drawn >= 0, $"the label at {label.LastDrawnAt} is not among the frame's texts");
        var line = frame[drawn];
        var middle = Middle(line);
        Vector2[] points = [middle, middle - new Vector2(line.Dest.Width / 4f, 0f), middle + new Vector2(line.Dest.Width / 4f, 0f)];
        for (var i = drawn + 1; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Color.A < 200) continue;
            foreach (var p in points)
            {
                var over = c.Kind switch
                {
                    RenderCommandKind.Circle => Vector2.Distance(c.Dest.Position, p) <= c.Thickness,
                    RenderCommandKind.Texture or RenderCommandKind.Rectangle => p.X >= c.Dest.X - c.Origin.X && p.X <= c.Dest.X - c.Origin.X + MathF.Abs(c.Dest.Width)
                        && p.Y >= c.Dest.Y - c.Origin.Y && p.Y <= c.Dest.Y - c.Origin.Y + MathF.Abs(c.Dest.Height),
                    _ => false,
                };
                if (over) return $"the one at {middle} lies under a {c.Kind} drawn at {c.Dest} ({c.Texture?.ToString() ?? "plain"})";
            }
        }
        return null;
    }

    internal static Vector2 Middle(in RenderCommand c) => new(c.Dest.X + c.Dest.Width / 2f, c.Dest.Y + c.Dest.Height / 2f);

    // A label's middle on the screen (one cut by the screen's edge is drawn at the edge).
    private static bool Inside(Vector2 at, int w, int h) => at.X > 1f && at.X < w - 1f && at.Y > 1f && at.Y < h - 1f;

    // The hub with its AI held and the team at the map's start, as a new player first sees it.
    /// <summary>
    /// Steps until the camera has come to rest over the team: how far it has eased in after a resize depends on the
    /// frames' lengths, so a fixed number of frames leaves a label a few pixels higher or lower from run to run.
    /// </summary>
    internal static void SettleCamera(TestHost host, WorldManager world, int w, int h)
    {
        host.Step(2);
        var last = world.Camera.SceneCamera!.GetView(w, h).WorldToScreen(Vector3.Zero);
        var still = 0;
        Assert.True(host.StepUntil(() =>
        {
            var now = world.Camera.SceneCamera!.GetView(w, h).WorldToScreen(Vector3.Zero);
            still = Vector2.Distance(now, last) < 0.01f ? still + 1 : 0;
            last = now;
            return still >= 10;
        }, 1200), $"{w}x{h}: the camera never came to rest (last at {last})");
    }

    private static async Task<HeadlessGame> StartOnTheFirstScreen()
    {
        var game = await HubScreen.StartAsync();
        var world = WorldManager.Current!;
        world.SetPauseAI(true, "test");
        var start = WorldTool.RebornPoint(world.Data.CurrentMapId);
        foreach (var m in world.Comps.GetOrCreate<TeamEntry>().Members) m.SetPosition(start);
        return game;
    }
}
