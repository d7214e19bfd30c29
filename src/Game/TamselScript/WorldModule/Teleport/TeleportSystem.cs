using System.Numerics;
using R3;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Teleport;

/// <summary>
/// Moves the team to a point in three phases (fly: the heroes vanish; the map switch when asked; land: they
/// reappear around the target on walkable ground), keeps the two portal doors of the map, spawns its one-way
/// teleports and remembers a return point for dungeon trips. Its phases run on its own stepped clock.
/// </summary>
public sealed class TeleportSystem : IWorldEnter, IWorldUpdate, IWorldExit, ITeleportCenter
{
    public const int HomeDoorConfigId = 2999;
    public const int OwnDoorConfigId = 2998;
    public const int HomeMapId = 101;
    public const int FlyEffectRow = 11;
    public const int LandEffectRow = 12;
    public const float MaxLandOffset = 0.5f;
    public const int LandTries = 30;
    /// <summary>How near a landing a map's reborn point must stand to become the place the team comes back to.</summary>
    public const float KeptPointReach = 1f;

    private readonly Dictionary<int, Vector3> _offsets = new();
    private readonly Dictionary<int, Action<bool>> _flyEnd = new();
    private readonly Dictionary<int, Action<bool>> _landEnd = new();
    private readonly List<TeleportOneWay> _oneWays = new();
    private readonly ReactiveProperty<bool> _readyToLand = new(false);
    private readonly ReactiveProperty<bool> _dungeonEnterPulse = new(false);
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;
    private IDisposable? _flyTimer;
    private IDisposable? _landTimer;
    private int _pendingMapId;
    private float _flySeconds;
    private float _landSeconds;

    public TeleportSystem() => _readyToLand.Where(static r => r).Subscribe(_ => OnReadyToLand());

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public static TeleportSystem? Current { get; private set; }

    public ITeleportWorld World { get; set; } = new GameTeleportWorld();
    public WorldScheduler Scheduler { get; } = new();
    public Func<float> DeltaTime { get; set; } = static () => WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
    public bool DrawArt { get; set; } = true;
    public WorldEntityTable Table
    {
        get => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
        set => _table = value;
    }
    public EntityUpdateMgr Updates => _updates ??= new EntityUpdateMgr(Table);

    public TeleportState CurrentState { get; private set; }
    public IReadOnlyDictionary<int, Vector3> MemberOffsets => _offsets;
    public Vector3 Target { get; private set; }
    public bool UsePort { get; private set; }
    public bool SwitchMap { get; private set; }
    public Action? PendingMapSwitch { get; private set; }
    public ReactiveProperty<bool> ReadyToLand => _readyToLand;
    public TeleportDoor? HomeDoor { get; private set; }
    public TeleportDoor? OwnDoor { get; private set; }
    public bool FromHome { get; private set; }
    public int ReturnMapId { get; set; }
    public Vector2 ReturnPoint { get; set; }
    public ReactiveProperty<bool> DungeonEnterPulse => _dungeonEnterPulse;
    public IReadOnlyList<TeleportOneWay> OneWays => _oneWays;
    public int FlyEndListenerCount => _flyEnd.Count;
    public int LandEndListenerCount => _landEnd.Count;

