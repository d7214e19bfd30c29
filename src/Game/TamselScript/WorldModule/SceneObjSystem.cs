using System.Numerics;
using Engine.Objects;

namespace TamselScript.WorldModule;

/// <summary>
/// The map's decorations by area: only those of the areas active around the leader stand on the map. A decoration
/// shows when its area becomes active and goes one second after its area becomes inactive, unless the area comes
/// back first. Decorations in no area always stand. The land builder hands its decorations over as it draws them.
/// </summary>
public sealed class SceneObjSystem : IWorldEnter, IWorldExit, IWorldUpdate
{
    /// <summary>Seconds between an area's deactivation and the going of its decorations.</summary>
    public static float DespawnDelay = 1f;

    /// <summary>One decoration at run time.</summary>
    public sealed class SceneObjRuntime
    {
        public int Uid;
        public int MapId;
        public int AreaId;
        public SceneObject? Spawned;
        public float DespawnTimer { get; set; }
        public bool Active { get; set; }
        // Its place in the despawn queue, made with it and kept: an area going out (the first time too) makes no node.
        internal LinkedListNode<SceneObjRuntime>? QueueNode;
    }

    private readonly Dictionary<int, List<SceneObjRuntime>> _byArea = new();
    private readonly Dictionary<int, bool> _areaActive = new();
    private readonly LinkedList<SceneObjRuntime> _despawnQueue = new();

    public WorldCompPriority Priority => WorldCompPriority.Medium;
    public Func<MapAreaMgr?> Areas { get; set; } = static () => WorldManager.Current?.Areas;
    public IReadOnlyDictionary<int, List<SceneObjRuntime>> Decorations => _byArea;
    public int Waiting => _despawnQueue.Count;

    /// <summary>Takes a drawn decoration of a map: it is placed in the area holding it and shown only while that area is active.</summary>
    public void Add(int mapId, int uid, SceneObject decoration)
    {
        var p = decoration.Transform.Position;
        var areas = Areas();
        var area = 0;
        if (areas is not null)
            foreach (var a in areas.AllAreas)
                if (a.MapId == mapId && a.Contains(new Vector2(p.X, p.Y))) { area = a.Id; break; }
        var active = area == 0 || areas?.IsActive(area) != false;
        var rt = new SceneObjRuntime { Uid = uid, MapId = mapId, AreaId = area, Spawned = decoration, Active = active };
        rt.QueueNode = new LinkedListNode<SceneObjRuntime>(rt);
        if (!_byArea.TryGetValue(area, out var list)) _byArea[area] = list = new List<SceneObjRuntime>();
        list.Add(rt);
        _areaActive.TryAdd(area, active);
        if (!active) decoration.SetActive(false);
    }

    public void OnWorldEnter(WorldData data) { }

    public void OnWorldUpdate(WorldData data) => Tick(Engine.Timing.Time.DeltaTime);

    public void Tick(float dt)
    {
        var areas = Areas();
        if (areas is not null)
            foreach (var (area, list) in _byArea)
            {
                if (area == 0) continue;
                var active = areas.IsActive(area);
                if (_areaActive.TryGetValue(area, out var was) && was == active) continue;
                _areaActive[area] = active;
                foreach (var rt in list) SetAreaActive(rt, active);
            }
        for (var node = _despawnQueue.First; node is not null;)
        {
            var next = node.Next;
            var rt = node.Value;
            rt.DespawnTimer += dt;
            if (rt.DespawnTimer >= DespawnDelay)
            {
                _despawnQueue.Remove(node);
                if (rt.Spawned is { } o && EngineObject.IsAlive(o)) o.SetActive(false);
            }
            node = next;
        }
    }

    private void SetAreaActive(SceneObjRuntime rt, bool active)
    {
        if (rt.Active == active) return;
        rt.Active = active;
        if (active)
        {
            // Back before its time was up: it never went.
            if (rt.QueueNode?.List is not null) _despawnQueue.Remove(rt.QueueNode);
            if (rt.Spawned is { } o && EngineObject.IsAlive(o)) o.SetActive(true);
            return;
        }
        rt.DespawnTimer = 0f;
        _despawnQueue.AddLast(rt.QueueNode ??= new LinkedListNode<SceneObjRuntime>(rt));
    }

    /// <summary>
    /// The left map's objects go with the map: only its records are dropped. A map drawn while the old one was
    /// still being left keeps its own.
    /// </summary>
    public void OnWorldExit(WorldData data)
    {
        var left = data.CurrentMapId;
        foreach (var list in _byArea.Values) list.RemoveAll(rt => rt.MapId == left || rt.Spawned is not { } o || !EngineObject.IsAlive(o));
        foreach (var area in _byArea.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
        {
            _byArea.Remove(area);
            _areaActive.Remove(area);
        }
        for (var node = _despawnQueue.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.MapId == left) _despawnQueue.Remove(node);
            node = next;
        }
    }
}
