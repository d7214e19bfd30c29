using System.Collections;
using System.Globalization;
using System.IO.Compression;
using Engine;
using Engine.Storage;
using TamselFramework;

namespace Main;

/// <summary>
/// The content-server update of the check-version controller: read the content server's version files, then either
/// download and extract the whole content package or delete and download the changed bundles. Start-up does not run
/// it; an owner (the developer option of <see cref="ContentUpdateRunner"/>) does.
/// </summary>
public sealed partial class ResourceManager
{
    private string? m_CDNVersion;
    private BaseParams? m_DownloadParams;
    private DownloadManager? m_Downloads;

    public event Action? OnDownloadStart;
    public event Action<BaseParams>? OnDownloadProgress;
    public event Action? OnDownloadComplete;

    /// <summary>Runs when a content check ends.</summary>
    [OptionalSeam("a listener of the check's end; only the content-update run waits on it")]
    public Action? OnCheckComplete { get; set; }

    public string? CDNVersion => m_CDNVersion;
    public IReadOnlyDictionary<string, AssetBundleInfoEntity> CdnVersionDic => m_CDNVersionDic;

    /// <summary>The downloader of the update (the boot's unless set).</summary>
    public DownloadManager Downloads
    {
        get => m_Downloads ?? MainEntry.DownloadManager;
        set => m_Downloads = value;
    }

    private string SourceUrl => Downloads.SourceUrl;
    private SysDataMgr Hub => MainEntry.SysDataMgr;

    // ---- Content-server files ----

    /// <summary>Fetches one content-server file; <paramref name="onBytes"/> must use the bytes before it returns.</summary>
    public void GetCdnVerionFile(string url, Action<byte[]> onBytes, Action onFail)
    {
        HttpRoutine.Create().Get(url, args =>
        {
            ContentLog.Info(string.Format(CultureInfo.InvariantCulture, "GetCdnVerionFile \n{0}args.HasError >>{1}", url, args.HasError));
            if (args.HasError)
            {
                MainEntry.LogError(BootLogCategory.Resource, "{0}, response error >>{1}", url, args.Value);
                onFail();
                return;
            }
            ContentLog.Info(string.Format(CultureInfo.InvariantCulture, "GetCdnVerionFile {0}\nargs.Data.Length >>{1}\n{2}", url, args.Data?.Length ?? 0, args.Value));
            onBytes(args.Data ?? Array.Empty<byte>());
        });
    }

    /// <summary>Reads the content server's "VersionNumFile.bytes" into the content-server version; a failure keeps the old one.</summary>
    public void InitCDNVersionInfo(Action onDone)
    {
        var url = SourceUrl + "/" + ConstDefine.VersionNumFileName;
        ContentLog.Info("InitCDNVersionInfo url >>" + url);
        GetCdnVerionFile(url, bytes =>
        {
            try { m_CDNVersion = GetCdnVersion(bytes); }
            catch (ContentFileException e) { MainEntry.LogError(BootLogCategory.Resource, "InitCDNVersionInfo failHandler: " + e.Message); }
            onDone();
        }, () =>
        {
            MainEntry.LogError(BootLogCategory.Resource, "InitCDNVersionInfo failHandler");
            onDone();
        });
    }

    /// <summary>
    /// Reads the content server's "VersionFile.bytes" into the content-server list and version. When it cannot be had,
    /// a copy of the local list serves as the content-server list.
    /// </summary>
    public void InitCDNAssetBundleInfo(Action onDone)
    {
        var url = SourceUrl + "/" + ConstDefine.VersionFileName;
        ContentLog.Info("InitCDNAssetBundleInfo url >>" + url);
        GetCdnVerionFile(url, bytes =>
        {
            try
            {
                var list = GetAssetBundleVersionList(bytes, out var version);
                ReplaceCdnList(list);
                m_CDNVersion = version;
                ContentLog.Info("OnInitCDNAssetBundleInfo m_CDNVersion >>" + m_CDNVersion);
            }
            catch (ContentFileException e)
            {
                MainEntry.LogError(BootLogCategory.Resource, "OnInitCDNAssetBundleInfo failHandler: " + e.Message);
                UseLocalListAsCdnList();
            }
            onDone();
        }, () =>
        {
            UseLocalListAsCdnList();
            MainEntry.LogError(BootLogCategory.Resource, "OnInitCDNAssetBundleInfo failHandler");
            onDone();
        });
    }

