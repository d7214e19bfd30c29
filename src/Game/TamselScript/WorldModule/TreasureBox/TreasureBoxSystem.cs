using System.Numerics;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Enemy;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// The treasure boxes of the current map: the map's fixed boxes (spawn points, skipped once claimed), boxes
/// created on demand (drops, the dog, saved unclaimed boxes), the daily limit of group 1 and the dog's dug list
/// (at most <see cref="MaxDugBoxes"/> at a time). A gone box's logic and behaviour wait for the next box, as the
/// monsters' do: a box of a look met before is set out making nothing.
/// </summary>
public sealed class TreasureBoxSystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    public const int MaxDugBoxes = 5;
    public const int LimitTipId = 160;

    private readonly Dictionary<int, EntitySpawner> _spawners = new();
    private readonly List<EntitySpawner> _spawnOrder = new();
    private readonly Dictionary<int, ResMapUnit> _units = new();
    private readonly HashSet<int> _pending = new(MaxDugBoxes + 3);
    // Dug boxes by map, entity and its turn: a uid alone may name another entity once the box is gone and its uid
    // reused, and a gone box's logic is set out again for another box.
    private readonly List<(int MapId, IWorldEntity Box, int Generation, int Uid)> _dug = new(MaxDugBoxes + 1);
    // Logics of gone boxes, and their behaviours by kind (plain, mission, ad, ad option), for the next boxes.
    private readonly Stack<TreasureBoxLogic> _spareLogic = new(SpareRoom);
    private readonly Stack<TreasureBoxFeature>[] _spareFeatures = [new(SpareRoom), new(SpareRoom), new(SpareRoom), new(SpareRoom)];
    private const int SpareRoom = 16;
    // Chests of gone boxes by look, hidden under the map's root: a box that comes later (a kill's, a dug one, one
    // reborn) wears one of its look instead of building its thirty-odd objects again.
    private readonly Dictionary<string, Stack<TreasureBoxArt>> _spareArt = new(LooksRoom, StringComparer.Ordinal);
    // More chest looks than a map's boxes wear.
    private const int LooksRoom = 8;
    /// <summary>Chests kept of each look; one more gone is destroyed.</summary>
    public const int SpareArtPerLook = 8;
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public static TreasureBoxSystem? Current { get; private set; }
    /// <summary>Reborn waits of the boxes per map, on the UTC clock, for the life of the app.</summary>
    public static RebornMgr Reborns
    {
        get => SpawnMemory.Current.BoxReborns;
        set => SpawnMemory.Current.BoxReborns = value;
    }

    public ITreasureBoxWorld World { get; set; } = new GameTreasureBoxWorld();
    public WorldScheduler Scheduler { get; } = new();
    public Func<float> DeltaTime { get; set; } = static () => WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
    /// <summary>Boxes get drawn bodies (tests of the rules alone switch it off).</summary>
    public bool DrawArt { get; set; } = true;
    public WorldEntityTable Table
    {
        get => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
        set => _table = value;
    }
    public EntityUpdateMgr Updates => _updates ??= new EntityUpdateMgr(Table) { OnEntityRemoved = OnBoxRemoved };
    public IReadOnlyList<int> DugBoxes => _dug.ConvertAll(static d => d.Uid);
    public IReadOnlyCollection<int> Pending => _pending;
    public IEnumerable<TreasureBoxLogic> Boxes => Updates.Entities.OfType<TreasureBoxLogic>().Where(static b => !b.IsDestroyed);

    public TreasureBoxLogic? Get(int uid) => Table.TryGetEntity(uid, out var e) ? e as TreasureBoxLogic : null;

    public EntitySpawner? GetSpawner(int uid) => _spawners.GetValueOrDefault(uid);

    /// <summary>(group, max) of a row's limit text; (0, 0) without one.</summary>
    public static (int Group, int Max) Limit(Sys_TreasureBoxEntity? row)
    {
        var pair = (0, 0);
        if (row is { LimitRule.Length: > 0 }) Sys_TreasureBoxDBModel.ParsePair(row.LimitRule, ref pair);
        return pair;
    }

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        Clear();
        var mapId = World.CurrentMapId;
        SpawnMapBoxes(mapId);
        KeepReady();
        // Room for a wait of every box of the map: boxes opened in play grow no table.
        Reborns.Enter(mapId, GetSpawner, _spawnOrder.Count);
        WorldTool.RestoreDugBoxes(this, World.Store, mapId, World.NextUid);
        World.Store?.KeepRecordsReady();
    }

    public void OnWorldUpdate(WorldData data) => Tick(DeltaTime());

    public void OnWorldExit(WorldData data)
    {
        Reborns.Exit();
        Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>One frame: the delayed steps, the reborn waits, the spawn pass, then every box.</summary>
    public void Tick(float dt)
    {
        Scheduler.Tick(dt);
        Reborns.Tick();
        foreach (var s in _spawnOrder)
        {
            if (!s.CanSpawn || !_units.TryGetValue(s.Uid, out var unit)) continue;
            s.SetLock(SpawnerLock.CountMax, true);
            Build(unit);
        }
        Updates.Tick(dt);
    }

    /// <summary>The map's box units that are not done become spawn points.</summary>
    public void SpawnMapBoxes(int mapId)
    {
        foreach (var unit in World.MapUnits(mapId))
        {
            if (IsDone(unit, mapId) || _spawners.ContainsKey(unit.Uid)) continue;
            _units[unit.Uid] = unit;
            var spawner = new EntitySpawner(unit.Uid, unit.ConfigID, unit.WorldPoint, 0, 1);
            _spawners[unit.Uid] = spawner;
            _spawnOrder.Add(spawner);
        }
    }

    /// <summary>Claimed (a plain box) or its scene mission finished (a mission box).</summary>
    public bool IsDone(ResMapUnit unit, int mapId)
    {
        if (World.Row(unit.ConfigID) is not { } row) return false;
        return row.SceneMissionId == 0
            ? World.Store?.IsClaimed(unit.ConfigID, mapId, new Vector3(unit.WorldPoint, 0)) == true
            : World.IsSceneMissionDone(row.SceneMissionId);
    }

    /// <summary>A box without a spawn point, built at once.</summary>
    public void CreateBox(ResMapUnit unit)
    {
        _pending.Add(unit.Uid);
        Build(unit);
    }

    // What a box made in play is built from: read by its init only, so one serves every box.
    private readonly ResMapUnit _made = new();

    /// <summary><see cref="CreateBox(ResMapUnit)"/> of a kind at a point (a kill's box, a dug one): makes no unit.</summary>
    public void CreateBox(int uid, int configId, Vector2 point)
    {
        _made.Uid = uid;
        _made.ConfigID = configId;
        _made.WorldPoint = point;
        CreateBox(_made);
    }

    private void Build(ResMapUnit unit)
    {
        var uid = unit.Uid;
        var box = _spareLogic.Count > 0 ? _spareLogic.Pop() : NewLogic();
        box.Uid = uid;
        box.ConfigId = unit.ConfigID;
        box.SpawnPosition = unit.WorldPoint;
        Updates.Add(box);
        box.Spawn(unit);
        _pending.Remove(uid);
    }

    private TreasureBoxLogic NewLogic()
    {
        var box = new TreasureBoxLogic(this);
        // Gone (its removal or the map's end), it waits for the next box.
        box.RecycleCallback = () => _spareLogic.Push(box);
        return box;
    }

    /// <summary>Logics and behaviours made ready at a map's load beyond the map's own boxes: the boxes play makes.</summary>
    public const int ReadyForPlay = 2;

    /// <summary>
    /// Makes ahead, at the map's load, the logics and behaviours of the map's boxes and of <see cref="ReadyForPlay"/>
    /// more of each kind (a kill's box, a dug one, an area's reward box): the first boxes of play make none.
    /// </summary>
    public void KeepReady()
    {
        Span<int> kinds = stackalloc int[_spareFeatures.Length];
        foreach (var unit in _units.Values)
            if (World.Row(unit.ConfigID) is { } row) kinds[FeatureSlot(row.BoxKind)]++;
        while (_spareLogic.Count < _units.Count + ReadyForPlay * kinds.Length) _spareLogic.Push(NewLogic().MadeReady());
        for (var slot = 0; slot < kinds.Length; slot++)
        {
            var spare = _spareFeatures[slot];
            while (spare.Count < kinds[slot] + ReadyForPlay) spare.Push(TreasureBoxBuilder.NewFeature(SlotKind(slot)).MadeReady());
        }
    }

    private static int SlotKind(int slot) => slot switch { 0 => 1, 1 => 2, 2 => 4, _ => 3 };

    /// <summary>Logics of gone boxes waiting for the next.</summary>
    public int SpareLogicCount => _spareLogic.Count;

    private static int FeatureSlot(int boxKind) => boxKind switch { 1 => 0, 2 => 1, 4 => 2, _ => 3 };

    /// <summary>A behaviour of the kind: a gone box's, else a new one.</summary>
    public TreasureBoxFeature TakeFeature(int boxKind)
    {
        var spare = _spareFeatures[FeatureSlot(boxKind)];
        return spare.Count > 0 ? spare.Pop() : TreasureBoxBuilder.NewFeature(boxKind);
    }

    /// <summary>A released behaviour, for the next box of its kind.</summary>
    public void ParkFeature(TreasureBoxFeature feature)
    {
        var spare = _spareFeatures[FeatureSlot(TreasureBoxBuilder.KindOf(feature))];
        if (!Holds(spare, feature)) spare.Push(feature);
    }

    // By reference: the stack's own search made the type's equality comparer with the first box parked beside another.
    private static bool Holds(Stack<TreasureBoxFeature> spare, TreasureBoxFeature feature)
    {
        foreach (var kept in spare)
            if (ReferenceEquals(kept, feature)) return true;
        return false;
    }

    /// <summary>A chest of the look at the point under the map's root: one put away by a gone box, else a new one.</summary>
    public TreasureBoxArt TakeArt(string animPrefix, Vector2 at)
    {
        var root = World.EntityRoot;
        if (_spareArt.TryGetValue(animPrefix, out var spare))
            while (spare.Count > 0)
            {
                var art = spare.Pop();
                if (!Engine.Objects.EngineObject.IsAlive(art.Object)) continue;
                art.Reuse(root, at);
                return art;
            }
        // A look's place among the spares is made with its first chest (its build is the big frame): the chest's going
        // in play then parks it making nothing.
        if (spare is null) _spareArt[animPrefix] = new Stack<TreasureBoxArt>(SpareArtPerLook);
        return new TreasureBoxArt(root, animPrefix, at);
    }

    /// <summary>A gone box's chest, put away for the next box of its look (destroyed past the kept count).</summary>
    public void ParkArt(TreasureBoxArt art)
    {
        if (!Engine.Objects.EngineObject.IsAlive(art.Object)) return;
        if (!_spareArt.TryGetValue(art.AnimPrefix, out var spare)) _spareArt[art.AnimPrefix] = spare = new Stack<TreasureBoxArt>(SpareArtPerLook);
        if (spare.Count >= SpareArtPerLook)
        {
            art.Destroy();
            return;
        }
        art.Park();
        spare.Push(art);
    }

    /// <summary>Chests put away now, of every look.</summary>
    public int SpareArtCount
    {
        get
        {
            var n = 0;
            foreach (var spare in _spareArt.Values) n += spare.Count;
            return n;
        }
    }

    /// <summary>The live boxes of the limit group plus the group's boxes opened today.</summary>
    public int CountInLimitGroup(int group)
    {
        var n = 0;
        // By index: the query of Boxes makes its enumerators at each ask (each box a kill drops asks).
        var all = Updates.Entities;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is TreasureBoxLogic { IsDestroyed: false, Row: { LimitRule.Length: > 0 } row } && Limit(row).Group == group) n++;
        return n + (World.Store?.DailyDropCount(group) ?? 0);
    }

    /// <summary>Whether a box of the row may be created now: only group 1 is limited.</summary>
    public bool MayCreate(Sys_TreasureBoxEntity row)
    {
        var (group, max) = Limit(row);
        return row.LimitRule.Length == 0 || group != 1 || CountInLimitGroup(1) < max;
    }

    /// <summary>Keeps the dug list at <see cref="MaxDugBoxes"/>: gone boxes leave first, then the oldest is destroyed.</summary>
    public void TrackDugBox(int uid)
    {
        if (!Table.TryGetEntity(uid, out var box) || box is null) return;
        var mapId = World.CurrentMapId;
        if (_dug.Count > MaxDugBoxes - 1)
        {
            for (var i = _dug.Count - 1; i >= 0; i--)
                if (!IsStillThere(_dug[i], mapId)) _dug.RemoveAt(i);
            if (_dug.Count > MaxDugBoxes - 1)
            {
                _dug[0].Box.Destroy();
                _dug.RemoveAt(0);
            }
        }
        _dug.Add((mapId, box, box.Generation, uid));
    }

    // The very entity that was dug, in the same turn (not gone and set out for another box), on the map it was dug
    // on, not yet destroyed.
    private bool IsStillThere((int MapId, IWorldEntity Box, int Generation, int Uid) dug, int mapId) =>
        dug.MapId == mapId && dug.Box.Generation == dug.Generation && !dug.Box.IsDestroyed
        && Table.TryGetEntity(dug.Box.Uid, out var now) && ReferenceEquals(now, dug.Box);

    public void StartReborn(int uid, float seconds) => Reborns.StartReborn(uid, seconds);

    public void LockSpawnPoint(int uid) => _spawners.GetValueOrDefault(uid)?.SetLock(SpawnerLock.DeadSave, true);

    private void OnBoxRemoved(int uid) => _spawners.GetValueOrDefault(uid)?.SetLock(SpawnerLock.CountMax, false);

    /// <summary>The map is left: spawn points, live boxes, pending builds and the dug list go.</summary>
    public void Clear()
    {
        _dug.Clear();
        foreach (var e in Updates.Entities) Table.Remove(e.Uid, e);
        Updates.Clear();
        _spawners.Clear();
        _spawnOrder.Clear();
        _units.Clear();
        _pending.Clear();
        Scheduler.Clear();
        AdOptionBox.AnyOfferOpen = false;
        // The map's chests go with it, those put away too.
        foreach (var spare in _spareArt.Values)
            while (spare.Count > 0) spare.Pop().Destroy();
    }
}
