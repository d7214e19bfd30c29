#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// The walkable surface of a map on the x/y plane: a grid over <see cref="Bounds"/> rasterised from the land shapes
/// (each with an area index) minus the obstacle shapes grown by <see cref="AgentRadius"/>, with carving circles
/// stamped on top without a rebuild. Adding or removing a shape after the first build re-rasterises only the cells
/// under it. Queries: <see cref="CalculatePath"/>, <see cref="Raycast"/>, <see cref="SamplePosition"/>.
/// </summary>
public sealed class NavSurface2D : Behaviour
{
    public const int AllAreas = -1;

    private readonly List<NavShape> _land = new();
    private readonly List<NavShape> _obstacles = new();
    private readonly Dictionary<int, (Vector2 Centre, float Radius)> _carves = new();
    private readonly List<RectF> _pendingRegions = new();
    private NavGrid? _grid;
    private NavPathfinder? _finder;

    /// <summary>The path finder in use (checks).</summary>
    internal NavPathfinder? Finder => _finder;
    private NavBuildOperation? _building;
    private NavBake? _ahead;
    private int _nextCarve;

    /// <summary>World rectangle the surface covers.</summary>
    public RectF Bounds = new(-10, -10, 20, 20);
    /// <summary>Side of a cell in world units.</summary>
    public float CellSize = 0.25f;
    /// <summary>Obstacles (static and carving) are grown by this much, so agent centres keep clear of them.</summary>
    public float AgentRadius;
    /// <summary>How far off the surface a path's start or end may lie and still be moved onto it.</summary>
    public float SnapDistance = 0.5f;
    /// <summary>With <see cref="OverrideTileSize"/>, the side in cells of the tiles a build rasterises in parallel.</summary>
    public int TileSize = 256;
    /// <summary>False lets the surface pick its build tile size (<see cref="DefaultTileSize"/>).</summary>
    public bool OverrideTileSize;

    public const int DefaultTileSize = 64;

    public NavGrid? Grid => _grid;
    public bool IsBuilt => _grid is not null;
    public bool IsBuilding => _building is not null;
    /// <summary>Bumped whenever walkability changes (agents with a path look again).</summary>
    public int Version { get; private set; }

    public IReadOnlyList<NavShape> Land => _land;
    public IReadOnlyList<NavShape> Obstacles => _obstacles;

    // ---- sources ----

    public void AddLand(NavShape shape) { _land.Add(shape); Changed(shape); }
    public bool RemoveLand(NavShape shape) { var r = _land.Remove(shape); if (r) Changed(shape); return r; }
    public void AddObstacle(NavShape shape) { _obstacles.Add(shape); Changed(shape); }
    public bool RemoveObstacle(NavShape shape) { var r = _obstacles.Remove(shape); if (r) Changed(shape); return r; }

    /// <summary>Forgets every shape (the next build starts from nothing); carving circles stay.</summary>
    public void ClearShapes()
    {
        _land.Clear();
        _obstacles.Clear();
    }

    private void Changed(NavShape shape)
    {
        if (_grid is null && _building is null) return;
        RebuildRegion(shape.Bounds(AgentRadius + CellSize));
    }

    /// <summary>Re-rasterises the cells under a world rectangle from the current shapes (after a build is in place).</summary>
    public void RebuildRegion(RectF region)
    {
        if (_building is not null) { _pendingRegions.Add(region); return; }
        if (_grid is null || !_grid.Range(region, out var x0, out var y0, out var x1, out var y1)) return;
        _grid.Rasterize(x0, y0, x1, y1, _land, _obstacles, AgentRadius);
        Version++;
    }

    // ---- builds ----

    /// <summary>Builds the whole surface now.</summary>
    public void Build()
    {
        var op = BuildAsync();
        op.Wait();
    }

    /// <summary>Starts a build of the whole surface on a worker thread; the current surface answers queries meanwhile.</summary>
    public NavBuildOperation BuildAsync()
    {
        if (_building is not null) return _building;
        var bounds = Bounds;
        var cell = CellSize;
        var clearance = AgentRadius;
        var tile = OverrideTileSize && TileSize > 0 ? TileSize : DefaultTileSize;
        var task = _ahead?.Take(bounds, cell, clearance, tile, _land, _obstacles)
            ?? Rasterize(bounds, cell, clearance, tile, _land.ToArray(), _obstacles.ToArray());
        _ahead = null;
        _building = new NavBuildOperation(this, task);
        EngineRuntime.Current.Navigation.Track(this);
        return _building;
    }

    /// <summary>
    /// Takes a bake's settings and shapes in place of its own (carving circles stay); the next build uses the grid
    /// the bake made ahead when nothing changed meanwhile.
    /// </summary>
    public void Load(NavBake bake)
    {
        ClearShapes();
        CellSize = bake.CellSize;
        AgentRadius = bake.AgentRadius;
        Bounds = bake.Bounds;
        foreach (var shape in bake.Land) AddLand(shape);
        foreach (var shape in bake.Obstacles) AddObstacle(shape);
        _ahead = bake;
    }

