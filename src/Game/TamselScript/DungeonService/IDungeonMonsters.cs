using System.Numerics;

namespace TamselScript.DungeonService;

/// <summary>The world's monster system as the dungeon waves use it: units are added, then spawned by uid.</summary>
public interface IDungeonMonsters
{
    int NextUid();

    /// <summary>Records a monster unit to spawn later; nothing enters the world yet.</summary>
    void AddEnemy(int uid, int configId, int level, Vector2 point);

    void SpawnEnemy(int uid);

    /// <summary>Drops the units added and not yet spawned.</summary>
    void ClearUnits();

    int CountEnemies();

    /// <summary>The Proto_Role id of a live or lying monster; 0 when the uid is not one.</summary>
    int ConfigIdOf(int uid);

    /// <summary>Where a live monster stands; none when the uid is not a live one.</summary>
    Vector2? PositionOf(int uid);

    /// <summary>Gives a live monster a new home; it walks there as it would walk home.</summary>
    void SetHome(int uid, Vector2 point);

    /// <summary>
    /// A monster left the map with no death (its start failed): its uid and Proto_Role id. A floor counts it out as
    /// it counts a death, or a floor whose last monster went this way would wait for ever.
    /// </summary>
    event Action<int, int>? TakenOff;
}
