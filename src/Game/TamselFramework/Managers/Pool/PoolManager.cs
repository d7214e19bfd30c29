using Engine.Logging;
using Engine.Timing;
using Main;

namespace TamselFramework;

/// <summary>
/// Owns the bundle and asset pools and the map from live scene-object instances to the asset each was made
/// from, and releases idle entries on their intervals while a map is ready. Bundles in
/// <see cref="LockedAssetBundle"/> are never released.
/// </summary>
public sealed class PoolManager
{
    // Pooled variables may be taken and given back from other threads: one lock around the class-object pool.
    private static readonly object s_varLock = new();

    /// <summary>A pooled variable box from the class-object pool (a new one when none is idle).</summary>
    public static T DequeueVarObject<T>() where T : class, new()
    {
        lock (s_varLock) return Main.MainEntry.ClassObjectPool.Dequeue<T>();
    }

    /// <summary>Gives a variable box back to the class-object pool.</summary>
    public static void EnqueueVarObject(object obj)
    {
        lock (s_varLock) Main.MainEntry.ClassObjectPool.Enqueue(obj);
    }

    private readonly Dictionary<int, ResourceEntity> m_InstanceResourceDic = new();
    private string[] m_LockedAssetBundle = Array.Empty<string>();
    private int m_LockedAssetBundleLength;

    public PoolManager()
    {
        SceneObjectPool = new SceneObjectPool(this);
        AssetBundlePool = new ResourcePool("AssetBundlePool", this);
        AssetPool = new ResourcePool("AssetPool", this);
    }

    /// <summary>Spawns and despawns every pooled scene object.</summary>
    public SceneObjectPool SceneObjectPool { get; }
    public ResourcePool AssetBundlePool { get; }
    public ResourcePool AssetPool { get; }

    public int ReleaseClassObjectInterval { get; private set; }
    public float ReleaseClassObjectTime { get; private set; }
    public int ReleaseAssetBundleInterval { get; private set; }
    public float ReleaseAssetBundleTime { get; private set; }
    public int ReleaseAssetInterval { get; private set; }
    public float ReleaseAssetTime { get; private set; }

    /// <summary>Seconds of the game clock; the engine's scaled time.</summary>
    public Func<float> Now { get; set; } = static () => Time.TimeSinceStart;

    /// <summary>Whether a map is ready; the timed release waits while it is not. The world sets it.</summary>
    public Func<bool> IsMapReady { get; set; } = [Main.StandIn] static () => false;

    /// <summary>Trims the plain-object pool to its resident counts; part of <see cref="ReleaseAll"/>.</summary>
    public Action? ReleaseClassObjects { get; set; }

    public IReadOnlyList<string> LockedAssetBundle => m_LockedAssetBundle;

    /// <summary>
    /// Reads the three intervals (seconds) through <paramref name="gradeParam"/> (the settings' grade parameter of
    /// the device grade), starts the clocks and takes the locked bundles as they are now.
    /// </summary>
    public void Init(Func<string, int> gradeParam, string[]? lockedAssetBundle)
    {
        ReleaseClassObjectInterval = gradeParam(ConstDefine.PoolReleaseClassObjectIntervalKey);
        ReleaseAssetBundleInterval = gradeParam(ConstDefine.PoolReleaseAssetBundleIntervalKey);
        ReleaseAssetInterval = gradeParam(ConstDefine.PoolReleaseAssetIntervalKey);
        var now = Now();
        ReleaseClassObjectTime = ReleaseAssetBundleTime = ReleaseAssetTime = now;
        m_LockedAssetBundle = lockedAssetBundle ?? Array.Empty<string>();
        m_LockedAssetBundleLength = m_LockedAssetBundle.Length;
    }

    /// <summary>
    /// How many objects of each pooled type the plain-object pool keeps when it is trimmed. The battle's bullets,
    /// skills and creatures live in the battle world's own pools, so they get no count here.
    /// </summary>
    public static void SetResideCounts(ClassObjectPool pool)
    {
        pool.SetResideCount<Main.HttpRoutine>(3);
        pool.SetResideCount<Dictionary<string, object?>>(3);
        pool.SetResideCount<AssetBundleLoaderRoutine>(10);
        pool.SetResideCount<AssetLoaderRoutine>(10);
        pool.SetResideCount<ResourceEntity>(255);
        pool.SetResideCount<MainAssetLoaderRoutine>(30);
    }

    /// <summary>Per-frame timed release of each pool, at most once per its interval, while a map is ready.</summary>
    public void OnUpdate()
    {
        if (!IsMapReady()) return;
        var now = Now();
        if (now > ReleaseAssetBundleTime + ReleaseAssetBundleInterval)
        {
            ReleaseAssetBundleTime = now;
            AssetBundlePool.Release();
            EngineLog.Info("释放AssetBundle池");
        }
        if (now > ReleaseAssetTime + ReleaseAssetInterval)
        {
            ReleaseAssetTime = now;
            AssetPool.Release();
            EngineLog.Info("释放Asset池");
        }
    }

    /// <summary>A live scene object was made from the entity's asset: one more reference.</summary>
    public void RegisterInstanceResource(int instanceId, ResourceEntity entity)
    {
        m_InstanceResourceDic[instanceId] = entity;
        entity.Spawn(true);
    }

    /// <summary>A scene object made from an asset went away: one reference less (never below 0). Unknown ids do nothing.</summary>
    public void ReleaseInstanceResource(int instanceId)
    {
        if (!m_InstanceResourceDic.Remove(instanceId, out var entity)) return;
        if (entity.ResourceName is not null) AssetPool.Unspawn(entity.ResourceName);
        entity.Unspawn(true);
    }

    public ResourceEntity? GetInstanceResource(int instanceId) => m_InstanceResourceDic.GetValueOrDefault(instanceId);

    /// <summary>Whether the bundle is locked; bundle names are paths, compared letter by letter whatever the case and the player's language.</summary>
    public bool IsLockedAssetBundle(string name)
    {
        for (var i = 0; i < m_LockedAssetBundleLength; i++)
            if (string.Equals(m_LockedAssetBundle[i], name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void ReleaseResourcePools()
    {
        AssetBundlePool.Release();
        AssetPool.Release();
    }

    public void ReleaseAll()
    {
        ReleaseResourcePools();
        ReleaseClassObjects?.Invoke();
    }
}
