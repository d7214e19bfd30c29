using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Main;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// The entry point for every pooled scene object. Callers name a template (an object-template row, its id or name,
/// a <see cref="SpawnKey"/>, an effect row or an asset path) and get the <see cref="PoolObj"/> of a ready instance.
/// Underneath: one spawn pool per configured pool group, one template pool per template, template assets loaded
/// through the resource loader, and every instance tied to its asset's reference count in <see cref="PoolManager"/>.
/// </summary>
public sealed class SceneObjectPool
{
    public const string RootName = "TamselObjPool";
    // The word for a template object in the template-not-found line.
    private const string TemplateWord = "模板对象";

    private static readonly object s_spawnLock = new();
    private static SceneObjectPool? s_hooked;

    private readonly PoolManager m_Owner;
    private readonly Dictionary<byte, SceneObjectPoolEntity> m_PoolGroups = new();
    private readonly Dictionary<int, TemplatePool> m_InstanceMap = new();
    private readonly Queue<TemplatePool> m_FreeTemplatePools = new();
    private readonly Dictionary<int, ResourceEntity> m_TemplateResources = new();
    private readonly Dictionary<Type, Queue<EngineObject>> m_ObjectQueues = new();
    private readonly InstantiateDelegate m_Instantiate;
    private readonly DestroyDelegate m_Destroy;

    public SceneObjectPool(PoolManager owner)
    {
        m_Owner = owner;
        m_Instantiate = OnInstantiate;
        m_Destroy = OnDestroyInstance;
        // The app has one pool manager; a newer one (a new run in the same process) takes the hooks over.
        if (s_hooked is not null)
        {
            InstanceHandler.InstantiateDelegates -= s_hooked.m_Instantiate;
            InstanceHandler.DestroyDelegates -= s_hooked.m_Destroy;
        }
        InstanceHandler.InstantiateDelegates += m_Instantiate;
        InstanceHandler.DestroyDelegates += m_Destroy;
        s_hooked = this;
    }

    /// <summary>The resource loader that brings template assets; the framework root's unless set.</summary>
    public ResourceLoaderManager? Loader { get; set; }

    /// <summary>The object-template and effect tables; the framework root's data tables unless set.</summary>
    public DataTableManager? Tables { get; set; }

    /// <summary>The pool groups to set up; the framework root's configuration unless set.</summary>
    public SceneObjectPoolEntity[]? PoolGroupSettings { get; set; }

    public SceneObject? Root { get; private set; }
    public IReadOnlyDictionary<byte, SceneObjectPoolEntity> PoolGroups => m_PoolGroups;
    public int FreeTemplatePoolCount => m_FreeTemplatePools.Count;
    /// <summary>Instances out of their pools.</summary>
    public int SpawnedCount => m_InstanceMap.Count;

    /// <summary>Room for that many more instances out at once, so that a burst of them grows nothing.</summary>
    public void MakeRoom(int more) => m_InstanceMap.EnsureCapacity(m_InstanceMap.Count + more);

    /// <summary>Effects shown at once under the effect group that its room is made for: more than a fight with summons was seen to show.</summary>
    public const int EffectsOutAtOnce = 128;

    /// <summary>
    /// Room in a parent's list of children for <paramref name="count"/> at once. Instances come and go under their
    /// group all through a fight, and the list grew at each new high of them out together (a pack of summons appearing).
    /// </summary>
    public static void MakeRoomUnder(Transform? parent, int count)
    {
        if (parent is not null && EngineObject.IsAlive(parent)) parent.KeepRoomForChildren(count);
    }

    private ResourceLoaderManager CurrLoader => Loader ?? GameEntry.Resource ?? throw new InvalidOperationException("There is no resource loader yet.");
    private DataTableManager? CurrTables => Tables ?? GameEntry.DataTable;

    // ---- Engine hooks of every spawn pool ----

    private SceneObject OnInstantiate(SceneObject template, Vector3 position, Quaternion rotation, object? resourceEntity)
    {
        var instance = InstanceHandler.Instantiate(template, position, rotation);
        if (m_TemplateResources.TryGetValue(template.InstanceId, out var entity))
            m_Owner.RegisterInstanceResource(instance.InstanceId, entity);
        return instance;
    }