    /// <summary>The whole grid of these inputs, rasterised on a worker thread.</summary>
    internal static Task<NavGrid> Rasterize(RectF bounds, float cell, float clearance, int tile, NavShape[] land, NavShape[] obstacles) =>
        System.Threading.Tasks.Task.Run(() =>
        {
            var w = Math.Max(1, (int)MathF.Ceiling(bounds.Width / cell));
            var h = Math.Max(1, (int)MathF.Ceiling(bounds.Height / cell));
            var grid = new NavGrid(new Vector2(bounds.X, bounds.Y), cell, w, h);
            // Tiles write disjoint cells, so they rasterise side by side.
            var across = (w + tile - 1) / tile;
            var tiles = across * ((h + tile - 1) / tile);
            Parallel.For(0, tiles, t =>
            {
                var x0 = t % across * tile;
                var y0 = t / across * tile;
                grid.Rasterize(x0, y0, Math.Min(w, x0 + tile) - 1, Math.Min(h, y0 + tile) - 1, land, obstacles, clearance);
            });
            // The path buffers of a grid of this size too (megabytes to take and clear on a large map), for a
            // surface that has none of that size yet.
            grid.MadeFinder = new NavPathfinder(grid);
            return grid;
        });

    /// <summary>The path buffers go back to the pool for the next map's surface.</summary>
    protected internal override void OnDestroy()
    {
        _finder?.Release();
        _finder = null;
    }

    internal void ApplyBuild(NavBuildOperation op)
    {
        if (op.Applied) return;
        op.Applied = true;
        if (ReferenceEquals(_building, op)) _building = null;
        if (op.Task.IsFaulted)
        {
            op.Error = op.Task.Exception?.GetBaseException();
            Engine.Logging.EngineLog.Error($"Navigation build of {Name} failed: {op.Error?.Message}");
            return;
        }
        var grid = op.Task.Result;
        foreach (var c in _carves.Values) grid.Carve(c.Centre, c.Radius + AgentRadius, +1);
        _grid = grid;
        var made = grid.MadeFinder;
        grid.MadeFinder = null;
        if (_finder is null || (made is not null && !_finder.Fits(grid)))
        {
            _finder?.Release();
            _finder = made ?? new NavPathfinder(grid);
        }
        else
        {
            made?.Release();
            _finder.SetGrid(grid);
        }
        Version++;
        // Shapes that changed while the worker ran.
        foreach (var r in _pendingRegions) RebuildRegion(r);
        _pendingRegions.Clear();
    }

    internal void PollBuild()
    {
        if (_building is { } op) _ = op.IsDone;
    }

    // ---- carving circles ----

    /// <summary>A circle that blocks the cells under it at once, without a rebuild; returns its handle.</summary>
    public int AddCarve(Vector2 centre, float radius)
    {
        var id = ++_nextCarve;
        _carves[id] = (centre, radius);
        _grid?.Carve(centre, radius + AgentRadius, +1);
        Version++;
        return id;
    }

    public void MoveCarve(int id, Vector2 centre)
    {
        if (!_carves.TryGetValue(id, out var c) || c.Centre == centre) return;
        _grid?.Carve(c.Centre, c.Radius + AgentRadius, -1);
        _carves[id] = (centre, c.Radius);
        _grid?.Carve(centre, c.Radius + AgentRadius, +1);
        Version++;
    }

    public bool RemoveCarve(int id)
    {
        if (!_carves.Remove(id, out var c)) return false;
        _grid?.Carve(c.Centre, c.Radius + AgentRadius, -1);
        Version++;
        return true;
    }

    public int CarveCount => _carves.Count;

