namespace TamselScript.DungeonService;

/// <summary>Feeds a resource floor's collectible units into the collectible system; one tick spawns every pending unit, last added first.</summary>
public sealed class DungeonCollectCreator(IDungeonCollects collects)
{
    private readonly Stack<int> _pending = new();

    public bool IsDone => _pending.Count == 0;

    public void AddCollect(int uid, int configId, System.Numerics.Vector2 point)
    {
        collects.AddCollect(uid, configId, point);
        _pending.Push(uid);
    }

    public void Tick(float frameTime)
    {
        while (_pending.TryPop(out var uid)) collects.SpawnCollect(uid);
    }

    public void Reset()
    {
        collects.ClearUnits();
        _pending.Clear();
    }
}