    private void OnDestroyInstance(SceneObject instance)
    {
        Generation++;
        var id = instance.InstanceId;
        SceneObject.Destroy(instance);
        m_Owner.ReleaseInstanceResource(id);
    }

    // ---- Pool groups ----

    /// <summary>Makes the spawn pools of the configured groups under a root in the active scene (a new group's first scene).</summary>
    public void InitPools()
    {
        Generation++;
        if (!Root) Root = new SceneObject(RootName);
        // Instances that went with the previous group's scenes are no longer anyone's to despawn.
        foreach (var (id, tp) in m_InstanceMap.ToArray())
            if (!tp.spawnPool) m_InstanceMap.Remove(id);
        foreach (var group in PoolGroupSettings ?? GameEntry.Instance?.SceneObjectPoolGroups ?? Array.Empty<SceneObjectPoolEntity>())
        {
            var pool = SpawnPoolRegistry.Pools.Create(group.PoolName);
            pool.Transform.SetParent(Root!.Transform);
            pool.Transform.LocalPosition = Vector3.Zero;
            group.Pool = pool;
            m_PoolGroups[group.PoolId] = group;
        }
        ClearFreeTemplatePools();
    }

    public void ClearFreeTemplatePools() => m_FreeTemplatePools.Clear();

    // ---- Spawning by table row, id, name, key ----

    /// <summary>The instance of an object-template row by id; null when the table has no such row (the table logs it).</summary>
    public PoolObj? Spawn(int id, Transform? parent = null)
    {
        var row = CurrTables?.Sys_ObjectTemplate?.Get(id);
        return row is null ? null : SpawnByRow(row, parent);
    }

    public PoolObj? SpawnByName(string name, Transform? parent = null)
    {
        var row = CurrTables?.Sys_ObjectTemplate?.GetByName(name);
        return row is null ? null : SpawnByRow(row, parent);
    }

    public PoolObj? SpawnByKey(SpawnKey key, Transform? parent = null) => SpawnByName(key.ToString(), parent);

    /// <summary>Loads the row's template now and spawns it; null (logged) when the asset is no template.</summary>
    public PoolObj? SpawnByRow(Sys_ObjectTemplateEntity row, Transform? parent = null)
    {
        var template = TemplateOf(CurrLoader.LoadMainAssetEntity(row.AssetPath), row.AssetPath, TemplateWord);
        return template is null ? null
            : SpawnFromTemplate(template, parent, row.PoolId, row.CullDespawned == 1, row.CullAbove, row.CullDelay, row.CullMaxPerPass);
    }

    public PoolObj? SpawnEffect(Sys_EffectIdEntity row, Transform? parent = null)
    {
        var template = TemplateOf(CurrLoader.LoadMainAssetEntity(row.Path), row.Path, "Effect");
        return template is null ? null
            : SpawnFromTemplate(template, parent, row.PoolId, row.CullDespawned == 1, row.CullAbove, row.CullDelay, row.CullMaxPerPass);
    }

    /// <summary>As <see cref="SpawnByRow"/> with the template loaded in the background; null when it is no template.</summary>
    public async ETTask<PoolObj?> SpawnAsync(Sys_ObjectTemplateEntity row, Transform? parent = null)
    {
        var entity = await Await(CurrLoader.LoadMainAssetAsync(row.AssetPath));
        var template = TemplateOf(entity, row.AssetPath, TemplateWord);
        return template is null ? null
            : SpawnFromTemplate(template, parent, row.PoolId, row.CullDespawned == 1, row.CullAbove, row.CullDelay, row.CullMaxPerPass);
    }

    public async ETTask<PoolObj?> SpawnAsyncByKey(SpawnKey key, Transform? parent = null)
    {
        var row = CurrTables?.Sys_ObjectTemplate?.GetByName(key.ToString());
        if (row is null) return null;
        return await SpawnAsync(row, parent);
    }

