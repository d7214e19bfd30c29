using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Objects;
using Engine.Timing;

namespace Bench;

/// <summary>One headless frame with 10,000 live behaviours that each have an update callback.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    public const int BehaviourCount = 10_000;

    private HeadlessHost _host = null!;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "bench-frameloop-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dataDir });
        _host.Initialize();
        for (var i = 0; i < BehaviourCount; i++) new SceneObject($"Ticker {i}").AddComponent<Ticker>();
        _host.Step(2); // starts done; every behaviour is in the update list
    }

    [Benchmark(Description = "headless frame, 10,000 updating behaviours")]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The smallest real update: reads the frame time and keeps a running total.</summary>
    public sealed class Ticker : Behaviour
    {
        public float Elapsed;
        protected internal override void OnUpdate() => Elapsed += Time.DeltaTime;
    }
}
