namespace TamselScript.WorldModule.Enemy;

/// <summary>
/// Reborn waits per map and spawn point. A wait keeps its end time (UTC, so a clock change cannot stretch or cut
/// it) while the player is on another map; entering the map again locks the points whose wait is still running
/// and frees the expired ones. The running waits are checked each frame against the clock.
/// </summary>
public sealed class RebornMgr(Func<DateTime> utcNow)
{
    private readonly Dictionary<int, Dictionary<int, DateTime>> _timers = new();
    private readonly List<int> _due = new();
    private Func<int, EntitySpawner?> _spawners = static _ => null;
    private int _mapId;
    private bool _entered;

    public int Count(int mapId) => _timers.TryGetValue(mapId, out var map) ? map.Count : 0;

    public bool TryGetEnd(int mapId, int uid, out DateTime end)
    {
        end = default;
        return _timers.TryGetValue(mapId, out var map) && map.TryGetValue(uid, out end);
    }

    /// <summary>Locks the spawn point and starts its wait; nothing for a uid without a spawn point.</summary>
    public void StartReborn(int uid, float seconds)
    {
        if (!_entered || _spawners(uid) is not { } spawner) return;
        spawner.SetLock(SpawnerLock.WaitReborn, true);
        if (!_timers.TryGetValue(_mapId, out var map)) _timers[_mapId] = map = new Dictionary<int, DateTime>();
        map[uid] = utcNow().AddSeconds(seconds);
    }

    /// <summary>Ends a wait now: the record goes and the spawn point is free of its reborn lock.</summary>
    public void Reborn(int uid)
    {
        if (!_timers.TryGetValue(_mapId, out var map) || !map.Remove(uid)) return;
        _spawners(uid)?.SetLock(SpawnerLock.WaitReborn, false);
    }

    /// <summary>
    /// After the map's spawn points are loaded: waits with time left lock their point again, expired ones end.
    /// A record whose point is missing is skipped and kept for a later visit. With the map's number of points, its
    /// waits have room for every point at once: deaths in a fight then grow nothing.
    /// </summary>
    public void Enter(int mapId, Func<int, EntitySpawner?> spawners, int points = 0)
    {
        _mapId = mapId;
        _spawners = spawners;
        _entered = true;
        if (points > 0)
        {
            if (!_timers.TryGetValue(mapId, out var room)) _timers[mapId] = room = new Dictionary<int, DateTime>(points);
            room.EnsureCapacity(points);
            _due.EnsureCapacity(points);
        }
        if (!_timers.TryGetValue(mapId, out var map)) return;
        var now = utcNow();
        foreach (var uid in map.Keys.ToList())
        {
            if (spawners(uid) is not { } spawner) continue;
            if (map[uid] > now) spawner.SetLock(SpawnerLock.WaitReborn, true);
            else Reborn(uid);
        }
    }

    /// <summary>The ended waits of the current map reborn; a record without its spawn point waits for a later visit.</summary>
    public void Tick()
    {
        if (!_entered || !_timers.TryGetValue(_mapId, out var map) || map.Count == 0) return;
        var now = utcNow();
        _due.Clear();
        foreach (var (uid, end) in map)
            if (end <= now && _spawners(uid) is not null) _due.Add(uid);
        foreach (var uid in _due) Reborn(uid);
    }

    /// <summary>Leaving the map: the records and their end times stay for the next visit.</summary>
    public void Exit()
    {
        _entered = false;
        _spawners = static _ => null;
    }
}