    /// <summary>Fire and forget: loads the effect's template in the background, then hands the instance (or null) to <paramref name="onComplete"/>.</summary>
    public void SpawnEffectAsync(Sys_EffectIdEntity row, Action<PoolObj?>? onComplete, Transform? parent = null)
    {
        // A template already loaded spawns at once, as the load below would finish at once, without its tasks.
        if (CurrLoader.TakePooled(row.Path) is { } loaded)
        {
            try { SpawnEffect(loaded, row, onComplete, parent); }
            catch (Exception e) { GameEntry.LogError(LogCategory.Framework, e.ToString()); }
            return;
        }
        RunSpawnEffect(row, onComplete, parent).Detach();
    }

    private async ETVoid RunSpawnEffect(Sys_EffectIdEntity row, Action<PoolObj?>? onComplete, Transform? parent)
    {
        SpawnEffect(await Await(CurrLoader.LoadMainAssetAsync(row.Path)), row, onComplete, parent);
    }

    private void SpawnEffect(ResourceEntity? entity, Sys_EffectIdEntity row, Action<PoolObj?>? onComplete, Transform? parent)
    {
        var template = TemplateOf(entity, row.Path, TemplateWord);
        var obj = template is null ? null
            : SpawnFromTemplate(template, parent, row.PoolId, row.CullDespawned == 1, row.CullAbove, row.CullDelay, row.CullMaxPerPass);
        onComplete?.Invoke(obj);
    }

    // Effect templates being loaded to be kept ready with the most asked for while they load, and those that could not
    // be had (asked for no more).
    private readonly Dictionary<string, int> m_EffectsLoading = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_EffectsMissing = new(StringComparer.Ordinal);
    private readonly List<PoolObj> m_Readied = new();

    /// <summary>Changes whenever pooled instances may have gone (an instance destroyed, the pools set up anew).</summary>
    public int Generation { get; private set; }

    /// <summary>Effect templates still loading to be kept ready.</summary>
    public int EffectsLoading => m_EffectsLoading.Count;

    /// <summary>
    /// Parks instances of an effect row until its template pool holds <paramref name="count"/> (the template loaded
    /// in the background when it is not yet): the first effects of a kind in a fight then build nothing. Asking
    /// again while enough are there does nothing; while the template loads, the most asked for is readied once it is in.
    /// </summary>
    public void KeepEffectReady(Sys_EffectIdEntity row, int count)
    {
        if (count <= 0 || m_EffectsMissing.Contains(row.Path)) return;
        if (m_EffectsLoading.TryGetValue(row.Path, out var asked))
        {
            if (count > asked) m_EffectsLoading[row.Path] = count;
            return;
        }
        if (CurrLoader.TakePooled(row.Path) is { } loaded)
        {
            KeepEffectReady(loaded, row, count);
            return;
        }
        m_EffectsLoading[row.Path] = count;
        LoadToKeepReady(row);
    }

    // Apart from the asks above: a callback capturing their parameters would be made at every ask, even those that
    // find enough kept.
    private void LoadToKeepReady(Sys_EffectIdEntity row) => CurrLoader.LoadMainAssetWithCallback(row.Path, entity =>
    {
        m_EffectsLoading.Remove(row.Path, out var most);
        KeepEffectReady(entity, row, most);
    });

    private void KeepEffectReady(ResourceEntity? entity, Sys_EffectIdEntity row, int count)
    {
        var template = TemplateOf(entity, row.Path, TemplateWord);
        if (template is null)
        {
            m_EffectsMissing.Add(row.Path);
            return;
        }
        if (!m_PoolGroups.TryGetValue(row.PoolId, out var group) || group.Pool is not { } spawnPool || !spawnPool) return;
        for (var i = ToSpawnFor(spawnPool, template, count); i > 0; i--)
            if (SpawnFromTemplate(template, null, row.PoolId, row.CullDespawned == 1, row.CullAbove, row.CullDelay, row.CullMaxPerPass) is { } obj) m_Readied.Add(obj);
        // All out before any goes back, so each is an instance of its own.
        foreach (var obj in m_Readied) Despawn(obj);
        m_Readied.Clear();
    }

    // How many to take out together for a template's pool to hold the count: the parked ones come out first, so new
    // ones are made only past them (none when it holds enough).
    private static int ToSpawnFor(SpawnPool pool, Transform template, int count)
    {
        if (pool.GetTemplatePool(template) is not { } tp) return count;
        return tp.TotalCount >= count ? 0 : count - (tp.TotalCount - tp.Despawned.Count);
    }

