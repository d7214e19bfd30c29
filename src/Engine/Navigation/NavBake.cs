using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// A surface build made ahead of the surface: the settings and shapes a surface is to get, rasterised on a worker
/// from <see cref="Start"/> on. A surface loaded from the bake (<see cref="NavSurface2D.Load"/>) takes its settings
/// and shapes, and its next build takes the grid made ahead instead of rasterising again, as long as its settings
/// and shapes are still the bake's. A bake's grid goes to one build only; a bake never started builds as usual.
/// </summary>
public sealed class NavBake
{
    public RectF Bounds = new(-10, -10, 20, 20);
    public float CellSize = 0.25f;
    public float AgentRadius;
    public readonly List<NavShape> Land = new();
    public readonly List<NavShape> Obstacles = new();

    private NavShape[]? _land;
    private NavShape[]? _obstacles;
    private (RectF Bounds, float CellSize, float AgentRadius, int TileSize) _settings;
    private Task<NavGrid>? _task;

    public bool IsStarted => _task is not null;

    /// <summary>True once the grid made ahead is there (or the worker failed).</summary>
    public bool IsDone => _task is { IsCompleted: true };

    /// <summary>Rasterises the shapes as they are now, for surfaces that pick their own build tile size; once only.</summary>
    public void Start()
    {
        if (_task is not null) return;
        _land = Land.ToArray();
        _obstacles = Obstacles.ToArray();
        _settings = (Bounds, CellSize, AgentRadius, NavSurface2D.DefaultTileSize);
        _task = NavSurface2D.Rasterize(Bounds, CellSize, AgentRadius, NavSurface2D.DefaultTileSize, _land, _obstacles);
    }

    /// <summary>The grid made ahead for a build of exactly these inputs, taken once; null otherwise.</summary>
    internal Task<NavGrid>? Take(RectF bounds, float cellSize, float agentRadius, int tileSize, List<NavShape> land, List<NavShape> obstacles)
    {
        if (_task is not { } task || _land is null || _obstacles is null) return null;
        if (_settings != (bounds, cellSize, agentRadius, tileSize)) return null;
        if (!Same(_land, land) || !Same(_obstacles, obstacles)) return null;
        _task = null;
        return task;
    }

    private static bool Same(NavShape[] baked, List<NavShape> now)
    {
        if (baked.Length != now.Count) return false;
        for (var i = 0; i < baked.Length; i++)
            if (!ReferenceEquals(baked[i], now[i])) return false;
        return true;
    }
}
