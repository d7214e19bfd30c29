namespace TamselScript.DungeonService;

/// <summary>Feeds a floor's monster units into the monster system; one tick spawns every pending unit, last added first.</summary>
public sealed class DungeonEnemyCreator(IDungeonMonsters monsters)
{
    private readonly Stack<int> _pending = new();

    public bool IsDone => _pending.Count == 0;

    public void AddEnemy(int uid, int configId, int level, System.Numerics.Vector2 point)
    {
        monsters.AddEnemy(uid, configId, level, point);
        _pending.Push(uid);
    }

    public void Tick(float frameTime)
    {
        while (_pending.TryPop(out var uid)) monsters.SpawnEnemy(uid);
    }

    public void Reset()
    {
        monsters.ClearUnits();
        _pending.Clear();
    }
}