    /// <summary>
    /// Parks instances of an object-template row until its template pool holds <paramref name="count"/>, each new one
    /// made under <paramref name="parent"/> and handed to <paramref name="prepare"/> before it goes back: the first spawns
    /// of the row in a scene build nothing.
    /// </summary>
    public void KeepReady(int id, int count, Transform? parent = null, Action<PoolObj>? prepare = null)
    {
        if (count <= 0 || CurrTables?.Sys_ObjectTemplate?.Get(id, log: false) is not { } row) return;
        var template = TemplateOf(CurrLoader.LoadMainAssetEntity(row.AssetPath), row.AssetPath, TemplateWord);
        if (template is null || !m_PoolGroups.TryGetValue(row.PoolId, out var group) || group.Pool is not { } spawnPool || !spawnPool) return;
        for (var i = ToSpawnFor(spawnPool, template, count); i > 0; i--)
            if (SpawnFromTemplate(template, parent, row.PoolId, row.CullDespawned == 1, row.CullAbove, row.CullDelay, row.CullMaxPerPass) is { } obj)
            {
                prepare?.Invoke(obj);
                m_Readied.Add(obj);
            }
        // All out before any goes back, so each is an instance of its own.
        foreach (var obj in m_Readied) Despawn(obj);
        m_Readied.Clear();
    }

    /// <summary>An effect by asset path (pool group 1, culled at once, one per pass); <paramref name="onComplete"/> gets it or null, once.</summary>
    public void SpawnByPath(string assetPath, Transform? parent, Action<PoolObj?>? onComplete) =>
        CurrLoader.LoadMainAssetWithCallback(assetPath, entity =>
        {
            var template = TemplateOf(entity, assetPath, "Effect");
            onComplete?.Invoke(template is null ? null : SpawnFromTemplate(template, parent, 1, true, 0, 0, 1));
        });

    private Transform? TemplateOf(ResourceEntity? entity, string assetPath, string word)
    {
        var template = entity?.Target switch
        {
            Template t => t.Root,
            SceneObject o => o,
            _ => null,
        };
        if (template is null)
        {
            GameEntry.LogError(LogCategory.Resource, "找不到" + word + ", AssetFullName==" + assetPath);
            return null;
        }
        m_TemplateResources[template.InstanceId] = entity!;
        return template.Transform;
    }

    private static ETTask<ResourceEntity?> Await(LoadOperation<ResourceEntity> op)
    {
        var task = ETTask<ResourceEntity?>.Create();
        op.OnCompleted(o => task.SetResult(((LoadOperation<ResourceEntity>)o).Result));
        return task;
    }

    // ---- The core spawn and despawn ----

    private TemplatePool NewTemplatePool(SpawnPool spawnPool, Transform template, bool cullDespawned, int cullAbove, int cullDelay, int cullMaxPerPass)
    {
        TemplatePool tp;
        if (m_FreeTemplatePools.Count == 0)
        {
            tp = new TemplatePool(template);
            spawnPool.CreateTemplatePool(tp);
        }
        else
        {
            tp = m_FreeTemplatePools.Dequeue();
            var name = template.SceneObject.Name;
            if (tp.IsNameFree(name))
            {
                tp.template = template;
                tp.templateObject = template.SceneObject;
                tp.MapName(name, template);
            }
            spawnPool.AddTemplatePool(tp);
        }
        tp.OnTemplatePoolClear = cleared =>
        {
            spawnPool.RemoveTemplatePool(cleared);
            m_FreeTemplatePools.Enqueue(cleared);
        };
        tp.cullAbove = cullAbove;
        tp.cullDelay = cullDelay;
        tp.cullDespawned = cullDespawned;
        tp.cullMaxPerPass = cullMaxPerPass;
        return tp;
    }

