/*
 * Runs one request per instance, with the fields holding that request's state. LoadAsync queues
 * the bundles on ResourceLoaderManager and counts their completions; the last one calls
 * OnBundlesLoaded, which queues the asset load, and Finish clears the state and reports. Load
 * walks the same steps in one call and returns its result directly.
 */
using Engine.Assets;
using Engine.Assets.Bundles;
using Main;

namespace TamselFramework;

/// <summary>
/// Loads an asset by its path in the asset table: its dependency bundles, then its own bundle, then the asset,
/// which goes into the asset pool. A scene path loads its bundles only (the result is null).
/// </summary>
public sealed class MainAssetLoaderRoutine
{
    private readonly ResourceLoaderManager m_Loader;
    private AssetEntity? m_CurrAssetEntity;
    /// <summary>
    /// Hears the progress of the asset's own bundle only; the dependency loads and the asset load
    /// are given no progress callback.
    /// </summary>
    private Action<float>? m_OnUpdate;
    private Action<ResourceEntity?>? m_OnComplete;
    private AssetBundle? m_MainAssetBundle;
    private readonly HashSet<string> m_DependsAssetBundleNames = new(StringComparer.Ordinal);

    internal MainAssetLoaderRoutine(ResourceLoaderManager loader) => m_Loader = loader;

    private PoolManager Pool => m_Loader.Pool;

    public void LoadAsync(string assetFullName, Action<ResourceEntity?>? onComplete, Action<float>? onUpdate = null)
    {
        m_CurrAssetEntity = m_Loader.GetAssetEntity(assetFullName);
        if (m_CurrAssetEntity is null)
        {
            Reset();
            onComplete?.Invoke(null);
            return;
        }
        m_OnComplete = onComplete;
        m_OnUpdate = onUpdate;
        var isScene = ResourceLoaderManager.IsScenePath(assetFullName);
        if (!isScene && Pool.AssetPool.Spawn(assetFullName) is { } pooled)
        {
            Finish(pooled);
            return;
        }

        var names = new List<string>();
        if (m_CurrAssetEntity.DependsAssetList is { } deps)
            foreach (var d in deps)
                if (m_DependsAssetBundleNames.Add(d.AssetBundleName)) names.Add(d.AssetBundleName);
        // The total is fixed before any load is queued, because a pooled bundle can call back
        // inside LoadAssetBundleAsync and a running count would reach zero too early. Dependencies
        // a, b, a give two names, so pending starts at 3 with the main bundle.
        var pending = names.Count + 1;
        void OneDone()
        {
            if (--pending == 0) OnBundlesLoaded(assetFullName, isScene);
        }
        // A dependency's result is ignored: one that fails still counts as done, and only a null
        // main bundle ends the load.
        foreach (var n in names) m_Loader.LoadAssetBundleAsync(n, null, _ => OneDone());
        m_Loader.LoadAssetBundleAsync(m_CurrAssetEntity.AssetBundleName, m_OnUpdate, b =>
        {
            m_MainAssetBundle = b;
            OneDone();
        });
    }

    private void OnBundlesLoaded(string path, bool isScene)
    {
        if (m_MainAssetBundle is null)
        {
            ContentLog.Error(ContentLog.Resource, "MainAssetBundle not exists " + path);
            Finish(null);
            return;
        }
        if (isScene)
        {
            Finish(null);
            return;
        }
        m_Loader.LoadAssetAsync(path, m_MainAssetBundle, null, asset =>
        {
            if (asset is null) { Finish(null); return; }
            // Another request may have pooled this path while the asset load waited in the queue;
            // its entity is then reused instead of registering a second one.
            Finish(Pool.AssetPool.Spawn(path) ?? m_Loader.RegisterAsset(path, asset));
        });
    }

    /// <summary>The synchronous load; the caller drops the routine afterwards.</summary>
    public ResourceEntity? Load(string assetFullName)
    {
        var entity = m_Loader.GetAssetEntity(assetFullName);
        if (entity is null) return null;
        var isScene = ResourceLoaderManager.IsScenePath(assetFullName);
        if (!isScene && Pool.AssetPool.Spawn(assetFullName) is { } pooled) return pooled;
        if (entity.DependsAssetList is { } deps)
            foreach (var d in deps)
                if (m_DependsAssetBundleNames.Add(d.AssetBundleName)) m_Loader.LoadAssetBundle(d.AssetBundleName);
        var main = m_Loader.LoadAssetBundle(entity.AssetBundleName) ?? FindLoadedByStem(entity.AssetBundleName);
        if (main is null)
        {
            ContentLog.Error(ContentLog.Resource, "MainAssetBundle not exists " + assetFullName);
            return null;
        }
        if (isScene) return null;
        // Reached only on a pool miss, after the bundles are loaded, so the guard's five seconds
        // never hold back an asset that is already pooled.
        if (!m_Loader.TryEnterSyncGuard(assetFullName)) return null;
        var asset = main.LoadAsset(assetFullName);
        return Pool.AssetPool.Spawn(assetFullName) ?? m_Loader.RegisterAsset(assetFullName, asset);
    }

    private static AssetBundle? FindLoadedByStem(string bundleName)
    {
        var want = Stem(bundleName);
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
            if (string.Equals(Stem(b.Name), want, StringComparison.Ordinal)) return b;
        return null;

        static string Stem(string n)
        {
            // Without a separator the search gives -1, so the name starts at 0. The dot is sought
            // from there, which ignores dots in folders: "a.b/ui.main.ab" gives "ui".
            var s = n.LastIndexOfAny(['/', '\\']) + 1;
            var dot = n.IndexOf('.', s);
            return dot < 0 ? n[s..] : n[s..dot];
        }
    }

    private void Finish(ResourceEntity? result)
    {
        // Taken before Reset, which clears the field; the callback then runs with the routine
        // already empty.
        var done = m_OnComplete;
        Reset();
        done?.Invoke(result);
    }

    public void Reset()
    {
        m_CurrAssetEntity = null;
        m_OnComplete = null;
        m_OnUpdate = null;
        m_MainAssetBundle = null;
        m_DependsAssetBundleNames.Clear();
    }
}
