using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Timing;
using Main;

namespace TamselFramework;

/// <summary>
/// The one entry point for loading bundles and assets. Reads the asset table from "AssetInfo.bytes", queues
/// asynchronous bundle loads and asset loads (one of each in progress at a time, in request order), drives the
/// running routines once per frame and hands what it loaded to the pools. A load that fails completes with null.
/// </summary>
public sealed class ResourceLoaderManager
{
    /// <summary>Asset paths of scenes end with this.</summary>
    public const string SceneFileExtension = ".scene";

    private readonly Dictionary<string, AssetEntity> m_AssetInfoDic = new(StringComparer.Ordinal);
    private readonly LinkedList<AssetBundleLoaderRoutine> m_AssetBundleLoaderList = new();
    private readonly LinkedList<AssetLoaderRoutine> m_AssetLoaderList = new();
    private readonly SerialQueue m_BundleQueue = new();
    private readonly SerialQueue m_AssetQueue = new();
    private readonly Dictionary<string, float> m_SyncLoadGuard = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetBundleLoaderRoutine>> m_StoppedRoutines = new(StringComparer.Ordinal);

    public ResourceLoaderManager(PoolManager pool, ResourceManager versions)
    {
        Pool = pool;
        Versions = versions;
    }

    public PoolManager Pool { get; }
    public ResourceManager Versions { get; }

    /// <summary>Fetches a missing bundle; none means a missing bundle fails at once.</summary>
    public IBundleDownloader? Downloader { get; set; }

    /// <summary>Fetches "AssetInfo.bytes" from the content server when neither copy exists (bytes, or null on failure).</summary>
    public Action<Action<byte[]?>>? RemoteAssetInfo { get; set; }

    /// <summary>The key of scrambled bundles (the content settings' value).</summary>
    public byte[]? ScrambleKey { get; set; }

    /// <summary>Raised with the bundle name when a bundle is found neither in the writable folder nor in the shipped content.</summary>
    public event Action<string>? MissingAssetBundle;

    /// <summary>The common bus that hears "CommonEventDefine.MissingAssetbundle" of a missing bundle (the root's).</summary>
    public Func<Main.CommonEvent?> Events { get; set; } = static () => GameEntry.Event?.CommonEvent;

    public int AssetCount => m_AssetInfoDic.Count;

    /// <summary>Nothing to set up: bundles and assets load in the background already.</summary>
    public void Init() { }

    // ---- Asset table ----

    /// <summary>
    /// Fills the asset table from "AssetInfo.bytes": the writable folder first, then the shipped content, then the
    /// content server. Fails with a message when no source gives a readable file.
    /// </summary>
    public LoadOperation InitAssetInfo(Action? onComplete = null)
    {
        var op = new LoadOperation();
        if (onComplete is not null) op.OnCompleted(_ => onComplete());
        var local = Versions.LocalAssetsManager.GetFileBuffer(ConstDefine.AssetInfoFileName);
        if (local is not null)
        {
            ParseInto(local, op, "the writable folder's");
            return op;
        }
        Versions.StreamingAssetsManager.ReadFile(ConstDefine.AssetInfoFileName, shipped =>
        {
            if (shipped is not null) { ParseInto(shipped, op, "the shipped"); return; }
            var path = Path.GetFullPath(Versions.StreamingAssetsManager.PathOf(ConstDefine.AssetInfoFileName));
            if (RemoteAssetInfo is null)
            {
                Fail(op, $"{ConstDefine.AssetInfoFileName} is neither in the writable folder nor in the shipped content ({path} is missing)");
                return;
            }
            RemoteAssetInfo(remote =>
            {
                if (remote is null) Fail(op, $"{ConstDefine.AssetInfoFileName} could not be fetched from the content server ({path} is missing)");
                else ParseInto(remote, op, "the content server's");
            });
        });
        return op;
    }

    private void ParseInto(byte[] bytes, LoadOperation op, string source)
    {
        try { ParseAssetInfo(bytes); }
        catch (ContentFileException e)
        {
            Fail(op, $"{source} {e.Message}");
            return;
        }
        op.Complete();
    }

    private static void Fail(LoadOperation op, string error)
    {
        ContentLog.Error(ContentLog.Resource, error);
        op.Fail(error);
    }

    /// <summary>Reads a compressed asset dependency file into the table (not cleared first).</summary>
    public void ParseAssetInfo(byte[] bytes) => AssetInfoFile.Read(bytes, m_AssetInfoDic);

