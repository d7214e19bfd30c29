/*
 * Measures how long it takes to build one frame's render list on a headless host, once with the
 * "World" layer y-sorted and once without. Setup fills the scene, Build then runs again and again
 * over that unchanged scene, and Cleanup disposes the host and removes its data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Objects;
using Engine.Rendering;

namespace Bench;

/// <summary>The CPU side of drawing: turning 10,000 sprite renderers into a sorted command list (no GPU).</summary>
[MemoryDiagnoser]
public class RenderListBenchmark
{
    /// <summary>All sprites in one y-sorted layer, so the list sorts 10,000 keys every frame.</summary>
    [Params(false, true)]
    public bool YSorted { get; set; }

    private HeadlessHost _host = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "bench-renderlist-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dataDir });
        _host.Initialize();
        new SceneObject("Camera").AddComponent<Camera>().OrthographicSize = 4.8f;
        var sprite = new Sprite(_host.Graphics.CreateTexture(32, 32, new byte[32 * 32 * 4]));
        SortingLayers.Define(new[] { "Default", "World" });
        SortingLayers.SetYSorted("World", YSorted);
        // The fixed seed gives both YSorted cases the same positions and angles, so their times
        // compare the same scene.
        var rng = new Random(1234);
        for (var i = 0; i < DrawBenchmark.DefaultSpriteCount; i++)
        {
            var o = new SceneObject("Sprite");
            // Centres span ±2.7 by ±4.8: 4.8 is the camera's OrthographicSize, and 2.7 is 4.8 *
            // 540 / 960, the frame shape Build asks for.
            o.Transform.Position = new Vector3((float)(rng.NextDouble() * 5.4 - 2.7), (float)(rng.NextDouble() * 9.6 - 4.8), 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, (float)(rng.NextDouble() * 360));
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = "World";
        }
        _host.Step(1);
    }

    /// <summary>
    /// Returning the count keeps the result in use, so the JIT can't drop the work.
    /// </summary>
    [Benchmark(Description = "build the sorted render list, 10,000 sprites")]
    public int Build() => _host.Runtime.Rendering.BuildFrame(540, 960).Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
