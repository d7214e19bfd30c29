using System.Numerics;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The areas of the loaded map. Only the leader's area (the centre) and the eight around it are active; the set
/// of active area ids changes only by real changes (an addition or removal is raised once per change).
/// </summary>
public sealed class MapAreaMgr
{
    private readonly List<MapAreaRuntime> _all = new();
    private readonly HashSet<int> _active = new();
    private readonly List<int> _activeOrder = new();
    private readonly HashSet<int> _activeMarks = new();
    private readonly HashSet<int> _inactiveMarks = new();
    private readonly Queue<int> _activateQueue = new();
    private readonly Queue<int> _deactivateQueue = new();
    private readonly ReactiveProperty<int> _currentMapId = new(0);
    private bool _lostReported;

    public ReadOnlyReactiveProperty<int> CurrentMapId => _currentMapId;
    public IReadOnlyList<MapAreaRuntime> AllAreas => _all;
    public MapAreaRuntime? CenterArea { get; private set; }
    public IReadOnlyCollection<int> ActiveAreas => _activeOrder;

    /// <summary>An area id entered the active set.</summary>
    public event Action<int>? AreaActivated;
    /// <summary>An area id left the active set.</summary>
    public event Action<int>? AreaDeactivated;

    public bool IsActive(int areaId) => _active.Contains(areaId);

    /// <summary>Builds the map's areas from its grid: column by column, top row first; masked cells take no number.</summary>
    public void BuildAreas(int mapId, AreaResData? data)
    {
        _all.Clear();
        if (data is null || data.CellCount.X < 1 || data.CellCount.Y < 1)
        {
            if (data is null) GameEntry.LogError(LogCategory.World, "map {0} has no area grid; every spawn point stays area-locked", mapId);
            _currentMapId.Value = mapId;
            return;
        }
        var (columns, rows) = data.CellCount;
        var w = data.Size.X / columns;
        var h = data.Size.Y / rows;
        var useMask = data.Mask.Length >= 2;
        var n = 0;
        for (var i = 0; i < columns; i++)
            for (var j = 0; j < rows; j++)
            {
                if (useMask && j < data.Mask.Length && i < data.Mask[j].Length && data.Mask[j][i] == 1) continue;
                _all.Add(new MapAreaRuntime
                {
                    Id = mapId * 1000 + ++n,
                    MapId = mapId,
                    Cell = (i, j),
                    Center = new Vector2(data.Center.X - (data.Size.X / 2 - w / 2) + w * i, data.Center.Y + (data.Size.Y / 2 - h / 2) - h * j),
                    Size = new Vector2(w, h),
                });
            }
        // Room for every area in the active set and its queues: a first walk over the map would grow them as it went.
        _active.EnsureCapacity(_all.Count);
        _activeOrder.EnsureCapacity(_all.Count);
        _activeMarks.EnsureCapacity(_all.Count);
        _inactiveMarks.EnsureCapacity(_all.Count);
        _activateQueue.EnsureCapacity(_all.Count);
        _deactivateQueue.EnsureCapacity(_all.Count);
        _lostReported = false;
        _currentMapId.Value = mapId;
    }

    /// <summary>The first area (creation order) holding the point; 0 when none.</summary>
    public int GetAreaId(Vector3 point)
    {
        if (point.Z != 0) return 0;
        foreach (var a in _all)
            if (a.Contains(new Vector2(point.X, point.Y))) return a.Id;
        return 0;
    }

    /// <summary>Follows the leader: states, then the queued changes into the active set.</summary>
    public void Tick(Vector2? leader)
    {
        if (leader is not { } p) return;
        UpdateAreaStates(p);
        FlushQueues();
    }

    private void UpdateAreaStates(Vector2 leader)
    {
        CenterArea = null;
        foreach (var a in _all)
            if (a.Contains(leader)) { CenterArea = a; break; }
        if (CenterArea is null)
        {
            // Once per stray, not every frame.
            if (!_lostReported && _all.Count > 0)
                GameEntry.LogError(LogCategory.World, "找不到主角当前在哪个区， leader pos >>{0} _allMapAreas.count >>{1}", leader, _all.Count);
            _lostReported = true;
            return;
        }
        _lostReported = false;
        foreach (var a in _all)
        {
            if (ReferenceEquals(a, CenterArea)) a.State = MapAreaState.ActiveCenter;
            else if (a.IsNeighbour(CenterArea)) a.State = MapAreaState.ActiveAround;
            else
            {
                a.State = MapAreaState.Inactive;
                QueueDeactivate(a.Id);
                continue;
            }
            QueueActivate(a.Id);
        }
    }

    private void QueueActivate(int id)
    {
        _inactiveMarks.Remove(id);
        if (_activeMarks.Add(id)) _activateQueue.Enqueue(id);
    }

    private void QueueDeactivate(int id)
    {
        _activeMarks.Remove(id);
        if (_inactiveMarks.Add(id)) _deactivateQueue.Enqueue(id);
    }

    private void FlushQueues()
    {
        while (_activateQueue.TryDequeue(out var id))
            if (_active.Add(id))
            {
                _activeOrder.Add(id);
                AreaActivated?.Invoke(id);
            }
        while (_deactivateQueue.TryDequeue(out var id))
            if (_active.Remove(id))
            {
                _activeOrder.Remove(id);
                AreaDeactivated?.Invoke(id);
            }
    }

    /// <summary>The map is left: areas and the active set go without raising removals.</summary>
    public void Exit()
    {
        _all.Clear();
        _active.Clear();
        _activeOrder.Clear();
        _activeMarks.Clear();
        _inactiveMarks.Clear();
        _activateQueue.Clear();
        _deactivateQueue.Clear();
        CenterArea = null;
    }

    public string ActiveAreasText() => string.Concat(_activeOrder.Select(id => id + ", "));

    /// <summary>On every map entry: the map's music and, when it has one, its map tip.</summary>
    public void OnMapEntered()
    {
        if (DataTableManager.Instance?.Map_WorldBasic?.Get(_currentMapId.Value, log: false) is not { } row) return;
        if (row.BgmId != 0) GameEntry.Audio?.PlayBGM(row.BgmId);
        if (row.NameId != 0 && GameEntry.UI is not null) UI.UIExtension.ShowMapTips(row.NameId);
    }
}
