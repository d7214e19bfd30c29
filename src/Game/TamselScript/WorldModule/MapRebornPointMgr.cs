using System.Numerics;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// Reborn points that open with the land: a <c>Map_PointSpecific</c> reborn row naming a tile key becomes its map's
/// reborn point (saved) when that tile is unlocked on that map. Points whose tile is already open at login are left
/// as they are. Main thread.
/// </summary>
public sealed class MapRebornPointMgr : IDisposable
{
    private readonly Func<MapDataMgr?> _maps;
    private readonly List<(int RowId, int MapId, string Key)> _watch = new();
    private IDisposable? _subscription;

    public MapRebornPointMgr(Func<MapDataMgr?> maps) => _maps = maps;

    /// <summary>The (row, map, tile key) pairs still waiting for their tile, in table order.</summary>
    public IReadOnlyList<(int RowId, int MapId, string Key)> Watched => _watch;

    public bool IsEmpty => _watch.Count == 0;

    /// <summary>Refreshes each time the login data has been applied to the world-map state.</summary>
    public IDisposable FollowLogins(MapDataMgr maps) => maps.Reloaded.Where(static loaded => loaded).Subscribe(_ => Refresh());

    /// <summary>Builds the watch list anew from the table; called each time the login data has been applied.</summary>
    public void Refresh()
    {
        _subscription?.Dispose();
        _subscription = null;
        _watch.Clear();
        if (_maps() is not { } maps || DataTableManager.Instance?.Map_PointSpecific?.GetList() is not { } rows) return;
        foreach (var row in rows)
        {
            if (row.PointType != Map_PointSpecificEntity.RebornPoint || string.IsNullOrEmpty(row.TileKey)) continue;
            // A key is a tile of the row's own map: the same key on another map opens nothing here.
            if (!maps.IsTileUnlocked(row.TileKey, row.MapId)) _watch.Add((row.Id, row.MapId, row.TileKey));
        }
        if (_watch.Count == 0) return;
        _subscription = maps.TileUnlocked.Where(IsWatched).Subscribe(OnTileUnlocked);
    }

    public bool IsWatched((int MapId, string Key) tile) => _watch.Exists(w => w.MapId == tile.MapId && w.Key == tile.Key);

    private void OnTileUnlocked((int MapId, string Key) tile)
    {
        var at = _watch.FindIndex(w => w.MapId == tile.MapId && w.Key == tile.Key);
        if (at < 0) return;
        var rowId = _watch[at].RowId;
        _watch.RemoveAt(at);
        _maps()?.SetRebornPoint(rowId);
        if (IsEmpty)
        {
            _subscription?.Dispose();
            _subscription = null;
        }
    }

    /// <summary>
    /// The team leaves the game standing at a spot of a world map: the map's reborn row nearest it becomes the map's
    /// reborn point (saved when it changes), so the next start puts the team there. Another row on blocked or locked
    /// land, or waiting for a tile still locked, is passed over; the map's reborn point of now stays in the running
    /// (a waystone's, where the team landed). Answers the row kept; 0 when the map has none to offer.
    /// </summary>
    public int KeepStandingPoint(int mapId, Vector2 at, Func<Vector2, bool> blocked)
    {
        if (_maps() is not { } maps || DataTableManager.Instance?.Map_PointSpecific?.GetList() is not { } rows) return 0;
        var kept = maps.RebornPoints.TryGetValue(mapId, out var id) ? id : 0;
        Map_PointSpecificEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var row in rows)
        {
            if (row.MapId != mapId || row.PointType != Map_PointSpecificEntity.RebornPoint) continue;
            var d = Vector2.DistanceSquared(row.WorldPos, at);
            if (d >= bestDistance) continue;
            if (row.Id != kept && ((!string.IsNullOrEmpty(row.TileKey) && !maps.IsTileUnlocked(row.TileKey, mapId)) || blocked(row.WorldPos))) continue;
            best = row;
            bestDistance = d;
        }
        if (best is null) return 0;
        if (best.Id != kept) maps.SetRebornPoint(best.Id);
        return best.Id;
    }

    /// <summary>The map's reborn position as the world-map state keeps it; (0, 0) when it has none.</summary>
    public Vector2 RebornPosition(int mapId) => _maps()?.RebornPosition(mapId) ?? Vector2.Zero;

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
