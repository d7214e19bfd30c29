using Engine.Assets.Bundles;
using Engine.Routines;
using Main;

namespace TamselFramework;

/// <summary>
/// Turns a bundle name into a loaded bundle: from the writable folder, else the shipped content, else a download;
/// flagged bundles are descrambled first. One load at a time; the result reaches onComplete from <see cref="OnUpdate"/>,
/// null when the bundle cannot be had.
/// </summary>
public sealed class AssetBundleLoaderRoutine
{
    private readonly ResourceLoaderManager m_Loader;
    private AssetBundleInfoEntity? m_Info;
    private AssetBundleCreateRequest? m_Request;
    private Routine? m_ShippedRead;
    private bool m_Failed;
    private Action<float>? m_OnProgress;
    private Action<AssetBundle?>? m_OnComplete;

    internal AssetBundleLoaderRoutine(ResourceLoaderManager loader) => m_Loader = loader;

    public string CurrAssetBundleName { get; private set; } = "";
    public bool IsStopped { get; internal set; }
    public bool IsIdle => CurrAssetBundleName.Length == 0;

    internal void SetCallbacks(Action<float>? onProgress, Action<AssetBundle?>? onComplete)
    {
        m_OnProgress = onProgress;
        m_OnComplete = onComplete;
    }

    public void LoadAssetBundleAsync(string name)
    {
        CurrAssetBundleName = name;
        m_Info = FindRecord(name, includeShipped: true);
        var local = m_Loader.Versions.LocalAssetsManager;
        if (local.FileExists(name) && m_Loader.LocalCopyIsWhole(name, m_Info))
        {
            if (!m_Info.IsEncrypt)
            {
                m_Request = AssetBundle.LoadFromFileAsync(local.PathOf(name));
                return;
            }
            if (local.GetFileBuffer(name) is { } bytes)
            {
                LoadFromBytes(bytes);
                return;
            }
        }
        var shippedRecord = m_Loader.Versions.GetStreamingAssetBundleInfo(name);
        // The digest is taken on the reading thread: a bundle runs to hundreds of kilobytes.
        m_ShippedRead = m_Loader.Versions.StreamingAssetsManager.ReadFile(name, shipped => ResourceLoaderManager.DigestOf(shippedRecord, shipped), (shipped, digest) =>
        {
            m_ShippedRead = null;
            if (shipped is null) Missing(name);
            else if (!ResourceLoaderManager.Matches(shippedRecord, digest, out var actual)) Damaged(name, actual, shippedRecord!.MD5);
            else
            {
                m_Info = shippedRecord ?? m_Info;
                LoadFromBytes(shipped);
            }
        });
    }

    private void Missing(string name)
    {
        m_Loader.ReportMissingBundle(name);
        if (!FetchAgain(name)) m_Failed = true;
    }

    /// <summary>The shipped copy is not the built file: it is downloaded again where there is a content source, else the start-up stops.</summary>
    private void Damaged(string name, string actual, string expected)
    {
        if (FetchAgain(name))
        {
            ContentLog.Error(ContentLog.Resource, $"The shipped bundle {name} is damaged (MD5 {actual}, {ConstDefine.VersionFileName} says {expected}); it is downloaded again.");
            return;
        }
        m_Loader.ReportDamagedBundle(name, actual, expected);
        m_Failed = true;
    }

    /// <summary>Asks the downloader for the bundle; false when it cannot (no content source lists it).</summary>
    private bool FetchAgain(string name)
    {
        var downloader = m_Loader.Downloader;
        // A refused download would leave this routine waiting and hold back the whole bundle queue.
        return downloader is not null && downloader.DownloadSingle(name,
            m_OnProgress is null ? null : p => m_OnProgress?.Invoke(p),
            ok =>
            {
                if (CurrAssetBundleName != name) return; // the routine was reset or moved on meanwhile
                var bytes = ok ? m_Loader.Versions.LocalAssetsManager.GetFileBuffer(name) : null;
                var record = m_Loader.Versions.GetAssetBundleInfo(name);
                if (bytes is null) m_Failed = true;
                else if (!ResourceLoaderManager.Matches(record, bytes, out var actual))
                {
                    m_Loader.ReportDamagedBundle(name, actual, record!.MD5);
                    m_Failed = true;
                }
                else LoadFromBytes(bytes);
            });
    }

