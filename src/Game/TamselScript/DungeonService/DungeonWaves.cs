using System.Numerics;
using Main;
using TamselFramework;

namespace TamselScript.DungeonService;

/// <summary>
/// The map-side half of a dungeon run: the floor's spawn items placed in the map's wave areas, the clear
/// check after deaths, the next floor or the end on a finished turn, and the player's leave. The dungeon
/// scene control owns one and steps it each frame with the game's delta time.
/// </summary>
public sealed class DungeonWaves : IDisposable
{
    public const float ClearedDelay = 1f;
    public const float EndDelay = 2f;
    /// <summary>How often a timed floor whose waves are all in looks for monsters left far from the team.</summary>
    public const float StrayCheckSeconds = 1f;
    /// <summary>How long a floor whose waves are all in goes without a death before its monsters come to the team.</summary>
    public const float StraySeconds = 4f;
    /// <summary>How near the team a monster that comes to it makes its home.</summary>
    public const float StrayNear = 1.5f;

    private readonly DungeonService _service;
    private readonly IDungeonMonsters _monsters;
    private readonly Random _random;
    private readonly List<Vector2> _points = new();
    private readonly OnActionHandler _onTurnFinish, _onClosed;
    private readonly Action<int, int> _onTakenOff;
    private List<MonsterWaveSaveData> _areas = new();
    private int _pendingChecks;
    private float _clearedIn = -1f, _endIn = -1f;
    private bool _over;
    private bool _timedFloor;
    // The timed floor's clearing is on its way: its every-frame check has done its work.
    private bool _timedClearing;
    private readonly Func<int, Vector2> _spawnCentre;
    private readonly Func<Vector2> _followTarget;
    private readonly HashSet<int> _recalled = new();
    private float _quietFor;
    private float _strayCheckIn = StrayCheckSeconds;
    private readonly Func<bool> _onItsMap;
    private readonly IDungeonCollects? _collects;
    private bool _resourceFloor;

    /// <param name="followTarget">Where the team stands: timed waves spawn in a ring around it.</param>
    /// <param name="spawnCentre">The centre of a map's allowed spawn ring (its reborn point).</param>
    /// <param name="onItsMap">
    /// Whether the team stands on the map these waves belong to. A dungeon's scene group holds every dungeon map,
    /// each with its own waves: only those of the team's map take a finished turn, a death or the leave.
    /// </param>
    /// <param name="collects">The map's collectibles: a resource floor places its trees and stones there; without them they come as monsters.</param>
    public DungeonWaves(DungeonService service, IDungeonMonsters monsters, Random random, Func<Vector2> followTarget, Func<int, Vector2> spawnCentre,
        Func<bool>? onItsMap = null, IDungeonCollects? collects = null)
    {
        _collects = collects;
        Collects = collects is null ? null : new DungeonCollectCreator(collects);
        _onItsMap = onItsMap ?? (static () => true);
        _spawnCentre = spawnCentre;
        _followTarget = followTarget;
        Timed = new DunPlayEnemyCreator(monsters, followTarget, random);
        _service = service;
        _monsters = monsters;
        _random = random;
        Enemies = new DungeonEnemyCreator(monsters);
        _onTurnFinish = _ => OnDungeonTurnFinish();
        _onClosed = _ => OnDungeonClosed();
        service.Events.AddListener(GameEventId.DungeonTurnFinish, _onTurnFinish);
        service.Events.AddListener(GameEventId.DungeonCloseAndBackToMain, _onClosed);
        _onTakenOff = (uid, roleId) => OnEntityDead(new DungeonDeath(uid, Battle.CreateType.Monster, DungeonNormalFactory.IsBossRole(roleId)));
        monsters.TakenOff += _onTakenOff;
    }

    public DungeonEnemyCreator Enemies { get; }

    /// <summary>The resource floor's trees and stones; none without the map's collectible system.</summary>
    public DungeonCollectCreator? Collects { get; }

    /// <summary>The wave generator of the tower and roguelike floors.</summary>
    public DunPlayEnemyCreator Timed { get; }
    public IReadOnlyList<MonsterWaveSaveData> WaveAreas => _areas;
    public bool Over => _over;
    public int AliveCount { get; private set; }

    /// <summary>How many monsters of the floor were sent to the team after it went quiet.</summary>
    public int Recalled { get; private set; }

    /// <summary>How many times a cleared floor was reported (the wave-cleared routine fired).</summary>
    public int ClearedReports { get; private set; }

