using R3;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Field;

/// <summary>
/// The safe places of the map: builds the open zones, holds the ones whose scene mission is not finished until it
/// is, keeps the team's inside flags (<see cref="InSafePlace"/>), eases the follow camera's lens, and while the
/// team rests heals every member from its restore amount once a second.
/// </summary>
public sealed class FieldModel : IWorldEnter, IWorldUpdate, IWorldExit
{
    public const float LensSeconds = 0.5f;
    public const float HealSeconds = 1f;
    public const int OpenTipId = 3;

    private readonly Dictionary<int, HashSet<int>> _waiting = new();
    // The poll's copy of the waiting missions (a commit changes the dictionary), kept between polls.
    private readonly List<int> _polled = new();
    private readonly Dictionary<int, ResMapUnit> _held = new();
    private readonly Dictionary<int, bool> _insideFlags = new(PlacesRoom);
    // More safe places than a map holds.
    private const int PlacesRoom = 8;
    private readonly ReactiveProperty<bool> _inSafePlace = new(false);
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;
    private bool _refreshScheduled;
    private float _lensFrom, _lensTo, _lensTime = -1f;
    private float _healTimer;
    private float _missionPoll;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public static FieldModel? Current { get; private set; }

    public IFieldWorld World { get; set; } = new GameFieldWorld();
    public Func<IRestoreCentral?> Central { get; set; } = static () => WorldManager.Current?.Comps.Find<RestoreFieldSystem>();
    public WorldScheduler Scheduler { get; } = new();
    public Func<float> DeltaTime { get; set; } = static () => WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
    public bool DrawArt { get; set; } = true;
    public WorldEntityTable Table
    {
        get => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
        set => _table = value;
    }
    public EntityUpdateMgr Entities => _updates ??= new EntityUpdateMgr(Table);
    public ReadOnlyReactiveProperty<bool> InSafePlace => _inSafePlace;
    public IReadOnlyDictionary<int, ResMapUnit> Held => _held;

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        LoadMap(World.CurrentMapId);
    }

    public void OnWorldUpdate(WorldData data) => Tick(DeltaTime());

    public void OnWorldExit(WorldData data) => Clear();

    public void LoadMap(int mapId)
    {
        // Made as the map loads, with room for its places: the team's first steps into one make nothing.
        _refresh ??= new WorldScheduler.Timer(RefreshScheduled);
        foreach (var unit in World.Units(MapUnitType.SafePlace, mapId))
        {
            if (CanOpen(unit.Uid, unit.ConfigID)) Build(unit);
            else _held[unit.Uid] = unit;
        }
    }

    public bool CanOpen(int uid, int configId)
    {
        var mission = World.SafePlaceRow(configId)?.SceneMissionId ?? 0;
        if (mission == 0 || World.IsSceneMissionFinished(mission)) return true;
        if (!_waiting.TryGetValue(mission, out var set)) _waiting[mission] = set = new HashSet<int>();
        set.Add(uid);
        return false;
    }

    private void Build(ResMapUnit unit)
    {
        var zone = new FieldLogic(this) { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint };
        Entities.Add(zone);
        zone.Spawn(unit);
    }

    /// <summary>A waited-for mission is finished: its zones open, with the sound and the tip.</summary>
    public void OnMissionCommitted(int missionId)
    {
        if (!_waiting.Remove(missionId, out var uids)) return;
        World.PlaySafeAreaOpenSound();
        foreach (var uid in uids)
            if (_held.TryGetValue(uid, out var unit)) Build(unit);
        World.ShowTip(OpenTipId);
    }

    public void SetInside(int uid, bool inside)
    {
        _insideFlags[uid] = inside;
        if (_refreshScheduled) return;
        _refreshScheduled = true;
        Scheduler.Start(_refresh ??= new WorldScheduler.Timer(RefreshScheduled), 0f);
    }

    // Kept: the team walking in and out of a safe place again and again makes no timer.
    private WorldScheduler.Timer? _refresh;

    private void RefreshScheduled()
    {
        _refreshScheduled = false;
        RefreshInside();
    }

    public void RefreshInside()
    {
        var count = 0;
        var last = 0;
        foreach (var (uid, flag) in _insideFlags)
        {
            if (!flag) continue;
            count++;
            last = uid;
        }
        if (_inSafePlace.Value == count > 0) return;
        _inSafePlace.Value = count > 0;
        var zone = count > 0 && Table.TryGetEntity(last, out var e) ? e as FieldLogic : null;
        World.SetTeamSafePlace(count > 0, zone);
    }

    public void TweenLens(float to)
    {
        _lensFrom = World.LensSize;
        _lensTo = to;
        _lensTime = 0f;
    }

    public void Tick(float dt)
    {
        Scheduler.Tick(dt);
        Entities.Tick(dt);
        if (_lensTime >= 0f)
        {
            _lensTime = MathF.Min(LensSeconds, _lensTime + dt);
            var k = _lensTime / LensSeconds;
            World.LensSize = _lensFrom + (_lensTo - _lensFrom) * (k * (2f - k));
            if (_lensTime >= LensSeconds) _lensTime = -1f;
        }
        if (_waiting.Count > 0 && (_missionPoll += dt) >= 1f)
        {
            _missionPoll = 0f;
            _polled.Clear();
            _polled.AddRange(_waiting.Keys);
            foreach (var mission in _polled)
                if (World.IsSceneMissionFinished(mission)) OnMissionCommitted(mission);
        }
        if (!_inSafePlace.Value)
        {
            _healTimer = 0f;
            return;
        }
        if ((_healTimer += dt) < HealSeconds) return;
        _healTimer = 0f;
        if (Central() is not { } central) return;
        foreach (var m in World.Members)
            if (m.NotHealthy && central.GetRestoreAmount(m.Uid) is > 0 and var amount) m.Heal(amount);
    }

    public void Clear()
    {
        foreach (var e in Entities.Entities) Table.Remove(e.Uid, e);
        Entities.Clear();
        Scheduler.Clear();
        _waiting.Clear();
        if (_lensTime >= 0f) World.LensSize = _lensTo;
        _lensTime = -1f;
        if (_refreshScheduled)
        {
            _refreshScheduled = false;
            RefreshInside();
        }
    }
}
