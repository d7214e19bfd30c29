using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>
/// Uids per map: map m owns m × 10000 + 1 … m × 10000 + 10000. Placed units mark theirs as used; run-time
/// entities take the lowest free one. Leaving a map frees its uids.
/// </summary>
public sealed class UidSpawner
{
    private readonly Dictionary<int, SortedSet<int>> _used = new();

    public static int FirstUid(int mapId) => mapId * MapFileReader.UidsPerMap + 1;
    public static int LastUid(int mapId) => mapId * MapFileReader.UidsPerMap + MapFileReader.UidsPerMap;

    public void MarkUsed(int mapId, int uid) => Set(mapId).Add(uid);

    /// <summary>The lowest free uid of the map, now used; 0 (logged) when the map has none left.</summary>
    public int Next(int mapId)
    {
        var used = Set(mapId);
        for (var uid = FirstUid(mapId); uid <= LastUid(mapId); uid++)
            if (used.Add(uid)) return uid;
        GameEntry.LogError(LogCategory.World, "map {0}: uid overflow, every uid is in use", mapId);
        return 0;
    }

    public void Release(int mapId, int uid)
    {
        if (_used.TryGetValue(mapId, out var set)) set.Remove(uid);
    }

    public void ResetMap(int mapId) => _used.Remove(mapId);

    private SortedSet<int> Set(int mapId)
    {
        if (!_used.TryGetValue(mapId, out var set)) _used[mapId] = set = new SortedSet<int>();
        return set;
    }
}
