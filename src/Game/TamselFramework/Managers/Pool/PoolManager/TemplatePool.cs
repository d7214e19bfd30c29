using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;

namespace TamselFramework;

/// <summary>
/// The live and parked instances of one template in a spawn pool, with an optional cap and the culling of parked
/// instances above a threshold. When culling empties it, it drops its template and tells its owner, which may
/// recycle it for another template.
/// </summary>
public sealed class TemplatePool
{
    /// <summary>Parked instances in <see cref="SpawnType.Position"/> mode wait here, out of sight.</summary>
    public static readonly Vector3 ParkedPosition = new(0, -100, 0);

    public Action<TemplatePool>? OnTemplatePoolClear;
    public Transform? template;
    public SceneObject? templateObject;
    public SpawnType SpawnType = SpawnType.Active;
    public bool limitInstances;
    public int limitAmount = 100;
    public bool limitFIFO;
    public bool cullDespawned;
    public int cullAbove = 50;
    public int cullDelay = 60;
    public int cullMaxPerPass = 5;
    public bool _logMessages;
    public bool forceLoggingSilent;
    public SpawnPool? spawnPool;
    public bool cullingActive;

    internal readonly LinkedList<Transform> spawned = new();
    internal readonly ConcurrentQueue<Transform> despawned = new();
    // Each live instance's node, so parking one is O(1); nodes are kept for the next spawn.
    private readonly Dictionary<Transform, LinkedListNode<Transform>> _liveNodes = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<LinkedListNode<Transform>> _freeNodes = new();

    public TemplatePool(Transform template)
    {
        this.template = template;
        templateObject = template.SceneObject;
    }

    public IReadOnlyCollection<Transform> Spawned => spawned;
    public IReadOnlyCollection<Transform> Despawned => despawned;
    public int TotalCount => spawned.Count + despawned.Count;

    private bool Logs => !forceLoggingSilent && (_logMessages || spawnPool is { logMessages: true });
    private string PoolName => spawnPool?.poolName ?? "";
    private string TemplateName => templateObject?.Name ?? "";

    // Callers test Logs first, so no message text is built while logging is off.
    private void Log(string message) => EngineLog.Info($"SpawnPool {PoolName} ({TemplateName}): {message}");

    /// <summary>A parked instance when there is one (moved into place), else a new one; null at the cap.</summary>
    public Transform? SpawnInstance(Vector3 position, Quaternion rotation, out bool isNew)
    {
        isNew = false;
        if (limitInstances && limitFIFO && spawned.Count >= limitAmount) DespawnInstance(spawned.First!.Value, false);
        if (!despawned.IsEmpty && despawned.TryDequeue(out var instance))
        {
            AddLive(instance);
            if (!instance) throw new InvalidOperationException("Make sure you didn't delete a despawned instance directly.");
            instance.Position = position;
            instance.Rotation = rotation;
            if (SpawnType == SpawnType.Active) instance.SceneObject.SetActive(true);
            return instance;
        }
        isNew = true;
        return SpawnNew(position, rotation);
    }

    /// <summary>A new instance, parented under the pool's group; null once the cap is reached.</summary>
    public Transform? SpawnNew(Vector3 position, Quaternion rotation)
    {
        if (limitInstances && TotalCount >= limitAmount)
        {
            if (Logs) Log("LIMIT REACHED! Not creating new instances! (Returning null)");
            return null;
        }
        var pool = spawnPool ?? throw new InvalidOperationException($"The template pool of {TemplateName} belongs to no spawn pool.");
        var group = pool.group!;
        if (position.LengthSquared() < 9.99999944e-11f) position = group.Position;
        if (Quaternion.Dot(rotation, Quaternion.Identity) > 0.999999f) rotation = group.Rotation;
        var instance = pool.InstantiateTemplate(templateObject!, position, rotation).Transform;
        if (!pool.dontReparent) instance.SetParent(group, keepWorldPosition: true);
        AddLive(instance);
        if (Logs) Log($"Spawned new instance '{instance.SceneObject.Name}'.");
        return instance;
    }

