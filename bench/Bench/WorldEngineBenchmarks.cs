using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The world layer headless: a path query over a 200×200-cell surface, 300 agents steering for one frame (with and
/// without avoidance), and 1,000 overlap queries against 2,000 colliders through the grid and by scanning them all.
/// The memory column shows what a query and an agent step allocate (the goal is nothing).
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(12)]
public class WorldEngineBenchmarks
{
    private HeadlessHost _host = null!;
    private string _dataDir = "";
    private NavSurface2D _surface = null!;
    private readonly NavPath _path = new();
    private readonly List<(Vector2 From, Vector2 To)> _pairs = new();
    private readonly List<NavAgent2D> _agents = new();
    private readonly Collider2D[] _hits = new Collider2D[16];
    private readonly Vector2[] _probes = new Vector2[1000];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "bench-world-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dataDir });
        _host.Initialize();
        var rng = new Random(42);

        // 50 × 50 units in cells of 0.25: 200 × 200 cells, with 80 obstacles.
        _surface = new SceneObject("nav").AddComponent<NavSurface2D>();
        _surface.Bounds = new RectF(0, 0, 50, 50);
        _surface.CellSize = 0.25f;
        _surface.AgentRadius = 0.2f;
        _surface.AddLand(NavShape.Box(new Vector2(25, 25), new Vector2(50, 50)));
        for (var i = 0; i < 80; i++)
        {
            var c = new Vector2(rng.NextSingle() * 46 + 2, rng.NextSingle() * 46 + 2);
            _surface.AddObstacle(i % 2 == 0
                ? NavShape.Box(c, new Vector2(1 + rng.NextSingle() * 5, 0.5f + rng.NextSingle() * 2), rng.NextSingle() * 180)
                : NavShape.Circle(c, 0.5f + rng.NextSingle() * 1.5f));
        }
        _surface.Build();
        while (_pairs.Count < 32)
        {
            var a = new Vector2(rng.NextSingle() * 50, rng.NextSingle() * 50);
            var b = new Vector2(rng.NextSingle() * 50, rng.NextSingle() * 50);
            if (Vector2.Distance(a, b) > 30 && _surface.CalculatePath(a, b, -1, _path)) _pairs.Add((a, b));
        }

        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("agent");
            o.Transform.Position = new Vector3(5 + (i % 20) * 2f, 5 + (i / 20) * 2.5f, 0);
            var agent = o.AddComponent<NavAgent2D>();
            agent.Radius = 0.3f;
            agent.Speed = 2f;
            agent.AvoidancePriority = 30 + i % 40;
            agent.Warp(agent.Position2D);
            _agents.Add(agent);
        }

        // 2,000 colliders (boxes, circles, triangles) over 100 × 100 units; probes over the same square.
        for (var i = 0; i < 2000; i++)
        {
            var o = new SceneObject("c") { Layer = i % 4 };
            o.Transform.Position = new Vector3(100 + rng.NextSingle() * 100, rng.NextSingle() * 100, 0);
            o.Transform.EulerAngles = new Vector3(0, 0, rng.NextSingle() * 360);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle()); break;
                case 1: o.AddComponent<CircleCollider2D>().Radius = 0.3f + rng.NextSingle() * 0.5f; break;
                default: o.AddComponent<PolygonCollider2D>().SetPath(0, new[] { new Vector2(-0.5f, -0.4f), new Vector2(0.6f, -0.3f), new Vector2(0, 0.7f) }); break;
            }
        }
        for (var i = 0; i < _probes.Length; i++) _probes[i] = new Vector2(100 + rng.NextSingle() * 100, rng.NextSingle() * 100);
        _host.Step(1);
        Steer();   // agents pick their first paths
        _host.Runtime.Physics.SyncTransforms();
    }

    [Benchmark(Description = "path query, 200x200 cells")]
    public int PathQuery()
    {
        var (a, b) = _pairs[_next++ & 31];
        _surface.CalculatePath(a, b, -1, _path);
        return _path.CornerCount;
    }

    /// <summary>Every agent heads for the mirror of its start, so the crowd crosses itself in the middle.</summary>
    private void Steer()
    {
        foreach (var a in _agents)
            if (!a.HasPath)
            {
                var p = a.Position2D;
                a.SetDestination(new Vector2(50 - p.X, 50 - p.Y));
            }
    }

    private int _steps;

    /// <summary>One navigation step; every 120th also sends agents that arrived on their way back (their path queries count).</summary>
    private void Step()
    {
        if (++_steps % 120 == 0) Steer();
        _host.Runtime.Navigation.Step(1f / 60f);
    }

    [Benchmark(Description = "300 agents, one step with avoidance")]
    public void AgentsStep() => Step();

    [Benchmark(Description = "300 agents, one step without avoidance")]
    public void AgentsStepNoAvoidance()
    {
        foreach (var a in _agents) a.AvoidanceEnabled = false;
        Step();
        foreach (var a in _agents) a.AvoidanceEnabled = true;
    }

    [Benchmark(Description = "1,000 overlap circles, 2,000 colliders, grid")]
    public int OverlapGrid() => Overlaps(true);

    [Benchmark(Baseline = true, Description = "1,000 overlap circles, 2,000 colliders, scan all")]
    public int OverlapScan() => Overlaps(false);

    private int Overlaps(bool grid)
    {
        var world = _host.Runtime.Physics;
        world.UseBroadPhase = grid;
        var n = 0;
        foreach (var p in _probes) n += world.OverlapCircle(p, 1.5f, PhysicsWorld2D.AllLayers, _hits);
        return n;
    }

    /// <summary>
    /// "world-alloc": bytes allocated on this thread by queries and agent steps once warm, counted exactly (the memory
    /// column of a benchmark run averages in one-time growth of buffers).
    /// </summary>
    public static int CheckAllocations()
    {
        var b = new WorldEngineBenchmarks();
        b.Setup();
        try
        {
            long Measure(Action run, int times)
            {
                for (var i = 0; i < times; i++) run();   // warm: buffers reach their size
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < times; i++) run();
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Console.WriteLine($"path queries, 2,000: {Measure(() => b.PathQuery(), 2000)} bytes");
            // Paths differ trip by trip; a path longer than any before grows its agent's corner buffer once.
            for (var round = 0; round < 4; round++)
                Console.WriteLine($"agent steps of 300 agents (repaths included), 6,000: {Measure(b.AgentsStep, 6000)} bytes");
            Console.WriteLine($"overlap batches of 1,000 circles, 200: {Measure(() => b.OverlapGrid(), 200)} bytes");
            var hits = new RaycastHit2D[8];
            var world = b._host.Runtime.Physics;
            Console.WriteLine($"raycasts, 20,000: {Measure(() => world.Raycast(new Vector2(100, 50), new Vector2(1, 0.3f), 60f, -1, hits), 20000)} bytes");
            return 0;
        }
        finally
        {
            b.Cleanup();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
