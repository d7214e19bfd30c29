namespace TamselScript.DungeonService;

/// <summary>The spawn layout of a run: spawn items by floor key.</summary>
public sealed class MonsterPlaceInfo
{
    private readonly Dictionary<int, List<MonsterSpawnItem>> _floors = new();

    public void Add(int floorKey, MonsterSpawnItem item)
    {
        if (!_floors.TryGetValue(floorKey, out var list)) _floors[floorKey] = list = new List<MonsterSpawnItem>();
        list.Add(item);
    }

    /// <summary>The items of a floor; none when the key has never been used.</summary>
    public List<MonsterSpawnItem>? GetFloorItems(int floorKey) => _floors.GetValueOrDefault(floorKey);

    public void ClearFloor(int floorKey)
    {
        if (_floors.TryGetValue(floorKey, out var list)) list.Clear();
    }

    public void Clear() => _floors.Clear();
}