    public void Dispose()
    {
        _service.Events.RemoveListener(GameEventId.DungeonTurnFinish, _onTurnFinish);
        _service.Events.RemoveListener(GameEventId.DungeonCloseAndBackToMain, _onClosed);
        _monsters.TakenOff -= _onTakenOff;
    }

    /// <summary>The map's wave areas have loaded: the first floor's waves start.</summary>
    public void OnDungeonConfigLoaded(DungeonConfigData config)
    {
        SetWaveAreas(config);
        StartWaves();
    }

    /// <summary>The map's wave areas have loaded; the waves wait to be started.</summary>
    public void SetWaveAreas(DungeonConfigData config)
    {
        _over = false;
        _areas = config.WaveAreas;
    }

    /// <summary>Floors started on this map so far.</summary>
    public int FloorsStarted { get; private set; }

    /// <summary>Whether the last started floor's first monsters stand: a timed floor's first waves come a little later.</summary>
    public bool FirstWavesIn => !_timedFloor || Timed.FirstWavesIn;

    public void StartWaves()
    {
        FloorsStarted++;
        _over = false;
        if (_service.CurrentRun is not { } run) return;
        var items = run.SpawnLayout()?.GetFloorItems(run.CurrentFloor());
        Enemies.Reset();
        _resourceFloor = run.DungeonType == DungeonType.Type_Res && Collects is not null;
        if (_resourceFloor) Collects!.Reset();
        _timedFloor = run.DungeonType is DungeonType.Type4_Tower or DungeonType.Type5_Roguelike;
        if (_timedFloor) StartTimedWaves(run, items);
        else if (items is not null)
            foreach (var item in items) SpawnItem(item);
        // A floor without items counts as cleared after the delay, as one with all its monsters dead.
        _pendingChecks = Math.Max(_pendingChecks, 1);
    }

    private void StartTimedWaves(DungeonFactoryBase run, List<MonsterSpawnItem>? items)
    {
        Timed.Reset();
        _timedClearing = false;
        _recalled.Clear();
        _quietFor = 0f;
        _strayCheckIn = StrayCheckSeconds;
        if (items is null || items.Count == 0) return;
        foreach (var item in items) Timed.AddGroup(item.ConfigId, item.Count, item.WaveCount, item.WaveInterval, item.Level);
        Timed.ShufflePositions = run.DungeonType == DungeonType.Type5_Roguelike;
        var last = items[^1];
        Timed.SetSpawnArea(last.MinRadius, last.MaxRadius, _spawnCentre(_service.World.CurrentMapId));
    }

    private void SpawnItem(MonsterSpawnItem item)
    {
        if (item.Area < 1 || item.Area > _areas.Count) return;
        var area = _areas[item.Area - 1];
        _points.Clear();
        RadialPoints(_points, item.Count, area.Center, area.Radius, _random);
        var collect = _resourceFloor && IsCollectible(item.ConfigId);
        for (var i = item.Count - 1; i >= 0; i--)
        {
            if (collect) Collects!.AddCollect(_monsters.NextUid(), item.ConfigId, _points[i]);
            else Enemies.AddEnemy(_monsters.NextUid(), item.ConfigId, item.Level, _points[i]);
        }
        _points.Clear();
    }

    /// <summary>
    /// A run was started on the map the team already stands on (no map load, so no map entry): a tower floor
    /// starts its waves again. Other kinds wait for their own floor steps.
    /// </summary>
    public void OnDungeonRestart()
    {
        if (_service.CurrentRun is { DungeonType: DungeonType.Type4_Tower }) StartWaves();
    }

    /// <summary>Count points from the rim inwards: point n at radius·n/count at a random angle.</summary>
    /// <summary>Whether the Proto_Role row's creature is a collectible kind (a tree, a stone).</summary>
    public static bool IsCollectible(int roleId) =>
        TamselFramework.DataTableManager.Instance?.Proto_Role?.Get(roleId, log: false) is { } role
        && DungeonFactoryBase.CreateTypeOfConfig(role.ConfigId) == Battle.CreateType.Collect;