    private void LoadFromBytes(byte[] bytes)
    {
        if (m_Info!.IsEncrypt && !m_Loader.Descramble(bytes, CurrAssetBundleName))
        {
            m_Failed = true;
            return;
        }
        m_Request = AssetBundle.LoadFromMemoryAsync(bytes);
    }

    /// <summary>The synchronous load; null (with the reason logged) when the bundle is found nowhere or is damaged.</summary>
    public AssetBundle? LoadAssetBundle(string name)
    {
        CurrAssetBundleName = name;
        var info = FindRecord(name, includeShipped: true);
        var local = m_Loader.Versions.LocalAssetsManager;
        AssetBundle? bundle;
        if (local.FileExists(name) && m_Loader.LocalCopyIsWhole(name, info) && !info.IsEncrypt)
        {
            bundle = AssetBundle.LoadFromFile(local.PathOf(name));
        }
        else if (local.FileExists(name) && local.GetFileBuffer(name) is { } bytes)
        {
            bundle = !info.IsEncrypt || m_Loader.Descramble(bytes, name) ? AssetBundle.LoadFromMemory(bytes) : null;
        }
        else
        {
            // The shipped copy is read whole: its digest is checked before it is opened (and descrambled when flagged).
            var shipped = m_Loader.Versions.StreamingAssetsManager;
            var record = m_Loader.Versions.GetStreamingAssetBundleInfo(name) ?? info;
            var path = RelativePath.IsSafe(name) ? shipped.PathOf(name) : null;
            var raw = path is null ? null : IOUtil.GetFileBuffer(path);
            if (raw is null)
            {
                bundle = null;
                m_Loader.ReportMissingBundle(name);
            }
            else if (!ResourceLoaderManager.Matches(record, raw, out var actual))
            {
                bundle = null;
                m_Loader.ReportDamagedBundle(name, actual, record.MD5);
            }
            else bundle = !record.IsEncrypt || m_Loader.Descramble(raw, name) ? AssetBundle.LoadFromMemory(raw) : null;
        }
        Reset();
        return bundle;
    }

    private AssetBundleInfoEntity FindRecord(string name, bool includeShipped)
    {
        var versions = m_Loader.Versions;
        var info = versions.GetAssetBundleInfo(name) ?? (includeShipped ? versions.GetStreamingAssetBundleInfo(name) : null);
        if (info is not null) return info;
        Engine.Logging.EngineLog.Warning($"Bundle {name} has no version record; it is read as not scrambled.");
        return new AssetBundleInfoEntity { AssetBundleName = name };
    }

    /// <summary>Per-frame check; completes at most once.</summary>
    public void OnUpdate()
    {
        if (m_Failed)
        {
            m_Failed = false;
            ContentLog.Error(ContentLog.Resource, $"资源包=>{CurrAssetBundleName} 加载失败");
            CompleteWithBundle(null);
            return;
        }
        if (m_Request is null) return;
        if (IsStopped) { Reset(); return; }
        if (!m_Request.IsDone) return;
        var bundle = m_Request.AssetBundle;
        if (bundle is null) ContentLog.Error(ContentLog.Resource, $"资源包=>{m_Info?.AssetBundleName ?? CurrAssetBundleName} 加载失败");
        CompleteWithBundle(bundle);
    }

    public void CompleteWithBundle(AssetBundle? bundle)
    {
        var done = m_OnComplete;
        Reset();
        done?.Invoke(bundle);
    }

    public void Reset()
    {
        m_Request?.Cancel();
        m_Request = null;
        m_ShippedRead?.Stop();
        m_ShippedRead = null;
        m_Failed = false;
        IsStopped = false;
        CurrAssetBundleName = "";
        m_Info = null;
    }
}