    /// <summary>
    /// The spawn every form ends in: the template's pool in the group's spawn pool (made, or recycled from the free
    /// pools, with the cull settings given), an instance placed with the template's local transform under
    /// <paramref name="parent"/>, and its <see cref="PoolObj"/>. Null for a null template, at the pool's cap or while
    /// the group's spawn pool is gone (a scene group change); an
    /// unconfigured group id is a key-not-found error.
    /// </summary>
    public PoolObj? SpawnFromTemplate(Transform? template, Transform? parent, byte poolId, bool cullDespawned, int cullAbove, int cullDelay, int cullMaxPerPass)
    {
        if (template is null) return null;
        lock (s_spawnLock)
        {
            var spawnPool = m_PoolGroups[poolId].Pool ?? throw new InvalidOperationException($"Pool group {poolId} has no spawn pool.");
            // Between a scene group's unload and the next group's pools the old spawn pool is gone: what is asked
            // for then (drops still flying, a last hit's effect) is not made, rather than made into a dead pool.
            if (!spawnPool) return null;
            // A new template pool is made aside: its clear handler's closure would be allocated on every spawn here.
            var tp = spawnPool.GetTemplatePool(template) ?? NewTemplatePool(spawnPool, template, cullDespawned, cullAbove, cullDelay, cullMaxPerPass);

            var instance = spawnPool.Spawn(template, SpawnPool.DefaultPosition, Quaternion.Identity, null, out var isNew);
            if (instance is null) return null;
            m_InstanceMap[instance.SceneObject.InstanceId] = FindTemplatePool(spawnPool, template) ?? tp;
            if (parent is not null) instance.SetParent(parent, keepWorldPosition: true);
            instance.LocalPosition = template.LocalPosition;
            instance.LocalScale = template.LocalScale;
            instance.LocalEulerAngles = template.LocalEulerAngles;

            var obj = instance.SceneObject.GetOrAddComponent<PoolObj>();
            obj.Owner = this;
            obj.IsNew = isNew;
            if (!isNew) obj.OnReuse();
            obj.IsActive = true;
            obj.StartDelayedDespawn();
            return obj;
        }
    }

    private static TemplatePool? FindTemplatePool(SpawnPool pool, Transform template)
    {
        var list = pool.TemplatePoolList;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].template, template)) return list[i];
        return null;
    }

    /// <summary>Returns a spawned object to its template pool; an object not out of a pool (or despawned already) is ignored.</summary>
    public void Despawn(PoolObj? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        var owner = obj!.SceneObject;
        var id = owner.InstanceId;
        if (!m_InstanceMap.TryGetValue(id, out var tp) || !tp.spawnPool) return;
        m_InstanceMap.Remove(id);
        obj.OnRecycle();
        obj.MarkInactive();
        var instance = owner.Transform;
        instance.SetParent(tp.spawnPool!.Transform, keepWorldPosition: true);
        tp.DespawnInstance(instance, false);
    }

    public void DespawnTransform(Transform? t)
    {
        if (t is null) return;
        Despawn(t.SceneObject.GetComponent<PoolObj>());
    }

    /// <summary>Spawns <paramref name="count"/> instances of the template into pool group 1 and parks them all.</summary>
    public void Preload(Transform template, int count)
    {
        if (count <= 0) return;
        var made = new List<PoolObj>(count);
        for (var i = 0; i < count; i++)
            if (SpawnFromTemplate(template, null, 1, true, 0, 44, 0) is { } obj) made.Add(obj);
        foreach (var obj in made) Despawn(obj);
    }

    // ---- Plain recycling of engine objects ----

    public void PutObject(EngineObject? obj)
    {
        if (obj is null) return;
        if (!m_ObjectQueues.TryGetValue(obj.GetType(), out var queue)) m_ObjectQueues[obj.GetType()] = queue = new Queue<EngineObject>();
        queue.Enqueue(obj);
    }

    /// <summary>A live recycled <typeparamref name="T"/>, else a new instance of the template under the parent.</summary>
    public T? TakeObject<T>(T template, Transform? parent) where T : Component
    {
        if (m_ObjectQueues.TryGetValue(typeof(T), out var queue))
            while (queue.Count > 0)
                if (queue.Dequeue() is T live && live) return live;
        var copy = SceneObject.Instantiate(template.SceneObject, parent);
        return copy.GetComponent<T>();
    }

    public void Dispose() => m_PoolGroups.Clear();
}
