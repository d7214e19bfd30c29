using System.Numerics;

namespace TamselScript.WorldModule.Obstacle;

/// <summary>One circle per cloud-covered tile, by tile key; the tile map adds them as it builds and removes them as tiles open.</summary>
public sealed class TileCloudObstacleMgr(ObstacleSystem system)
{
    private readonly Dictionary<string, ObstacleCircle> _byKey = new(50, StringComparer.Ordinal);

    /// <summary>
    /// The circle's radius: 0.52 of a tile one unit wide, just past the hexagon's flat sides; a map of wider tiles
    /// sets it to the same share of its tile.
    /// </summary>
    public float Radius { get; set; } = ObstacleCircle.DefaultRadius;

    public int Count => _byKey.Count;
    public bool Has(string key) => _byKey.ContainsKey(key);

    public void AddCloudObstacle(string key, Vector2 position)
    {
        if (_byKey.ContainsKey(key)) return;
        var circle = ObstacleCircle.Create();
        circle.Position = position;
        circle.Radius = Radius;
        _byKey[key] = circle;
        system.Add(circle);
    }

    /// <summary>The key's circle is marked for the system's next tick; the key is free again at once.</summary>
    public void RemoveCloudObstacle(string key)
    {
        if (!_byKey.Remove(key, out var circle)) return;
        circle.IsDestroyed = true;
    }

    /// <summary>Forgets every key; the shapes themselves go with the system's clear.</summary>
    public void Clear() => _byKey.Clear();
}