    // ---- world component ----

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        SpawnOneWays(World.CurrentMapId);
        RestorePortalDoors();
        // The team has entered the new map: a teleport that switched maps lands now.
        if (CurrentState == TeleportState.Fly && SwitchMap && PendingMapSwitch is null) _readyToLand.Value = true;
    }

    public void OnWorldUpdate(WorldData data) => Tick(DeltaTime());

    public void OnWorldExit(WorldData data) => Clear();

    public void Tick(float dt)
    {
        Scheduler.Tick(dt);
        Updates.Tick(dt);
    }

    /// <summary>The map is left: its one-way teleports and doors go; a running teleport keeps its phase.</summary>
    public void Clear()
    {
        foreach (var e in Updates.Entities) Table.Remove(e.Uid, e);
        Updates.Clear();
        _oneWays.Clear();
        HomeDoor = null;
        OwnDoor = null;
    }

    // ---- teleports ----

    public void Teleport(Vector2 pos, bool usePort, bool switchMap, int mapId)
    {
        // A sped-up team lands at the plain pace.
        WorldTool.SetSpeedScale(false, 0f);
        Target = new Vector3(pos, 0);
        UsePort = usePort;
        SwitchMap = switchMap;
        _pendingMapId = mapId;
        if (switchMap)
        {
            PendingMapSwitch = () => World.SwitchMap(mapId);
            World.CloseAutoCloseForms();
        }
        else PendingMapSwitch = null;
        BeginFly();
    }

    private void BeginFly()
    {
        World.SetTeleportLanded(false);
        if (CurrentState == TeleportState.Fly) return;
        CurrentState = TeleportState.Fly;
        var p = World.FollowTargetPosition;
        _offsets.Clear();
        foreach (var m in World.Members)
        {
            _offsets[m.HeroId] = new Vector3(m.Position - p, 0);
            m.Hide();
        }
        _flyTimer?.Dispose();
        if (_flySeconds <= 0f) _flySeconds = World.PhaseSeconds(FlyEffectRow);
        _flyTimer = Scheduler.After(_flySeconds, OnFlyFinished);
    }

    private void OnFlyFinished()
    {
        _flyTimer = null;
        var pending = PendingMapSwitch;
        PendingMapSwitch = null;
        // A switch to the map the team stands on loads nothing: it lands here.
        if (pending is not null && _pendingMapId == World.CurrentMapId)
        {
            pending = null;
            SwitchMap = false;
        }
        if (!SwitchMap) _readyToLand.Value = true;
        // The world's switch sets ReadyToLand false; the team's entry to the new map sets it true.
        if (pending is not null)
        {
            _readyToLand.Value = false;
            pending();
        }
    }

    private void OnReadyToLand()
    {
        if (CurrentState != TeleportState.Fly) return;
        SwitchMap = false;
        foreach (var h in _flyEnd.Values.ToList()) h(FromHome);
        CurrentState = TeleportState.Land;
        EnterLand();
    }

    private void EnterLand()
    {
        var t = new Vector2(Target.X, Target.Y);
        var members = World.Members.ToDictionary(static m => m.HeroId);
        foreach (var heroId in World.MainTeam)
        {
            var spot = LandingSpot(t, _offsets.TryGetValue(heroId, out var o) ? new Vector2(o.X, o.Y) : Vector2.Zero);
            if (members.TryGetValue(heroId, out var member))
            {
                member.WarpTo(spot);
                member.Show();
            }
            else World.SpawnHero(heroId, spot);
        }
        _landTimer?.Dispose();
        if (_landSeconds <= 0f) _landSeconds = World.PhaseSeconds(LandEffectRow);
        _landTimer = Scheduler.After(_landSeconds, OnLandFinished);
    }

    /// <summary>A walkable point near target + offset (offset at most 0.5 long); the target itself when none is found.</summary>
    public Vector2 LandingSpot(Vector2 target, Vector2 offset)
    {
        if (offset.Length() > MaxLandOffset) offset = Vector2.Normalize(offset) * MaxLandOffset;
        var want = target + offset;
        if (World.SampleWalkable(want, 0.2f, out var hit)) return hit;
        for (var i = 0; i < LandTries; i++)
            if (World.SampleWalkable(want + World.RandomInsideSphere(0.5f), 1f, out hit)) return hit;
        return target;
    }

    private void OnLandFinished()
    {
        _landTimer = null;
        CurrentState = TeleportState.None;
        _readyToLand.Value = false;
        foreach (var h in _landEnd.Values.ToList()) h(FromHome);
        World.SetTeleportLanded(true);
        // Landed at a waystone: the next start puts the team here, not back at the spot it last came back to.
        if (World.RebornPointAt(World.CurrentMapId, new Vector2(Target.X, Target.Y)) is > 0 and var point) World.SetRebornPoint(point);
    }

    public void ReturnFromDungeon()
    {
        Teleport(ReturnPoint, false, true, ReturnMapId);
        if (ReturnMapId == 202) World.SetSavedCurrentMap(HomeMapId);
        ReturnMapId = 0;
        ReturnPoint = Vector2.Zero;
    }

    // ---- portal doors ----

    public void StartUsePort(bool fromHome)
    {
        FromHome = fromHome;
        int mapId;
        Vector2 target;
        var points = World.Points;
        if (fromHome)
        {
            if (points?.ActivePoint is not { } active) return;
            mapId = active.MapId;
            target = active.WorldPos;
            points.Deactivate(mapId);
            points.DeactivateMap101Point();
        }
        else
        {
            mapId = HomeMapId;
            target = World.HomeArrivalPoint;
            World.ReviveFallenMembers();
        }
        Execute(target, true, true, mapId);
        World.ReportTeleport("TeleportMgr/TeleportStartUsePort", new Vector2(Target.X, Target.Y), true);
    }

    /// <summary>The teleport command: a zero point becomes the map's default teleport point.</summary>
    public bool Execute(Vector2 pos, bool usePort, bool switchMap, int mapId)
    {
        if (pos.LengthSquared() < 1e-10f)
        {
            if (World.DefaultPoint(mapId) is not { } point)
            {
                TamselFramework.GameEntry.LogError(TamselFramework.LogCategory.World, "teleport to map {0}: the map has no default teleport point", mapId);
                return false;
            }
            pos = point;
        }
        Teleport(pos, usePort, switchMap, mapId);
        return true;
    }

    public void SetDoor(TeleportDoor? door, bool isHome)
    {
        if (isHome) HomeDoor = door;
        else OwnDoor = door;
        door?.SetLabel(World.GetString(isHome ? 10137 : 10138));
    }

    public void AddFlyEndListener(int uid, Action<bool> handler) => _flyEnd[uid] = handler;
    public void AddLandEndListener(int uid, Action<bool> handler) => _landEnd[uid] = handler;
    public void RemoveFlyEndListener(int uid) => _flyEnd.Remove(uid);
    public void RemoveLandEndListener(int uid) => _landEnd.Remove(uid);

    /// <summary>After a map load: the home door on map 101 while its point is active, the own door where it was placed.</summary>
    public void RestorePortalDoors()
    {
        if (World.Points is not { } points) return;
        var map = World.CurrentMapId;
        if (map == HomeMapId && points.IsActive(HomeMapId))
        {
            var at = World.HomeDoorPoint;
            if (HomeDoor is { } home) home.SetCurrentPosition(at);
            else CreateDoor(HomeDoorConfigId, at);
            points.SavePoint(new TeleportPointInfo { MapId = HomeMapId, Active = true, WorldPos = at });
        }
        else if (map != HomeMapId && points.IsActive(map)) PlaceDoorAt(points.PointPosition(map));
    }

    /// <summary>The own door at the leader, and the home door's record made active.</summary>
    public void PlaceOwnDoor()
    {
        PlaceDoorAt(World.LeaderPosition ?? World.FollowTargetPosition);
        World.Points?.SavePoint(new TeleportPointInfo { MapId = HomeMapId, Active = true, WorldPos = World.HomeDoorPoint });
    }

    public void PlaceDoorAt(Vector2 point)
    {
        if (OwnDoor is { } door)
        {
            door.SetCurrentPosition(point);
            door.SetTrigger(true);
        }
        else CreateDoor(OwnDoorConfigId, point);
        var map = World.CurrentMapId;
        if (map != HomeMapId) World.Points?.SavePoint(new TeleportPointInfo { MapId = map, Active = true, WorldPos = point });
    }

    private void CreateDoor(int configId, Vector2 at)
    {
        var door = new TeleportDoor(this) { Uid = World.NextUid(), ConfigId = configId, SpawnPosition = at, IsHome = configId == HomeDoorConfigId };
        Updates.Add(door);
        door.Spawn(new ResMapUnit { Uid = door.Uid, ConfigID = configId, WorldPoint = at });
        OnDoorCreated(door);
    }

    private void OnDoorCreated(TeleportDoor door)
    {
        door.Center = this;
        door.Begin();
    }

    // ---- one-way teleports ----

    public void SpawnOneWays(int mapId)
    {
        foreach (var unit in World.OneWayUnits(mapId))
        {
            if (World.OneWayRow(unit.ConfigID) is not { } row) continue;
            if (row.BuildingMissionId != 0 && !World.IsMissionUnlocked(row.BuildingMissionId)) continue;
            var oneWay = new TeleportOneWay(this) { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint };
            Updates.Add(oneWay);
            oneWay.Spawn(unit);
            _oneWays.Add(oneWay);
        }
    }

    /// <summary>A one-way teleport fires: to its target, or with none to the last teleport building (or map 101).</summary>
    public void FireOneWay(Map_TeleportOneWayEntity row)
    {
        if (row.TargetMapId == 0 && row.TargetPosValue.LengthSquared() < 1e-10f)
        {
            if (World.FindLastUnlockedOneWay(out var map, out var point)) Execute(point, false, true, map);
            else Execute(Vector2.Zero, false, false, HomeMapId);
            return;
        }
        var switching = World.CurrentMapId != row.TargetMapId;
        Execute(row.TargetPosValue, false, switching, row.TargetMapId);
        if (switching && row.SetRebornPoint) World.SetRebornPoint(row.RebornPointId);
        if (row.MarkUsed != 0) World.MarkOneWayUsed(row.Id);
        if (row.TargetMapId == 202) World.SetSavedCurrentMap(HomeMapId);
    }
}
