using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>
/// Uids per map: map m owns m × 10000 + 1 … m × 10000 + 10000. Placed units mark theirs as used; run-time
/// entities take the lowest free one. Leaving a map frees its uids.
/// </summary>
public sealed class UidSpawner
{
    private readonly Dictionary<int, HashSet<int>> _used = new();
    // Per map, no free uid lies below it: the walk starts here, not at the map's first uid each time.
    private readonly Dictionary<int, int> _lowestFree = new();

    public static int FirstUid(int mapId) => mapId * MapFileReader.UidsPerMap + 1;
    public static int LastUid(int mapId) => mapId * MapFileReader.UidsPerMap + MapFileReader.UidsPerMap;

    public void MarkUsed(int mapId, int uid) => Set(mapId).Add(uid);

    /// <summary>The lowest free uid of the map, now used; 0 (logged) when the map has none left.</summary>
    public int Next(int mapId)
    {
        var used = Set(mapId);
        for (var uid = Math.Max(FirstUid(mapId), _lowestFree.GetValueOrDefault(mapId)); uid <= LastUid(mapId); uid++)
        {
            if (!used.Add(uid)) continue;
            _lowestFree[mapId] = uid + 1;
            return uid;
        }
        _lowestFree[mapId] = LastUid(mapId) + 1;
        GameEntry.LogError(LogCategory.World, "map {0}: uid overflow, every uid is in use", mapId);
        return 0;
    }

    /// <summary>The lowest free uid of the map above <paramref name="uid"/>, not taken; 0 when there is none.</summary>
    public int FreeAbove(int mapId, int uid)
    {
        var used = Set(mapId);
        for (var next = Math.Max(uid + 1, FirstUid(mapId)); next <= LastUid(mapId); next++)
            if (!used.Contains(next)) return next;
        return 0;
    }

    /// <summary>Room for that many more of the map's uids in use at once, so that taking them grows nothing.</summary>
    public void MakeRoom(int mapId, int more)
    {
        var used = Set(mapId);
        used.EnsureCapacity(used.Count + more);
    }

    public void Release(int mapId, int uid)
    {
        if (!_used.TryGetValue(mapId, out var set) || !set.Remove(uid)) return;
        if (uid < _lowestFree.GetValueOrDefault(mapId)) _lowestFree[mapId] = uid;
    }

    public void ResetMap(int mapId)
    {
        _used.Remove(mapId);
        _lowestFree.Remove(mapId);
    }

    private HashSet<int> Set(int mapId)
    {
        if (!_used.TryGetValue(mapId, out var set)) _used[mapId] = set = new HashSet<int>();
        return set;
    }
}