    /// <summary>The record of an asset path, or null (logged).</summary>
    public AssetEntity? GetAssetEntity(string assetFullName)
    {
        if (m_AssetInfoDic.TryGetValue(assetFullName, out var e)) return e;
        ContentLog.Error(ContentLog.Resource, $"资源不存在, assetFullName=>{assetFullName}");
        return null;
    }

    /// <summary>Whether the content holds an asset at the path (nothing is logged).</summary>
    public bool HasAsset(string assetFullName) => m_AssetInfoDic.ContainsKey(assetFullName);

    public static bool IsScenePath(string path) => path.EndsWith(SceneFileExtension, StringComparison.OrdinalIgnoreCase);

    // ---- Per frame ----

    /// <summary>Drives the running routines; each list completes at most one routine per frame.</summary>
    public void OnUpdate()
    {
        Drive(m_AssetBundleLoaderList, static r => r.OnUpdate());
        Drive(m_AssetLoaderList, static r => r.OnUpdate());
    }

    private int m_Completions;

    private void Drive<T>(LinkedList<T> list, Action<T> update)
    {
        var before = m_Completions;
        for (var node = list.First; node is not null;)
        {
            var next = node.Next;
            update(node.Value);
            // A routine that completed made room for the next queued one; that one starts being driven next frame.
            if (m_Completions != before) break;
            node = next;
        }
    }

    // ---- Bundles ----

