using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;

namespace Bench;

/// <summary>
/// Spawning and despawning pooled scene objects through the scene-object pool: 10,000 reused instances per
/// operation batch (time per spawn/despawn pair and bytes per reuse), against making and destroying new ones.
/// </summary>
[MemoryDiagnoser]
public class PoolSpawnBenchmarks
{
    private const int Count = 10_000;
    private EngineRuntime _runtime = null!;
    private SceneObjectPool _pool = null!;
    private Transform _template = null!;
    private readonly PoolObj[] _live = new PoolObj[Count];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        EngineRuntime.SetCurrent(_runtime);
        var manager = new PoolManager();
        _pool = manager.SceneObjectPool;
        _pool.PoolGroupSettings = [new SceneObjectPoolEntity { PoolId = 1, PoolName = "Bench" }];
        _pool.InitPools();
        _template = Template.FromJson("""{ "name": "Coin", "components": [ { "type": "Engine.Rendering.ShapeRenderer" } ] }""").Root.Transform;
        // Warm the pool: every instance of the measurement exists and is parked.
        SpawnDespawnAll();
    }

    private void SpawnDespawnAll()
    {
        for (var i = 0; i < Count; i++) _live[i] = _pool.SpawnFromTemplate(_template, null, 1, false, 0, 0, 0)!;
        for (var i = 0; i < Count; i++) _pool.Despawn(_live[i]);
    }

    /// <summary>10,000 parked instances taken out and put back (per operation: one spawn and one despawn).</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void SpawnAndDespawnPooled() => SpawnDespawnAll();

    /// <summary>One instance spawned and despawned, 10,000 times: the same parked instance every time.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void ReuseOneInstance()
    {
        for (var i = 0; i < Count; i++) _pool.Despawn(_pool.SpawnFromTemplate(_template, null, 1, false, 0, 0, 0));
    }

    /// <summary>The cost without a pool: a new copy of the template made and destroyed each time.</summary>
    [Benchmark(OperationsPerInvoke = 1_000)]
    public void InstantiateAndDestroy()
    {
        for (var i = 0; i < 1_000; i++) SceneObject.DestroyImmediate(SceneObject.Instantiate(_template.SceneObject));
    }
}
