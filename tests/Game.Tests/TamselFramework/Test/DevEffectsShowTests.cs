using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Serialization;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Test;

public class DevEffectsShowTests
{
    [Fact]
    public void The_effects_scene_runs_its_timeline_clips_in_turn_and_the_hexagon_counts_only_presses_inside_it()
    {
        using var host = new TestHost();
        var path = Path.Combine(TestHost.RepoContent, "effects", "DevEffects.scene.json");
        var scene = EngineRuntime.Current.Scenes.LoadScene(SceneDocument.Parse(File.ReadAllText(path)), "DevEffects", "effects/DevEffects.scene.json", new ContentAssets());
        host.Step(2);
        var show = scene.RootObjects.Single(o => o.Name == "Show").GetComponent<DevEffectsShow>()!;
        Assert.Equal("clip one", show.CurrentBeat);
        host.Step(90);    // 1.5 s at 60 frames a second
        Assert.Equal("clip two", show.CurrentBeat);
        host.Step(90);
        Assert.Equal("clip three", show.CurrentBeat);
        host.Step(90);    // the timeline loops
        Assert.Equal("clip one", show.CurrentBeat);

        // The hexagon of radius 90 (canvas units) sits at (180, -380) from the centre; the 540 x 960 screen shows the
        // 720 x 1280 canvas at three quarters.
        var centre = new Vector2(270 + 180 * 0.75f, 480 + 380 * 0.75f);
        Click(host, centre + new Vector2(60, -50));   // inside its rectangle, outside the slanted edge
        Assert.Equal(0, show.HexPresses);
        Click(host, centre + new Vector2(10, 10));
        Assert.Equal(1, show.HexPresses);
    }

    private static void Click(TestHost host, Vector2 screen)
    {
        host.Host.SimulatedInput.MousePosition = screen;
        host.Host.SimulatedInput.PressMouse(MouseButton.Left);
        host.Step();
        host.Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        host.Step();
    }
}
