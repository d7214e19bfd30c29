using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;

namespace TamselFramework;

/// <summary>
/// A component that hands out instances of templates: a parked one when its template pool has one, a new one
/// otherwise. It registers by name in <see cref="SpawnPoolRegistry"/> and, when its object is destroyed (its scene
/// unloads), destroys every instance it made.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    /// <summary>Where instances appear when no position is given.</summary>
    public static readonly Vector3 DefaultPosition = new(-1000, -1000, -1000);

    public string poolName = "";
    public bool dontReparent;
    public bool logMessages;
    [NotSerialized] public Transform? group;
    [NotSerialized] public PoolInstantiateDelegate? instantiateDelegates;
    [NotSerialized] public DestroyDelegate? destroyDelegates;

    internal readonly Dictionary<string, Transform> templates = new(StringComparer.Ordinal);
    private readonly List<TemplatePool> _templatePools = new();
    private bool _registered;

    public IReadOnlyDictionary<string, Transform> Templates => templates;
    public IReadOnlyList<TemplatePool> TemplatePoolList => _templatePools;

    protected override void OnCreate()
    {
        group = Transform;
        if (poolName.Length == 0) poolName = SceneObject.Name.Replace("Pool", "").Replace("(Clone)", "");
        if (logMessages) EngineLog.Info($"SpawnPool {poolName}: Initializing..");
        var registry = SpawnPoolRegistry.Pools;
        registry.Add(this);
        _registered = registry.TryGetValue(poolName, out var p) && ReferenceEquals(p, this);
    }

    protected override void OnDestroy()
    {
        if (logMessages) EngineLog.Info($"SpawnPool {poolName}: Destroying...");
        if (_registered) SpawnPoolRegistry.Pools.Remove(this);
        _registered = false;
        StopAllRoutines();
        foreach (var tp in _templatePools.ToArray()) tp.SelfDestruct();
        _templatePools.Clear();
        templates.Clear();
    }

    // ---- Spawning ----

    /// <summary>An instance of <paramref name="template"/> at the position, under <paramref name="parent"/> or the group; null at the cap.</summary>
    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? parent, out bool isNew)
    {
        isNew = false;
        Transform? instance = null;
        var found = false;
        foreach (var tp in _templatePools)
        {
            if (!ReferenceEquals(tp.template, template) || !tp.spawnPool) continue;
            instance = tp.SpawnInstance(position, rotation, out isNew);
            found = true;
            break;
        }
        if (!found)
        {
            var tp = new TemplatePool(template);
            CreateTemplatePool(tp);
            instance = tp.SpawnInstance(position, rotation, out isNew);
        }
        if (instance is null) return null;
        if (parent is not null) instance.SetParent(parent, keepWorldPosition: true);
        else if (!dontReparent && !ReferenceEquals(instance.Parent, group)) instance.SetParent(group, keepWorldPosition: true);
        return instance;
    }

    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, out bool isNew) =>
        Spawn(template, position, rotation, null, out isNew);

    public Transform? Spawn(Transform template, out bool isNew) => Spawn(template, DefaultPosition, Quaternion.Identity, null, out isNew);

    public Transform? Spawn(Transform template, Transform? parent, out bool isNew) =>
        Spawn(template, DefaultPosition, Quaternion.Identity, parent, out isNew);

    public Transform? Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, out bool isNew) =>
        Spawn(template.Transform, position, rotation, parent, out isNew);

    public Transform? Spawn(SceneObject template, out bool isNew) => Spawn(template.Transform, out isNew);

    /// <summary>By the name of a template this pool knows; an unknown name is a key-not-found error.</summary>
    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent, out bool isNew) =>
        Spawn(templates[templateName], position, rotation, parent, out isNew);

    public Transform? Spawn(string templateName, out bool isNew) => Spawn(templates[templateName], out isNew);

    // ---- Template pools ----

    /// <summary>Adds a template pool for a template not yet pooled here (a template is pooled once per spawn pool).</summary>
    public void CreateTemplatePool(TemplatePool tp)
    {
        if (tp.template is not null && GetTemplatePool(tp.template) is not null)
            throw new InvalidOperationException(
                $"The template {tp.templateObject?.Name} is already in spawn pool {poolName}: a template can be in several spawn pools but only once in one.");
        tp.spawnPool = this;
        _templatePools.Add(tp);
        if (tp.templateObject is not null) templates.Add(tp.templateObject.Name, tp.template!);
    }

    public void AddTemplatePool(TemplatePool tp) => _templatePools.Add(tp);

    public void RemoveTemplatePool(TemplatePool tp) => _templatePools.Remove(tp);

    /// <summary>The template pool of <paramref name="template"/> whose spawn pool exists; broken entries are logged.</summary>
    public TemplatePool? GetTemplatePool(Transform template)
    {
        foreach (var tp in _templatePools)
        {
            if (tp.template is null) { EngineLog.Error($"SpawnPool {poolName}: a template pool has lost its template."); continue; }
            if (!tp.spawnPool) { EngineLog.Error($"SpawnPool {poolName}: a template pool has lost its spawn pool."); continue; }
            if (ReferenceEquals(tp.template, template)) return tp;
        }
        return null;
    }

    /// <summary>Template name to its template pool, made anew on every call.</summary>
    public Dictionary<string, TemplatePool> TemplatePools
    {
        get
        {
            var map = new Dictionary<string, TemplatePool>();
            foreach (var tp in _templatePools)
                if (tp.templateObject is not null) map[tp.templateObject.Name] = tp;
            return map;
        }
    }

    public SceneObject InstantiateTemplate(SceneObject template, Vector3 position, Quaternion rotation) =>
        instantiateDelegates is { } own ? own(template, position, rotation) : InstanceHandler.InstantiateTemplate(template, position, rotation, null);

    public void DestroyInstance(SceneObject instance)
    {
        if (destroyDelegates is { } own) own(instance);
        else InstanceHandler.DestroyInstance(instance);
    }
}
