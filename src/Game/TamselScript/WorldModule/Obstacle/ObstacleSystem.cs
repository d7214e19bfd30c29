using System.Numerics;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>
/// Every light blocking shape of the entered map, in the order they were added: the map's own shapes (placed by
/// their scene components) and one circle per cloud-covered tile. The team's movement asks whether a point is inside
/// one and where a segment first meets one. The first world component to run; the map exit drops every shape.
/// </summary>
public sealed class ObstacleSystem : IWorldUpdate, IWorldExit
{
    /// <summary>How far a segment's hit is pulled back toward its start.</summary>
    public const float PullBack = 0.03f;

    private readonly List<WorldObstacle> _shapes = new();
    private readonly List<Vector2> _hits = new();

    public ObstacleSystem() => Clouds = new TileCloudObstacleMgr(this);

    public WorldCompPriority Priority => WorldCompPriority.Hight;
    /// <summary>The circles of the cloud-covered tiles, by tile key.</summary>
    public TileCloudObstacleMgr Clouds { get; }
    public IReadOnlyList<WorldObstacle> Shapes => _shapes;
    /// <summary>Whether the last <see cref="Linecast"/> over a non-empty set found a hit.</summary>
    public bool LastHit { get; private set; }

    public void Add(WorldObstacle shape) => _shapes.Add(shape);

    /// <summary>Whether some shape holds the point; a shape marked destroyed still counts until the next tick.</summary>
    public bool IsInObstacle(Vector2 point)
    {
        foreach (var shape in _shapes)
            if (shape.Contains(point)) return true;
        return false;
    }

    /// <summary>
    /// The nearest point, pulled back <see cref="PullBack"/> toward <paramref name="from"/>, where the segment meets a
    /// shape. <paramref name="outside"/> becomes the pulled-back hit of the last shape whose point lies outside it,
    /// and is kept otherwise: a mover passes the same variable every time and is put back there when found inside.
    /// </summary>
    public bool Linecast(Vector2 from, Vector2 to, out Vector2 nearest, ref Vector2 outside)
    {
        nearest = Vector2.Zero;
        if (_shapes.Count == 0) return false;
        LastHit = false;
        var way = to - from;
        var dir = way.Length() > 1e-5f ? Vector2.Normalize(way) : Vector2.Zero;
        foreach (var shape in _shapes)
        {
            if (!shape.Intersects(from, to, out var hit)) continue;
            var p = hit - PullBack * dir;
            _hits.Add(p);
            if (!shape.Contains(p)) outside = p;
        }
        if (_hits.Count == 0) return LastHit;
        nearest = _hits[0];
        var best = Vector2.DistanceSquared(from, nearest);
        for (var i = 1; i < _hits.Count; i++)
        {
            var d = Vector2.DistanceSquared(from, _hits[i]);
            if (d < best) (best, nearest) = (d, _hits[i]);
        }
        _hits.Clear();
        LastHit = true;
        return true;
    }

    /// <summary>Shapes marked destroyed leave and go back to their pool.</summary>
    public void OnWorldUpdate(WorldData data)
    {
        var kept = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (shape.IsDestroyed) shape.Release();
            else _shapes[kept++] = shape;
        }
        _shapes.RemoveRange(kept, _shapes.Count - kept);
    }

    public void OnWorldExit(WorldData data) => Clear();

    /// <summary>Map exit: every shape released, the cloud keys forgotten.</summary>
    public void Clear()
    {
        Clouds.Clear();
        foreach (var shape in _shapes) shape.Release();
        _shapes.Clear();
        _hits.Clear();
    }
}