    // A copy: the content-server list and the local list must not be one map that both sides change.
    private void UseLocalListAsCdnList() =>
        ReplaceCdnList(m_LocalAssetsVersionDic?.Values.Select(r => r.Copy()).ToDictionary(r => r.AssetBundleName, StringComparer.Ordinal)
                       ?? new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal));

    private void ReplaceCdnList(Dictionary<string, AssetBundleInfoEntity> list)
    {
        m_CDNVersionDic.Clear();
        foreach (var (name, record) in list) m_CDNVersionDic[name] = record;
    }

    public ETTask LoadCdnVersonNumFileAsync() => AwaitCallback(InitCDNVersionInfo);

    public ETTask LoadCdnVersonFileAsync() => AwaitCallback(InitCDNAssetBundleInfo);

    private ETTask AwaitCallback(Action<Action> operation)
    {
        var task = ETTask.Create();
        var done = false;
        operation(() => done = true);
        EngineRuntime.Current.Routines.Start(StreamingAssetsManager.RoutineHost, WaitThenComplete(() => done, task));
        return task;
    }

    private static IEnumerator WaitThenComplete(Func<bool> done, ETTask task)
    {
        while (!done()) yield return null;
        task.SetResult();
    }

    /// <summary>Only reports that the check is complete.</summary>
    public ETTask CheckAndUpdateAssetBundleInfo()
    {
        OnCheckComplete?.Invoke();
        var done = ETTask.Create();
        done.SetResult();
        return done;
    }

    // ---- Package or changed bundles ----

    /// <summary>"game_{channel}_{version with _ for .}.zip", lower-case.</summary>
    public string GetZipFileName()
    {
        var version = (m_CDNVersion ?? "").Replace(".", "_", StringComparison.Ordinal);
        var channel = MainEntry.SysDataMgr.CurrChannelConfig?.Channel ?? "";
        return string.Format(CultureInfo.InvariantCulture, ZipFileNameFormat, channel, version).ToLowerInvariant();
    }

    public string GetZipFilePath() => LocalFilePath + "/" + GetZipFileName();

    /// <summary>True when there is no local list, it is empty, or more than 100 of its records have no MD5.</summary>
    public bool IsLocalVersionListIncomplete()
    {
        if (m_LocalAssetsVersionDic is null || m_LocalAssetsVersionDic.Count == 0) return true;
        var missing = 0;
        foreach (var record in m_LocalAssetsVersionDic.Values)
            if (string.IsNullOrEmpty(record.MD5) && ++missing > 100) return true;
        return false;
    }

    /// <summary>The changed bundles when the writable folder holds a full local copy, otherwise the whole package.</summary>
    public void CheckAndDownload()
    {
        if (Directory.Exists(LocalFilePath + "/" + LocalResourceFolderName) && m_LocalAssetsVersionDic is { Count: > 0 } && !IsLocalVersionListIncomplete())
        {
            ContentLog.Info("可写区已经下载过完整的初始资源, 开始检查下载assetbundle");
            DownloadUpdatedBundles(OnCheckComplete);
        }
        else
        {
            ContentLog.Info("可写区没有版本信息, 没有下载过完整的初始资源, 开始下载初始资源");
            DownloadInitialPackage();
        }
    }

    /// <summary>Downloads the content package (a record of the content-server list) and extracts it into the writable folder.</summary>
    public void DownloadInitialPackage()
    {
        var name = GetZipFileName();
        TrackEvent?.Invoke("CheckUpdate_DownLoadZipFileStart", new Dictionary<string, object?> { ["zipFileFullName"] = name });
        if (m_CDNVersionDic.Count == 0)
        {
            MainEntry.LogError(BootLogCategory.Resource, "CDN资源列表为空");
            Hub.DispatchNoParam(CheckVersionEvent.RestartToFix);
            return;
        }
        OnDownloadStart?.Invoke();
        m_DownloadParams = MainEntry.ClassObjectPool.Dequeue<BaseParams>();
        m_DownloadParams.Reset();
        IOUtil.DeleteFile(GetZipFilePath());
        ContentLog.Info("下载初始资源, ==>>" + name);
        var started = Downloads.DownloadSingle(name, (_, downloaded, total) =>
        {
            if (m_DownloadParams is null) return;
            m_DownloadParams.ULong1 = downloaded >> 20;
            m_DownloadParams.ULong2 = total >> 20;
            OnDownloadProgress?.Invoke(m_DownloadParams);
        }, OnPackageDownloaded);
        if (!started)
        {
            // The package has no record on the content-server list: the update cannot go on.
            ReleaseDownloadParams();
            Hub.DispatchNoParam(CheckVersionEvent.RestartToFix);
            return;
        }
        Hub.Dispatch(CheckVersionEvent.DownloadSingleFileStart, string.Format(CultureInfo.InvariantCulture, "({0}/{1}) {2}", 0, 1, name));
    }

    private void OnPackageDownloaded(string name, bool ok)
    {
        if (!ok)
        {
            // The downloader has raised RestartToFix already; the update does not complete.
            MainEntry.LogError(BootLogCategory.Resource, "初始资源下载失败 " + name);
            ReleaseDownloadParams();
            return;
        }
        ContentLog.Info("下载完成！！");
        TrackEvent?.Invoke("CheckUpdate_DownLoadZipFileComplete", null);
        Hub.Dispatch(CheckVersionEvent.DownloadSingleFileStart, string.Format(CultureInfo.InvariantCulture, "({0}/{1}) {2}", 1, 1, name));
        var zipPath = GetZipFilePath();
        if (!File.Exists(zipPath))
        {
            MainEntry.LogError(BootLogCategory.Resource, "不存在 " + zipPath);
            OnUpdateDownloadComplete();
            return;
        }
        Hub.DispatchNoParam(CheckVersionEvent.DecompressStart);
        var folder = LocalFilePath;
        try
        {
            ExtractZip(zipPath, folder);
            // Only now that the files are in place may the local list claim them.
            var local = new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
            foreach (var (key, record) in m_CDNVersionDic)
                if (!string.IsNullOrEmpty(key) && record is not null) local[key] = record.Copy();
            m_LocalAssetsVersionDic = local;
            LocalAssetsManager.SaveVersionFile(local);
            TrackEvent?.Invoke("CheckUpdate_DecompressZipFile_Finish", new Dictionary<string, object?>
            {
                ["downloadZipFilePath"] = zipPath,
                ["zipExtractPath"] = folder,
            });
            Hub.DispatchNoParam(CheckVersionEvent.DecompressFinish);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            MainEntry.LogError(BootLogCategory.Resource, "解压初始资源失败 {0}: {1}", zipPath, e.Message);
            Hub.DispatchNoParam(CheckVersionEvent.RestartToFix);
            IOUtil.DeleteFile(zipPath);
            ReleaseDownloadParams();
            return;
        }
        IOUtil.DeleteFile(zipPath);
        OnUpdateDownloadComplete();
    }

    /// <summary>
    /// Extracts the package into <paramref name="folder"/>, replacing files of the same names; returns its entry count.
    /// An entry that would land outside the folder (a ".." or rooted name) refuses the whole archive before anything is
    /// written.
    /// </summary>
    public int ExtractZip(string zipPath, string folder)
    {
        using var archive = ZipFile.OpenRead(zipPath);
        var targets = new List<(ZipArchiveEntry Entry, string Path)>(archive.Entries.Count);
        foreach (var entry in archive.Entries)
        {
            var target = ZipEntryPath.Resolve(folder, entry.FullName)
                ?? throw new InvalidDataException($"the package entry \"{entry.FullName}\" would be written outside {folder}; the package is refused");
            targets.Add((entry, target));
        }
        foreach (var (entry, target) in targets)
        {
            var isFolder = entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
            Directory.CreateDirectory(isFolder ? target : Path.GetDirectoryName(target)!);
            if (isFolder) continue;
            // Each file replaces the old one in a rename, so a failed unpack leaves whole files, old or new.
            var temp = AtomicFile.TempPathFor(target);
            try
            {
                entry.ExtractToFile(temp);
                File.Move(temp, target, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
        return archive.Entries.Count;
    }

    /// <summary>The files to delete and to download for the changed-bundles update (the content package excluded).</summary>
    public static (List<string> Delete, List<string> Download) PlanUpdatedBundles(
        IReadOnlyDictionary<string, AssetBundleInfoEntity> local,
        IReadOnlyDictionary<string, AssetBundleInfoEntity> cdn,
        IReadOnlyDictionary<string, AssetBundleInfoEntity> shipped,
        string package,
        string localFolder,
        Func<string, bool> fileExists)
    {
        var delete = new List<string>();
        var changed = new List<string>();
        var download = new List<string>();
        foreach (var (name, record) in local)
        {
            if (name == package) continue;
            if (!cdn.TryGetValue(name, out var remote)) delete.Add(name);
            else if (!string.Equals(remote.MD5, record.MD5, StringComparison.OrdinalIgnoreCase)) changed.Add(name);
        }
        foreach (var name in changed)
        {
            if (name.ToLowerInvariant().Contains("/download/", StringComparison.Ordinal))
            {
                // An on-demand bundle already downloaded must not stay at its old content under the new version.
                if (fileExists(localFolder + "/" + name)) download.Add(name);
                continue;
            }
            if (shipped.TryGetValue(name, out var s) && string.Equals(s.MD5, cdn[name].MD5, StringComparison.OrdinalIgnoreCase)) delete.Add(name);
            else download.Add(name);
        }
        foreach (var name in cdn.Keys)
        {
            if (name == package) continue;
            var path = localFolder + "/" + name;
            var inLocal = local.ContainsKey(name);
            if (inLocal && fileExists(path)) continue;
            var text = inLocal ? path : name;
            if (text.ToLowerInvariant().Contains("/download/", StringComparison.Ordinal) && !download.Contains(name)) download.Add(name);
        }
        return (delete, download);
    }

    /// <summary>Deletes local bundles that are gone or whose shipped copy is current again, and downloads the changed ones.</summary>
    public void DownloadUpdatedBundles(Action? onDone)
    {
        if (m_CDNVersionDic.Count == 0)
        {
            MainEntry.LogError(BootLogCategory.Resource, "CDN资源列表为空");
            TrackEvent?.Invoke("CheckUpdate_Cdn_VersionFile_Empty", null);
            Hub.DispatchNoParam(CheckVersionEvent.RestartToFix);
            return;
        }
        m_DownloadParams = MainEntry.ClassObjectPool.Dequeue<BaseParams>();
        m_DownloadParams.Reset();
        m_LocalAssetsVersionDic ??= new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        var (delete, download) = PlanUpdatedBundles(m_LocalAssetsVersionDic, m_CDNVersionDic, m_StreamingAssetsVersionDic,
            GetZipFileName(), LocalFilePath, File.Exists);

        ContentLog.Info("删除旧资源=>" + JsonHelper.ToJson(delete));
        foreach (var name in delete) IOUtil.DeleteFile(LocalFilePath + "/" + name);

        if (download.Count == 0)
        {
            ReleaseDownloadParams();
            onDone?.Invoke();
            return;
        }
        OnDownloadStart?.Invoke();
        var json = JsonHelper.ToJson(download);
        TrackEvent?.Invoke("CheckUpdate_DownLoadAssetBundles", new Dictionary<string, object?> { ["assetbundle_download_list"] = json });
        ContentLog.Info("下载更新资源,文件数量==>" + download.Count + "==>" + json);
        Downloads.DownloadMulti(download, OnUpdateDownloadProgress, ok =>
        {
            if (ok) OnUpdateDownloadComplete();
            else
            {
                // A file failed for good (the downloader raised RestartToFix): the local version stays as it was.
                MainEntry.LogError(BootLogCategory.Resource, "检查更新下载失败, 本地版本不变");
                ReleaseDownloadParams();
            }
        });
    }

    public void OnUpdateDownloadProgress(int current, int total, ulong downloaded, ulong totalSize)
    {
        if (m_DownloadParams is null) return;
        m_DownloadParams.Int1 = current;
        m_DownloadParams.Int2 = total;
        m_DownloadParams.ULong1 = downloaded;
        m_DownloadParams.ULong2 = totalSize;
        OnDownloadProgress?.Invoke(m_DownloadParams);
    }

    /// <summary>The content-server version becomes the local version; then the check is complete.</summary>
    public void OnUpdateDownloadComplete()
    {
        m_LocalAssetsVersion = m_CDNVersion;
        LocalAssetsManager.SetResourceVersion(m_CDNVersion);
        OnDownloadComplete?.Invoke();
        ReleaseDownloadParams();
        ContentLog.Info("检查更新下载完毕 进入预加载流程");
        OnCheckComplete?.Invoke();
    }

    private void ReleaseDownloadParams()
    {
        if (m_DownloadParams is null) return;
        MainEntry.ClassObjectPool.Enqueue(m_DownloadParams);
        m_DownloadParams = null;
    }

    /// <summary>True when every local bundle (the package aside) is in the writable folder or current in the shipped content.</summary>
    public bool CheckLocalFilesAllExist()
    {
        if (m_LocalAssetsVersionDic is null || m_LocalAssetsVersionDic.Count == 0) return false;
        var package = GetZipFileName();
        foreach (var record in m_LocalAssetsVersionDic.Values)
        {
            if (record.AssetBundleName == package) continue;
            if (string.IsNullOrEmpty(record.AssetBundleName))
            {
                MainEntry.LogError(BootLogCategory.Resource, "{0} CheckLocalFilesAllExist path == null", record);
                IOUtil.DeleteFile(LocalFilePath + "/" + ConstDefine.VersionNumFileName);
                IOUtil.DeleteFile(LocalFilePath + "/" + ConstDefine.VersionFileName);
                return false;
            }
            if (File.Exists(LocalFilePath + "/" + record.AssetBundleName)) continue;
            var shippedFile = StreamingAssetsPath + "/" + record.AssetBundleName;
            if (!File.Exists(shippedFile)
                || !m_StreamingAssetsVersionDic.TryGetValue(record.AssetBundleName, out var shipped)
                || string.IsNullOrEmpty(shipped.MD5)
                || !string.Equals(shipped.MD5, record.MD5, StringComparison.OrdinalIgnoreCase))
                return false;
        }
        return true;
    }
}