    public static void RadialPoints(List<Vector2> into, int count, Vector2 center, float radius, Random random)
    {
        for (var n = count; n >= 1; n--)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            var r = radius * n / count;
            into.Add(center + new Vector2((float)Math.Cos(angle) * r, (float)Math.Sin(angle) * r));
        }
    }

    /// <summary>A world entity's life ended: the run counts it, and the clear check runs again.</summary>
    public void OnEntityDead(DungeonDeath death)
    {
        if (!_onItsMap()) return;
        _pendingChecks++;
        _quietFor = 0f;
        _service.CurrentRun?.OnEntityDead(death);
    }

    /// <summary>One frame: pending units spawn, the clear check counts down, the delayed actions run.</summary>
    public void Step(float deltaTime) => Step(deltaTime, deltaTime);

    /// <param name="realTime">The frame's unscaled time: a timed wave's units enter at a real-time pace.</param>
    public void Step(float deltaTime, float realTime)
    {
        Enemies.Tick(deltaTime);
        if (_resourceFloor) Collects!.Tick(deltaTime);
        if (_timedFloor && !_over)
        {
            Timed.Update(deltaTime, realTime);
            // The timed floor is checked every frame until its clearing is reported, not only after a death: its last
            // monster can fall before the last wave is counted in, never come in (its spawn refused), or be taken off
            // the map without dying, and no later death would ever check it again.
            if (!_timedClearing) _pendingChecks = Math.Max(_pendingChecks, 1);
            if (Timed.IsDone && (_strayCheckIn -= deltaTime) <= 0f)
            {
                _strayCheckIn += StrayCheckSeconds;
                RecallStrays(StrayCheckSeconds);
            }
        }
        ClearCheck();
        if (_clearedIn >= 0f && (_clearedIn -= deltaTime) <= 0f)
        {
            _clearedIn = -1f;
            ClearedReports++;
            _service.Events.DispatchNoParam(GameEventId.DungeonEnemyKilled);
        }
        if (_endIn >= 0f && (_endIn -= deltaTime) <= 0f)
        {
            _endIn = -1f;
            EndDungeon();
        }
    }

    /// <summary>
    /// A floor goes on only once its last monsters fall, and a monster that keeps its place out of the team's reach
    /// holds it for ever: once the waves are all in and none of them has fallen for <see cref="StraySeconds"/>, those
    /// still standing away from the team make their home beside it and walk there, so the fight comes to the team.
    /// </summary>
    private void RecallStrays(float elapsed)
    {
        if (Timed.FloorUids.Count == 0) return;
        if ((_quietFor += elapsed) < StraySeconds) return;
        var target = _followTarget();
        foreach (var uid in Timed.FloorUids)
        {
            if (_monsters.PositionOf(uid) is not { } at) continue;
            var away = at - target;
            var length = away.Length();
            if (length <= StrayNear) continue;
            _monsters.SetHome(uid, target + away / length * StrayNear);
            if (_recalled.Add(uid)) Recalled++;
        }
    }

    private void ClearCheck()
    {
        if (_pendingChecks > 1) { _pendingChecks--; return; }
        if (_pendingChecks != 1) return;
        _pendingChecks = 0;
        AliveCount = _monsters.CountEnemies();
        // A resource floor is cleared once its collectibles are gathered too.
        if (_resourceFloor) AliveCount += _collects!.CountCollects() + (Collects!.IsDone ? 0 : 1);
        // Several deaths in one frame lead to one report: a pending one is replaced, not doubled.
        if (!Enemies.IsDone || (_timedFloor && !Timed.IsDone) || AliveCount != 0 || _over) return;
        _clearedIn = ClearedDelay;
        _timedClearing = _timedFloor;
    }

    private void OnDungeonTurnFinish()
    {
        if (_service.CurrentRun is not { } run || !_onItsMap()) return;
        switch (run.NextStep())
        {
            case DungeonFactoryBase.StepNextFloor or DungeonFactoryBase.StepNextFloorOther:
                run.AdvanceFloor();
                var map = run.CurrentMapId();
                if (map == _service.World.CurrentMapId) StartWaves();
                else _service.World.TeleportToDungeon(map);
                break;
            case DungeonFactoryBase.StepFinish:
                EndDungeon();
                break;
            case DungeonFactoryBase.StepFinishDelayed:
                if (_endIn < 0f) _endIn = EndDelay;
                break;
        }
    }

    public void EndDungeon()
    {
        if (_over) return;
        _over = true;
        Timed.Stopped = true;
        _clearedIn = -1f;
        _service.Events.CommonEvent.Dispatch(CommonEventDefine.DungeonPassThought, _service.CurrentRun?.Config);
        _service.FinishCurrentRun();
        Completed?.Invoke();
    }

    /// <summary>Told once per run when the dungeon has ended (the map's control reports it).</summary>
    public Action? Completed { get; set; }

    private void OnDungeonClosed()
    {
        if (!_onItsMap()) return;
        Timed.Stopped = true;
        _endIn = _clearedIn = -1f;
        _service.LeaveCurrentRun();
        _service.World.ReturnFromDungeon();
    }
}
