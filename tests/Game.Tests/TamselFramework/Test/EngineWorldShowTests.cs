/*
 * Runs the developer world scene for 18 simulated seconds and checks that its walkers keep moving
 * on the navigation surface, that both virtual cameras go live and that no error is logged. The
 * test loads the scene, waits for the surface, then samples walker positions after each step while
 * an event handler collects camera names. The host and the log capture are fields, made before the
 * test body and released in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Test;

/// <summary>The engine's world developer scene as shipped, run headless on a fixed step.</summary>
public class EngineWorldShowTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        // Sorting layers are static, so the list is set back to the single default layer for
        // whatever runs next.
        SortingLayers.Define(new[] { "Default" });
    }

    [Fact]
    public void The_walkers_cross_the_land_while_the_cameras_blend_and_nothing_logs_an_error()
    {
        var path = Path.Combine(TestHost.RepoContent, "engine/DevWorld.scene.json");
        var scene = EngineRuntime.Current.Scenes.LoadScene(SceneDocument.Parse(File.ReadAllText(path)), "DevWorld", "engine/DevWorld.scene.json", new ContentAssets(TestHost.RepoContent));
        _host.Step();
        var show = scene.RootObjects.Select(o => o.GetComponent<EngineWorldShow>()).Single(s => s is not null)!;
        // The surface builds off the main thread; once a frame has seen it finished the show lets go of it.
        show.SurfaceBuild?.Wait();
        // Waiting on the build is not enough: the flag is awaited by stepping frames, and walking
        // is measured only from then on.
        Assert.True(_host.StepUntil(() => show.SurfaceReady));
        var starts = show.Walkers.Select(w => w.Position2D).ToArray();
        var switches = new List<string>();
        show.Brain.LiveCameraChanged += (_, to) => switches.Add(to.Name);
        var walked = new float[show.Walkers.Count];
        var last = starts.ToArray();
        // 60 frames a second for 18 seconds gives 1080 steps.
        for (var f = 0; f < 60 * 18; f++)
        {
            _host.Step();
            for (var i = 0; i < walked.Length; i++)
            {
                var p = show.Walkers[i].Position2D;
                // Sums the distance of each frame, so a walker that turns back to its start still
                // counts as having walked.
                walked[i] += Vector2.Distance(last[i], p);
                last[i] = p;
            }
        }
        Assert.Empty(_log.Errors);
        Assert.Contains("VCameraFollow", switches);
        Assert.Contains("VCameraOverview", switches);
        var surface = EngineRuntime.Current.Navigation.Surfaces.Single();
        for (var i = 0; i < show.Walkers.Count; i++)
        {
            var w = show.Walkers[i];
            Assert.True(surface.SamplePosition(w.Position2D, 0.1f, -1, out _), $"{w.Name} is off the land at {w.Position2D}");
            // More than 4 units in 18 seconds is an average of only about 0.22 a second, which
            // leaves room for pauses but catches a stuck walker.
            Assert.True(walked[i] > 4f, $"{w.Name} walked only {walked[i]}");
        }
    }
}