    private readonly HashSet<string> m_Prefetched = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts loading a bundle ahead of the loads that will want it, when there is a copy to read (the writable
    /// folder's or the shipped one) and it was not asked for ahead before: those loads then find it loaded. A missing
    /// bundle is left to them, which report it.
    /// </summary>
    public void PrefetchBundle(string assetBundleName)
    {
        if (!m_Prefetched.Add(assetBundleName)) return;
        if (!Versions.LocalAssetsManager.FileExists(assetBundleName)
            && !(RelativePath.IsSafe(assetBundleName) && File.Exists(Versions.StreamingAssetsManager.PathOf(assetBundleName)))) return;
        LoadAssetBundleAsync(assetBundleName, null, null);
    }

    /// <summary><see cref="PrefetchBundle"/> for the bundle of an asset of the asset table; nothing for a path it does not list.</summary>
    public void PrefetchBundleOf(string assetFullName)
    {
        if (m_AssetInfoDic.TryGetValue(assetFullName, out var entity)) PrefetchBundle(entity.AssetBundleName);
    }

    /// <summary>Queued asynchronous bundle load; onComplete gets the bundle, or null when it cannot be loaded.</summary>
    public void LoadAssetBundleAsync(string assetBundleName, Action<float>? onProgress, Action<AssetBundle?>? onComplete)
    {
        m_BundleQueue.Enqueue(done =>
        {
            if (Pool.AssetBundlePool.Spawn(assetBundleName) is { } pooled)
            {
                done();
                onComplete?.Invoke(pooled.Target as AssetBundle);
                return;
            }
            var routine = new AssetBundleLoaderRoutine(this);
            var node = m_AssetBundleLoaderList.AddLast(routine);
            routine.SetCallbacks(onProgress, bundle =>
            {
                m_AssetBundleLoaderList.Remove(node);
                m_Completions++;
                var result = bundle is null ? null : RegisterBundle(assetBundleName, bundle);
                done();
                onComplete?.Invoke(result);
            });
            routine.LoadAssetBundleAsync(assetBundleName);
        });
    }

    /// <summary>Synchronous bundle load: the pooled bundle, else a load now; null when it cannot be loaded.</summary>
    public AssetBundle? LoadAssetBundle(string assetBundleName)
    {
        if (Pool.AssetBundlePool.Spawn(assetBundleName) is { } pooled) return pooled.Target as AssetBundle;
        // A queued load may have opened it already, a frame before its routine hands it over: opening it again
        // would be refused as a second copy.
        var bundle = OpenedByEngine(assetBundleName) ?? new AssetBundleLoaderRoutine(this).LoadAssetBundle(assetBundleName);
        if (bundle is null) return null;
        var registered = RegisterBundle(assetBundleName, bundle);
        // A queued load of the same bundle still running would be refused when it finishes: it gets this one.
        foreach (var running in m_AssetBundleLoaderList.Where(r => r.CurrAssetBundleName == assetBundleName).ToList())
            running.CompleteWithBundle(registered);
        return registered;
    }

    private static AssetBundle? OpenedByEngine(string name)
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    private AssetBundle RegisterBundle(string name, AssetBundle bundle)
    {
        if (Pool.AssetBundlePool.Spawn(name) is { Target: AssetBundle existing }) return existing;
        Pool.AssetBundlePool.Register(new ResourceEntity { ResourceName = name, IsAssetBundle = true, Target = bundle });
        return bundle;
    }

    // ---- Assets ----

    /// <summary>Queued asynchronous load of one asset from a loaded bundle; onComplete gets it, or null.</summary>
    public void LoadAssetAsync(string assetName, AssetBundle bundle, Action<float>? onProgress, Action<Asset?>? onComplete)
    {
        m_AssetQueue.Enqueue(done =>
        {
            var routine = new AssetLoaderRoutine();
            var node = m_AssetLoaderList.AddLast(routine);
            routine.SetCallbacks(onProgress, asset =>
            {
                m_AssetLoaderList.Remove(node);
                m_Completions++;
                done();
                onComplete?.Invoke(asset);
            });
            routine.LoadAssetAsync(assetName, bundle);
        });
    }

    public Asset? LoadAsset(string assetName, AssetBundle bundle) => bundle.LoadAsset(assetName);

    // ---- Main assets (by path in the asset table) ----

    public ResourceEntity? LoadMainAssetEntity(string assetFullName) =>
        TakePooled(assetFullName) ?? new MainAssetLoaderRoutine(this).Load(assetFullName);

    /// <summary>
    /// An asset already in the pool, taken as a loader would take it (sounds load their clip on every play, effects
    /// their template on every spawn); null when it must be loaded.
    /// </summary>
    public ResourceEntity? TakePooled(string assetFullName) =>
        m_AssetInfoDic.ContainsKey(assetFullName) && !IsScenePath(assetFullName) ? Pool.AssetPool.Spawn(assetFullName) : null;

    public T? LoadMainAsset<T>(string assetFullName) where T : class => LoadMainAssetEntity(assetFullName)?.Target as T;

    /// <summary>Asynchronous main-asset load; the operation's result is the asset, or null when it cannot be had.</summary>
    public LoadOperation<T> LoadMainAssetAsync<T>(string assetFullName, Action<float>? onUpdate = null) where T : class
    {
        var op = new LoadOperation<T>();
        new MainAssetLoaderRoutine(this).LoadAsync(assetFullName, e =>
        {
            if (e?.Target is null) { op.Complete(null); return; }
            op.Complete(e.Target as T ?? throw new InvalidCastException($"{assetFullName} is a {e.Target.GetType().Name}, not a {typeof(T).Name}"));
        }, onUpdate);
        return op;
    }

    public LoadOperation<ResourceEntity> LoadMainAssetAsync(string assetFullName, Action<float>? onUpdate = null)
    {
        var op = new LoadOperation<ResourceEntity>();
        new MainAssetLoaderRoutine(this).LoadAsync(assetFullName, op.Complete, onUpdate);
        return op;
    }

    public void LoadMainAssetWithCallback(string assetFullName, Action<ResourceEntity?>? onComplete, Action<float>? onUpdate = null) =>
        new MainAssetLoaderRoutine(this).LoadAsync(assetFullName, onComplete, onUpdate);

    internal ResourceEntity RegisterAsset(string path, Asset? asset)
    {
        var entity = new ResourceEntity { ResourceName = path, IsAssetBundle = false, Target = asset };
        Pool.AssetPool.Register(entity);
        return entity;
    }

    /// <summary>A repeated synchronous load of one path within 5 seconds gives nothing.</summary>
    internal bool TryEnterSyncGuard(string path)
    {
        var now = Time.TimeSinceStart;
        if (m_SyncLoadGuard.TryGetValue(path, out var until) && until > now) return false;
        m_SyncLoadGuard[path] = now + 5f;
        return true;
    }

    // ---- Stopped routines ----

    public void StopAssetBundleRoutines(string assetBundleName)
    {
        foreach (var r in m_AssetBundleLoaderList)
        {
            if (r.CurrAssetBundleName != assetBundleName) continue;
            r.IsStopped = true;
            if (!m_StoppedRoutines.TryGetValue(assetBundleName, out var list)) m_StoppedRoutines[assetBundleName] = list = new();
            list.Add(r);
        }
    }

    public void CompleteStoppedRoutines(string assetBundleName, AssetBundle bundle)
    {
        if (!m_StoppedRoutines.TryGetValue(assetBundleName, out var list)) return;
        foreach (var r in list) r.CompleteWithBundle(bundle);
        list.Clear();
    }

    // ---- Helpers for the routines ----

    internal void ReportMissingBundle(string name)
    {
        ContentLog.Error(ContentLog.Resource, "只读区&可写区，均没有该资源, 或许要去服务端下载==" + name);
        Events()?.DispatchNoParam(Main.CommonEventDefine.MissingAssetbundle);
        MissingAssetBundle?.Invoke(name);
    }

    // ---- Damaged bundles ----

    /// <summary>Whether <paramref name="bytes"/> are the file the record names (a record without a digest names none).</summary>
    internal static bool Matches(AssetBundleInfoEntity? info, ReadOnlySpan<byte> bytes, out string actual) =>
        Matches(info, DigestOf(info, bytes), out actual);

    /// <summary>The digest of a bundle's bytes its record checks them against (any thread); none when it checks none.</summary>
    internal static string? DigestOf(AssetBundleInfoEntity? info, ReadOnlySpan<byte> bytes) =>
        info is null || info.MD5.Length == 0 ? null : EncryptUtil.Md5(bytes);

    /// <summary>Whether a digest taken with <see cref="DigestOf"/> is the record's; <paramref name="actual"/> is it.</summary>
    internal static bool Matches(AssetBundleInfoEntity? info, string? digest, out string actual)
    {
        actual = "";
        if (info is null || info.MD5.Length == 0) return true;
        actual = digest ?? "";
        return string.Equals(actual, info.MD5, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Whether the writable folder's copy of a bundle is the one its record names. A damaged copy is deleted (it is
    /// only a cache), so the load takes the shipped copy or downloads the bundle again.
    /// </summary>
    internal bool LocalCopyIsWhole(string name, AssetBundleInfoEntity info)
    {
        if (info.MD5.Length == 0) return true;
        var path = Versions.LocalAssetsManager.PathOf(name);
        var actual = EncryptUtil.FileMd5(path);
        if (actual is null || string.Equals(actual, info.MD5, StringComparison.OrdinalIgnoreCase)) return true;
        ContentLog.Error(ContentLog.Resource, $"The cached bundle {path} is damaged (MD5 {actual}, the version list says {info.MD5}); it is deleted and read again.");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ContentLog.Error(ContentLog.Resource, $"The damaged bundle {path} cannot be deleted: {e.Message}"); }
        return false;
    }

    /// <summary>
    /// A shipped bundle that is not the file its version record names, and no copy to fetch again: the start-up stops
    /// with the file's name. Nothing runs on content that is not what was built.
    /// </summary>
    internal void ReportDamagedBundle(string name, string actual, string expected)
    {
        var path = Path.GetFullPath(Versions.StreamingAssetsManager.PathOf(name));
        ContentLog.Error(ContentLog.Resource, $"The bundle {path} is damaged: its MD5 is {actual}, {ConstDefine.VersionFileName} says {expected}.");
        StartupStop.Stop($"The game file {path} is damaged: it is not the file {ConstDefine.VersionFileName} lists. Install the game again (or copy the whole build again).", logged: true);
    }

    /// <summary>Descrambles a flagged bundle's bytes in place; false (logged) when no key is configured.</summary>
    internal bool Descramble(byte[] bytes, string name)
    {
        if (ScrambleKey is not { Length: > 0 } key)
        {
            ContentLog.Error(ContentLog.Resource, $"bundle {name} is scrambled but no scramble key is configured");
            return false;
        }
        BundleScrambler.Xor(bytes, key);
        return true;
    }
}

/// <summary>Runs queued work one item after another; an item calls its completion to let the next one start.</summary>
internal sealed class SerialQueue
{
    private readonly Queue<Action<Action>> m_Items = new();
    private bool m_Running;

    public void Enqueue(Action<Action> item)
    {
        m_Items.Enqueue(item);
        if (!m_Running) RunNext();
    }

    private void RunNext()
    {
        if (!m_Items.TryDequeue(out var item))
        {
            m_Running = false;
            return;
        }
        m_Running = true;
        var finished = false;
        item(() =>
        {
            if (finished) return;
            finished = true;
            RunNext();
        });
    }
}
