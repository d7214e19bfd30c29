using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.SceneMission;

namespace Game.Tests.TamselScript.WorldModule.SceneMission;

/// <summary>
/// Every word drawn on the hub's map (the buildings' and portals' titles, the plates' "Hand in here") reads clear of
/// the HUD drawn over it: the top strip, the mission bar, the columns of entries, the bottom bar. The team is taken
/// to each titled building and plate in turn, then the camera is sent to each while the team stays, as a tap on the
/// mission bar sends it; so every word is met at many places on the screen. With the camera away from the team the
/// stick shrinks to nothing, and the HUD once went unmeasured: the portals' titles sat under the mission bar and the
/// waystones' under the side and bottom buttons.
/// </summary>
public sealed class MapWordsClearOfHudTests
{
    public static TheoryData<int, int, Language> Windows => new()
    {
        { 1280, 720, Language.ChineseTraditional },
        { 768, 1024, Language.Deutsch },
        { 540, 960, Language.Thai },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public async Task With_the_camera_on_each_labelled_spot_no_map_word_lies_under_the_hud(int w, int h, Language language)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var world = WorldManager.Current!;
        world.SetPauseAI(true, "test");
        GameEntry.SetLanguage(language);
        host.Host.Recorder.Width = w;
        host.Host.Recorder.Height = h;
        // The joystick's form, which the HUD is measured by, loads after the hub shows.
        Assert.True(host.StepUntil(() => TilePanelPlacement.MeasureHud() is not null, 600), "the HUD never came");
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var drops = GameEntry.UI!.GetForm<FormDrops>(nameof(FormDrops))!;
        var spots = Titles(drops).Select(t => t.Spot).Concat(Plates(world).Select(p => p.Spot)).ToList();
        Assert.True(spots.Count >= 4, $"only {spots.Count} labelled spots on the hub");
        var faults = new List<string>();
        var checkedWords = 0;
        var start = team.Captain!.Position;
        foreach (var spot in spots)
        {
            foreach (var m in team.Members) m.SetPosition(spot);
            SettleCamera(host, world, w, h);
            checkedWords += Check(host, world, drops, w, h, $"team at {spot}", faults);
        }
        // The camera shown each spot in turn with the team left at the start, as a tap on the mission bar shows the
        // next step's place: the HUD stays drawn while the camera is away from the team.
        foreach (var m in team.Members) m.SetPosition(start);
        SettleCamera(host, world, w, h);
        var cameras = world.Camera;
        foreach (var spot in spots)
        {
            // A pan the game began itself (a step's place shown as the team reached a plate) ends first.
            Assert.True(host.StepUntil(() => !cameras.IsPanning, 600), "the game's pan never ended");
            Assert.True(cameras.MoveDirectorTo(spot, null) >= 0f, "the camera would not pan");
            Assert.True(host.StepUntil(() => !cameras.IsPanning, 600), "the pan never ended");
            SettleCamera(host, world, w, h);
            checkedWords += Check(host, world, drops, w, h, $"camera shown {spot}", faults);
        }
        cameras.BackToFollow();
        Assert.True(checkedWords > 2 * spots.Count, $"{w}x{h}: only {checkedWords} words checked");
        Assert.True(faults.Count == 0, $"{w}x{h} {language}: {faults.Count} words under the HUD:\n{string.Join("\n", faults.Distinct().Take(12))}");
        world.SetPauseAI(false, "test");
    }

    // Every title and plate word drawn on the screen this frame against the HUD's buttons and bars; the words checked.
    private static int Check(TestHost host, WorldManager world, FormDrops drops, int w, int h, string where, List<string> faults)
    {
        host.Step();
        var frame = host.Host.Recorder.LastFrame;
        var keepOut = KeepOut();
        var words = new List<(string Text, Vector2 Near)>();
        foreach (var (title, _) in Titles(drops))
        {
            // The title's label, in screen pixels (y down) as the frame's commands are.
            var b = ((RectTransform)title.levelTitle!.Transform).WorldBounds;
            words.Add((title.Text, new Vector2(b.Center.X, h - b.Center.Y)));
        }
        foreach (var (plate, _) in Plates(world))
            if (plate.Text is { } t && EngineRuntime.Current.Rendering.DrewInView(t)) words.Add((t.Text, t.LastDrawnAt));
        var count = 0;
        foreach (var (text, near) in words)
        {
            // A long word may wrap: each of its lines is drawn on its own.
            var lines = frame.Where(c => c.Kind == RenderCommandKind.Text && c.Text is { Length: > 0 } part && text.Contains(part, StringComparison.Ordinal)
                && Vector2.Distance(Middle(c), near) < 60f);
            foreach (var line in lines)
            {
                // In UI pixels (y up), as the HUD is measured.
                var box = new RectF(line.Dest.X, h - line.Dest.Y - line.Dest.Height, line.Dest.Width, line.Dest.Height);
                if (box.XMax <= 0 || box.X >= w || box.YMax <= 0 || box.Y >= h) continue;
                count++;
                var under = HubScreen.TopBarButtonsUnder(box).Concat(keepOut.Where(k => k.Box.Overlaps(box)).Select(k => k.Name)).Distinct().ToList();
                if (under.Count > 0) faults.Add($"{where}: \"{line.Text}\" at {box.Center} ({box.Width}x{box.Height}) lies under {string.Join(", ", under)}");
            }
        }
        return count;
    }

    // The HUD's bars as drawn: the top strip and the mission bar under it.
    private static List<(string Name, RectF Box)> KeepOut()
    {
        var bar = (RectTransform)HubScreen.TopBar!.Transform;
        var list = new List<(string, RectF)> { ("the mission bar", TilePanelPlacement.MissionBar(bar)) };
        if (FormTopStatePanel.Current?.TopBar?.Transform is RectTransform strip) list.Add(("the top strip", strip.WorldBounds));
        return list.Where(k => k.Item2.Width > 0f).ToList();
    }

    private static List<(UIBuildingTitle Title, Vector2 Spot)> Titles(FormDrops drops) =>
        drops.SceneObject.GetComponentsInChildren<UIBuildingTitle>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.levelTitle is not null && t.Text.Length > 0)
            .Select(t => (t, WorldOf(t))).Where(t => t.Item2 is not null).Select(t => (t.t, t.Item2!.Value)).ToList();

    // The world point the title's building stands at.
    private static Vector2? WorldOf(UIBuildingTitle title)
    {
        var camera = WorldManager.Current!.Camera.SceneCamera!;
        var b = ((RectTransform)title.Transform).WorldBounds;
        if (b.Width <= 0f) return null;
        var at = RectTransformUtility.ScreenPointToWorld(camera, b.Center);
        return new Vector2(at.X, at.Y - 2f);
    }

    private static List<(PlateLabel Label, Vector2 Spot)> Plates(WorldManager world) =>
        world.Data.RootEntities!.SceneObject.GetComponentsInChildren<PlateLabel>()
            .Where(p => p.SceneObject.ActiveInHierarchy && p.Text is { Text.Length: > 0 } && p.Transform.Parent is not null)
            .Select(p => (p, new Vector2(p.Transform.Parent!.Position.X, p.Transform.Parent.Position.Y - 1f))).ToList();

    private static Vector2 Middle(in RenderCommand c) => HandInLabelFirstScreenTests.Middle(c);

    private static void SettleCamera(TestHost host, WorldManager world, int w, int h) => HandInLabelFirstScreenTests.SettleCamera(host, world, w, h);
}
