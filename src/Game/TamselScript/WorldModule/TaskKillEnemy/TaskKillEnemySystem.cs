using System.Numerics;
using Main;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Data;
using TamselScript.WorldModule.Collect;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.WorldModule.TaskKillEnemy;

/// <summary>
/// The kill-enemy areas of the current map: a finished one is never placed again and its reward spawns at once; an
/// open one holds its reward spawn point until its monsters are all killed, then pans the camera there, saves itself
/// finished and frees the reward. A unit's box is where the area starts; it is left one unit beyond that box.
/// </summary>
public sealed class TaskKillEnemySystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    public const float StopMargin = 1f;

    private readonly List<TaskKillEnemy> _live = new();
    // The areas a frame's pass visits, copied so an area may leave during it; reused, so a frame allocates nothing.
    private readonly List<TaskKillEnemy> _passing = new();
    private OnEntityEventTrigger? _onDead;
    // What a completion's pan does on arrival and later, kept with the reward's point: a completion makes no closure.
    private Action? _showArrow, _putBack;
    private Vector2 _rewardAt;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public IReadOnlyList<TaskKillEnemy> Areas => _live;

    public Func<int, IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static map =>
        WorldManager.Current?.ConfigData.GetMapUnits(MapUnitType.TaskKillEnemy, map) ?? [];

    private static NetDataTaskKillEnemy Store => WorldStores.Instance.NetDataTaskKillEnemy;

    public void OnWorldEnter(WorldData data)
    {
        Clear();
        foreach (var unit in MapUnits(data.CurrentMapId))
        {
            if (Store.IsFinished(unit.Uid)) continue;
            var row = DataTableManager.Instance?.Map_TaskKillEnemy?.Get(unit.ConfigID);
            var start = new TaskKillEnemy.RectF(unit.WorldPoint, unit.Size);
            var stop = new TaskKillEnemy.RectF(unit.WorldPoint, unit.Size + new Vector2(2 * StopMargin));
            var area = new TaskKillEnemy(unit.Uid, start, stop, row?.EnemyIdList ?? [], row?.LockedSpawnerId ?? 0)
            {
                Reborn = static uids => new CmdRebornEnemies(uids).Execute(),
                Complete = OnComplete,
            };
            RewardSpawner(area.RewardUid)?.SetLock(SpawnerLock.Mission, true);
            _live.Add(area);
        }
        // The deaths' walk list with room for the map's areas: the map's first death makes none.
        (_spareWalk ??= new List<TaskKillEnemy>(_live.Count)).EnsureCapacity(_live.Count);
        _showArrow ??= ShowArrow;
        _putBack ??= PutBack;
        _onDead ??= OnEnemyDead;
        GameEntry.Event?.WorldEvent.AddListener(WorldEventDefine.EntityDead, _onDead);
    }

    // A finished area leaves the list as the deaths are told: they are told over a copy, kept for the next death
    // (a death told inside another one copies its own).
    private List<TaskKillEnemy>? _spareWalk;

    internal void OnEnemyDead(int uid)
    {
        if (_live.Count == 0) return;
        var walk = _spareWalk ?? new List<TaskKillEnemy>();
        _spareWalk = null;
        walk.AddRange(_live);
        try
        {
            foreach (var area in walk) area.OnEnemyDead(uid);
        }
        finally
        {
            walk.Clear();
            _spareWalk = walk;
        }
    }

    private void OnComplete(TaskKillEnemy area)
    {
        if (RewardSpawner(area.RewardUid) is { } reward)
        {
            reward.SetLock(SpawnerLock.Mission, false);
            if (WorldManager.Current?.Camera is { } cameras)
            {
                _showArrow ??= ShowArrow;
                _putBack ??= PutBack;
                var at = reward.Position;
                var d = cameras.MoveDirectorTo(at, _showArrow);
                // A refused pan (another one runs) shows nothing, so nothing is to be put back. Its arrival comes in a
                // later frame, so the point is set after.
                if (d >= 0f)
                {
                    _rewardAt = at;
                    WorldDelay.After(d + 1.5f, _putBack);
                }
            }
        }
        Store.MarkFinished(area.Uid);
        _live.Remove(area);
    }

    private void ShowArrow() => GameEntry.Event?.CommonEvent.DispatchValue(CommonEventDefine.MissonToTargetShowArrow, new Vector3(_rewardAt, 0));

    private static void PutBack()
    {
        GameEntry.Event?.CommonEvent.DispatchValue(CommonEventDefine.MissonToTargetShowArrow, UI.FormDrops.HiddenArrow);
        WorldManager.Current?.Camera.BackToFollow();
    }

    /// <summary>
    /// The reward's spawn point, whichever system placed it (a monster, a resource or a box); the systems that load
    /// after this one (the rental spots) have none yet, so a reward there is not held back.
    /// </summary>
    public static EntitySpawner? RewardSpawner(int uid) =>
        uid == 0 ? null
        : EnemySystem.Current?.GetSpawner(uid)
          ?? CollectSystem.Current?.GetSpawner(uid)
          ?? TreasureBoxSystem.Current?.GetSpawner(uid);

    public void OnWorldUpdate(WorldData data)
    {
        if (_live.Count == 0) return;
        var captain = WorldManager.Current?.Captain is { } c ? c.Position : (Vector2?)null;
        _passing.AddRange(_live);
        try
        {
            foreach (var area in _passing) area.Tick(captain);
        }
        finally { _passing.Clear(); }
    }

    public void OnWorldExit(WorldData data) => Clear();

    private void Clear()
    {
        if (_onDead is not null) GameEntry.Event?.WorldEvent.RemoveListener(WorldEventDefine.EntityDead, _onDead);
        _live.Clear();
    }
}