    // ---- queries ----

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> over cells in <paramref name="areaMask"/>. Ends off the
    /// surface are moved onto it within <see cref="SnapDistance"/>. With no way through the path is
    /// <see cref="NavPathStatus.Invalid"/> and empty, unless <paramref name="allowPartial"/> asks for the way to the
    /// reachable point nearest the target.
    /// </summary>
    public bool CalculatePath(Vector2 from, Vector2 to, int areaMask, NavPath path, bool allowPartial = false)
    {
        path.Clear();
        var g = _grid;
        if (g is null || _finder is null) return false;
        if (!SamplePosition(from, SnapDistance, areaMask, out var a) || !SamplePosition(to, SnapDistance, areaMask, out var b)) return false;
        var (ax, ay) = g.CellOf(a.Position);
        var (bx, by) = g.CellOf(b.Position);
        var n = _finder.FindCorridor(ay * g.Width + ax, by * g.Width + bx, areaMask, allowPartial, out var complete);
        if (n == 0) return false;
        var end = b.Position;
        if (!complete) end = NearestInCell(g, _finder.CorridorCell(n - 1), to);
        _finder.Funnel(n, a.Position, end, path);
        Straighten(path, areaMask);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>Drops corners that a clear straight line can skip (the funnel keeps to its corridor; this does not).</summary>
    private void Straighten(NavPath path, int areaMask)
    {
        var c = path.Buffer;
        var count = path.CornerCount;
        if (count < 3) return;
        var kept = 1;
        var i = 0;
        while (i < count - 1)
        {
            var j = count - 1;
            while (j > i + 1 && Raycast(c[i], c[j], areaMask, out _)) j--;
            c[kept++] = c[j];
            i = j;
        }
        path.CornerCount = kept;
    }

    /// <summary>
    /// Traces a straight line along the surface. Returns true when something blocks it: the hit is where the line leaves
    /// the walkable cells, with the normal of the wall it met. Clear: false and the hit is the end point. A start off
    /// the surface is blocked at once with a zero normal.
    /// </summary>
    public bool Raycast(Vector2 from, Vector2 to, int areaMask, out NavHit hit)
    {
        hit = default;
        var g = _grid;
        if (g is null || !Finite(from) || !Finite(to)) { hit.Position = from; hit.Hit = true; return true; }
        var (x, y) = g.CellOf(from);
        if (!g.IsWalkable(x, y, areaMask))
        {
            hit = new NavHit { Position = from, Hit = true, Area = g.AreaAt(x, y) };
            return true;
        }
        var d = to - from;
        var len = d.Length();
        var cs = g.CellSize;
        var (ex, ey) = g.CellOf(to);
        int stepX = Math.Sign(d.X), stepY = Math.Sign(d.Y);
        var o = g.Origin;
        var tMaxX = stepX != 0 ? ((o.X + (x + (stepX > 0 ? 1 : 0)) * cs) - from.X) / d.X : float.PositiveInfinity;
        var tMaxY = stepY != 0 ? ((o.Y + (y + (stepY > 0 ? 1 : 0)) * cs) - from.Y) / d.Y : float.PositiveInfinity;
        var tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaY = stepY != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        var guard = g.Width + g.Height + 4;
        while ((x != ex || y != ey) && guard-- > 0)
        {
            float t;
            Vector2 normal;
            if (tMaxX < tMaxY) { t = tMaxX; x += stepX; tMaxX += tDeltaX; normal = new Vector2(-stepX, 0); }
            else { t = tMaxY; y += stepY; tMaxY += tDeltaY; normal = new Vector2(0, -stepY); }
            if (t > 1f) break;
            if (!g.IsWalkable(x, y, areaMask))
            {
                hit = new NavHit { Position = from + d * t, Normal = normal, Distance = len * t, Hit = true, Area = g.AreaAt(x, y) };
                return true;
            }
        }
        hit = new NavHit { Position = to, Distance = len, Area = g.AreaAt(ex, ey) };
        return false;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector2 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        var g = _grid;
        if (g is null || !Finite(point) || !(maxDistance >= 0f)) return false;
        var (cx, cy) = g.CellOf(point);
        if (g.IsWalkable(cx, cy, areaMask))
        {
            hit = new NavHit { Position = point, Hit = true, Area = g.AreaAt(cx, cy) };
            return true;
        }
        // Only cells of the grid can answer: clip the search square to it.
        var r = (int)MathF.Min(MathF.Ceiling(maxDistance / g.CellSize), g.Width + g.Height);
        var best = float.MaxValue;
        var found = false;
        int x0 = 0, y0 = 0, x1 = g.Width - 1, y1 = g.Height - 1;
        if (r < g.Width + g.Height)
        {
            x0 = (int)Math.Max(0L, (long)cx - r);
            x1 = (int)Math.Min(g.Width - 1L, (long)cx + r);
            y0 = (int)Math.Max(0L, (long)cy - r);
            y1 = (int)Math.Min(g.Height - 1L, (long)cy + r);
        }
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            if (!g.IsWalkable(x, y, areaMask)) continue;
            var p = NearestInCell(g, x, y, point);
            var d2 = Vector2.DistanceSquared(p, point);
            if (d2 >= best || d2 > maxDistance * maxDistance) continue;
            best = d2;
            hit = new NavHit { Position = p, Distance = MathF.Sqrt(d2), Hit = true, Area = g.AreaAt(x, y) };
            found = true;
        }
        return found;
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept a hair inside so it maps back to that cell.</summary>
    private static Vector2 NearestInCell(NavGrid g, int x, int y, Vector2 p)
    {
        var inset = g.CellSize * 0.01f;
        var min = g.Origin + new Vector2(x * g.CellSize + inset, y * g.CellSize + inset);
        var max = g.Origin + new Vector2((x + 1) * g.CellSize - inset, (y + 1) * g.CellSize - inset);
        return Vector2.Clamp(p, min, max);
    }

    private static Vector2 NearestInCell(NavGrid g, int index, Vector2 p) => NearestInCell(g, index % g.Width, index / g.Width, p);

    private static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    public bool IsWalkable(Vector2 p, int areaMask = AllAreas) => _grid?.IsWalkable(p, areaMask) ?? false;

    protected internal override void OnEnable() => EngineRuntime.Current.Navigation.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current.Navigation.Remove(this);
}
