using System.Numerics;

namespace TamselScript.DungeonService;

/// <summary>The world's collectible system as a resource floor uses it: units are added, then spawned by uid.</summary>
public interface IDungeonCollects
{
    /// <summary>Records a collectible unit to spawn later; nothing enters the world yet.</summary>
    void AddCollect(int uid, int configId, Vector2 point);

    void SpawnCollect(int uid);

    /// <summary>Drops the units added and not yet spawned.</summary>
    void ClearUnits();

    /// <summary>Collectibles standing on the map.</summary>
    int CountCollects();

    /// <summary>Whether the uid is one of the collectibles (standing or fallen).</summary>
    bool IsCollect(int uid);
}