    /// <summary>Parks a live instance and starts culling when the total is above the threshold.</summary>
    public bool DespawnInstance(Transform instance, bool broadcast)
    {
        if (Logs) Log($"Despawning '{(instance ? instance.SceneObject.Name : "null")}'");
        RemoveLive(instance);
        despawned.Enqueue(instance);
        // "OnDespawned" messages go to objects that ask for them; nothing in the game does, so broadcast sends nothing.
        if (instance)
        {
            if (SpawnType == SpawnType.Position) instance.Position = ParkedPosition;
            else instance.SceneObject.SetActive(false);
        }
        if (!cullingActive && cullDespawned && TotalCount > cullAbove && spawnPool)
        {
            cullingActive = true;
            spawnPool!.StartRoutine(CullDespawned());
        }
        return true;
    }

    /// <summary>Destroys parked instances above <see cref="cullAbove"/>, at most <see cref="cullMaxPerPass"/> every <see cref="cullDelay"/> seconds.</summary>
    private WaitSeconds? _cullWait;

    public IEnumerator CullDespawned()
    {
        if (Logs) Log($"CULLING TRIGGERED! Waiting {cullDelay}sec to begin checking for despawns...");
        while (TotalCount > cullAbove)
        {
            for (var i = 0; i < cullMaxPerPass; i++)
            {
                if (TotalCount <= cullAbove) break;
                if (despawned.IsEmpty)
                {
                    if (Logs) Log($"CULLING waiting for despawn. Checking again in {cullDelay}sec");
                    break;
                }
                if (despawned.TryDequeue(out var instance))
                {
                    if (instance) spawnPool!.DestroyInstance(instance.SceneObject);
                    if (Logs) Log($"CULLING to {cullAbove} instances. Now at {TotalCount}.");
                }
                if (TotalCount == 0)
                {
                    if (templateObject is not null) spawnPool?.templates.Remove(templateObject.Name);
                    template = null;
                    templateObject = null;
                    OnTemplatePoolClear?.Invoke(this);
                }
            }
            // One wait for every pass while the delay stays the same.
            if (_cullWait is null || _cullWait.Seconds != cullDelay) _cullWait = new WaitSeconds(cullDelay);
            yield return _cullWait;
        }
        if (Logs) Log("CULLING FINISHED! Stopping");
        cullingActive = false;
        yield return null;
    }

    private void AddLive(Transform instance)
    {
        if (_liveNodes.ContainsKey(instance)) return;
        LinkedListNode<Transform> node;
        if (_freeNodes.Count > 0)
        {
            node = _freeNodes.Pop();
            node.Value = instance;
            spawned.AddLast(node);
        }
        else
        {
            node = spawned.AddLast(instance);
        }
        _liveNodes.Add(instance, node);
    }

    private void RemoveLive(Transform instance)
    {
        if (!_liveNodes.Remove(instance, out var node)) return;
        spawned.Remove(node);
        _freeNodes.Push(node);
    }

    /// <summary>False when the spawn pool maps the name to a live template.</summary>
    public bool IsNameFree(string name) => spawnPool is null || !spawnPool.templates.TryGetValue(name, out var t) || !t;

    /// <summary>Maps a template name in the spawn pool; a name already mapped is a duplicate-key error.</summary>
    public void MapName(string name, Transform template) => spawnPool!.templates.Add(name, template);

    /// <summary>Destroys every instance, parked ones first, and lets go of the template and the spawn pool.</summary>
    public void SelfDestruct()
    {
        if (Logs) Log($"Cleaning up template pool of {TemplateName} in spawn pool {PoolName}");
        var pool = spawnPool;
        while (despawned.TryDequeue(out var parked))
            if (parked && pool) pool!.DestroyInstance(parked.SceneObject);
        foreach (var live in spawned)
            if (live && pool) pool!.DestroyInstance(live.SceneObject);
        spawned.Clear();
        _liveNodes.Clear();
        spawnPool = null;
        template = null;
        templateObject = null;
    }
}
