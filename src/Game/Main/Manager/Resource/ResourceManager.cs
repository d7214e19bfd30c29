using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using TamselFramework;

namespace Main;

/// <summary>
/// The check-version controller: the shipped, local and content-server bundle lists with their versions, the
/// start-up reconciliation of the shipped and local lists, and record look-ups for the bundle loader.
/// </summary>
public sealed partial class ResourceManager : ICheckVersionController
{
    public const string LocalResourceFolderName = "game";
    public const string ZipFileNameFormat = "game_{0}_{1}.zip";
    /// <summary>Added to the name of a local version list that could not be read when it is set aside.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private string? m_StreamingAssetsVersion;
    private Dictionary<string, AssetBundleInfoEntity> m_StreamingAssetsVersionDic = new(StringComparer.Ordinal);
    private bool m_IsExistsStreamingAssetsBundleInfo;
    private string? m_LocalAssetsVersion;
    private Dictionary<string, AssetBundleInfoEntity>? m_LocalAssetsVersionDic;
    private readonly Dictionary<string, AssetBundleInfoEntity> m_CDNVersionDic = new(StringComparer.Ordinal);

    public StreamingAssetsManager StreamingAssetsManager { get; private set; } = null!;
    public LocalAssetsManager LocalAssetsManager { get; private set; } = null!;
    public string LocalFilePath { get; private set; } = "";
    public string StreamingAssetsPath { get; private set; } = "";

    /// <summary>Analytics events (name, properties); the analytics layer sets it.</summary>
    public Action<string, IReadOnlyDictionary<string, object?>?>? TrackEvent { get; set; }

    public string? StreamingAssetsVersion => m_StreamingAssetsVersion;
    public string? LocalAssetsVersion => m_LocalAssetsVersion;
    public bool IsExistsStreamingAssetsBundleInfo => m_IsExistsStreamingAssetsBundleInfo;
    public IReadOnlyDictionary<string, AssetBundleInfoEntity>? LocalAssetsVersionDic => m_LocalAssetsVersionDic;
    public IReadOnlyDictionary<string, AssetBundleInfoEntity> StreamingAssetsVersionDic => m_StreamingAssetsVersionDic;

    /// <summary>The persistent data folder and the shipped content folder of the running app.</summary>
    public void Init() => Init(Application.PersistentDataPath, Application.ContentPath);

    public void Init(string localFolder, string shippedFolder)
    {
        LocalFilePath = localFolder;
        StreamingAssetsPath = shippedFolder;
        LocalAssetsManager = new LocalAssetsManager(localFolder);
        StreamingAssetsManager = new StreamingAssetsManager(shippedFolder);
    }

    // ---- Look-ups ----

    public AssetBundleInfoEntity? GetAssetBundleInfo(string name) =>
        m_LocalAssetsVersionDic is not null && m_LocalAssetsVersionDic.TryGetValue(name, out var e) ? e : null;

    public AssetBundleInfoEntity? GetStreamingAssetBundleInfo(string name) => m_StreamingAssetsVersionDic.GetValueOrDefault(name);

    public AssetBundleInfoEntity? GetCdnAssetBundleInfo(string name) => m_CDNVersionDic.GetValueOrDefault(name);

    /// <summary>Records a bundle in the local list (created when there is none) and saves the whole list.</summary>
    public void SetLocalAssetBundleInfo(AssetBundleInfoEntity record)
    {
        m_LocalAssetsVersionDic ??= new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(record.AssetBundleName)) return;
        m_LocalAssetsVersionDic[record.AssetBundleName] = record;
        LocalAssetsManager.SaveVersionFile(m_LocalAssetsVersionDic);
    }

    public static string LocalResourceDir => Application.PersistentDataPath + "/" + LocalResourceFolderName;
    public static bool HasLocalResourceDir => Directory.Exists(LocalResourceDir);

    // ---- Formats ----

    public static Dictionary<string, AssetBundleInfoEntity> GetAssetBundleVersionList(byte[] bytes, out string? version) =>
        VersionFile.Read(bytes, out version);

    public static string GetCdnVersion(byte[] bytes)
    {
        var v = VersionFile.ReadVersionNumber(bytes);
        ContentLog.Info("GetCdnVersion cdn资源包版本=>" + v);
        return v;
    }

    /// <summary>
    /// Compares <paramref name="localAssetsVersion"/> with the reference <paramref name="cdnVersion"/> part by part as
    /// unsigned numbers ("1.0" equals "1.00"); a part that is not a number counts as 0 and is logged.
    /// </summary>
    public static VersionCheckResult CompareVersion(string? cdnVersion, string? localAssetsVersion)
    {
        if (string.IsNullOrEmpty(cdnVersion) || string.IsNullOrEmpty(localAssetsVersion)) return VersionCheckResult.Empty;
        if (string.Equals(cdnVersion, localAssetsVersion, StringComparison.OrdinalIgnoreCase)) return VersionCheckResult.Success;
        var a = Parts(cdnVersion, "uint.TryParse失败, cdnVersion >>{0}, cdnVersionNumStr[{1}] => {2}");
        var b = Parts(localAssetsVersion, "uint.TryParse失败, localAssetsVersion >>{0}, localVersionNumStr[{1}] => {2}");
        if (a.Length != b.Length) return VersionCheckResult.Error;
        for (var i = 0; i < a.Length; i++)
        {
            if (b[i] < a[i]) return VersionCheckResult.Low;
            if (b[i] > a[i]) return VersionCheckResult.High;
        }
        return VersionCheckResult.Success;

        static uint[] Parts(string text, string errorFormat)
        {
            var pieces = text.Split('.');
            var nums = new uint[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
                if (!uint.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out nums[i]))
                    ContentLog.Error(ContentLog.Resource, string.Format(CultureInfo.InvariantCulture, errorFormat, text, i, pieces[i]));
            return nums;
        }
    }

    // ---- Start-up reconciliation ----

    /// <summary>
    /// Reads the shipped version file, loads the local list or creates it from the shipped one, and clears the local
    /// bundle cache when it is older than the shipped content or shaped differently. Fails (with a message naming
    /// the file) when the shipped or the local version file cannot be read.
    /// </summary>
    public LoadOperation LoadLocalVersionAndAssetFile()
    {
        var op = new LoadOperation();
        EngineRuntime.Current.Routines.Start(StreamingAssetsManager.RoutineHost, Reconcile(op));
        return op;
    }

    private IEnumerator Reconcile(LoadOperation op)
    {
        var shipped = LoadStreamingAssetVersionFileAsync();
        while (!shipped.IsDone) yield return null;
        if (!shipped.Succeeded) { op.Fail(shipped.Error!); yield break; }

        var exists = LocalAssetsManager.LocalVersionFileExists;
        ContentLog.Info($"是否有初始本地版本信息==>>{exists}");
        var local = LoadLocalVersonFileAsync(exists);
        if (!local.Succeeded)
        {
            if (!m_LocalListUnwritable) SetAsideUnreadableLocalList();
            op.Fail(local.Error!);
            yield break;
        }

        CheckVersionAndClearCache();
        TrackEvent?.Invoke("CheckUpdate_LoadLocalVerioniFile", new Dictionary<string, object?>
        {
            ["local_version_file_exist"] = exists,
            ["local_version"] = m_LocalAssetsVersion,
        });
        op.Complete();
    }

    /// <summary>
    /// An unreadable local list would stop every later start at the same place. It is moved aside (kept for a look)
    /// together with the cache it described, so the next start builds the local list again from the shipped one;
    /// this run asks the player to restart.
    /// </summary>
    private void SetAsideUnreadableLocalList()
    {
        var path = LocalAssetsManager.LocalVersionFilePath;
        try
        {
            if (File.Exists(path)) File.Move(path, path + UnreadableSuffix, overwrite: true);
            ClearLocalCache();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error(ContentLog.Resource, $"the unreadable local version list could not be set aside: {e.Message}");
        }
        m_LocalAssetsVersionDic = null;
        MainEntry.SysDataMgr.DispatchNoParam(CheckVersionEvent.RestartToFix);
    }

    /// <summary>
    /// The reconciliation as the CheckVersion procedure awaits it: the task completes when it is done and fails with the
    /// reason (naming the unreadable file) when it could not be done.
    /// </summary>
    ETTask ICheckVersionController.LoadLocalVersionAndAssetFile()
    {
        var task = ETTask.Create();
        LoadLocalVersionAndAssetFile().OnCompleted(op =>
        {
            if (op.Succeeded) task.SetResult();
            else task.SetException(new InvalidDataException(op.Error));
        });
        return task;
    }

    /// <summary>Reads the shipped "VersionFile.bytes"; completes on the first frame after the bytes were handled.</summary>
    public LoadOperation LoadStreamingAssetVersionFileAsync()
    {
        var op = new LoadOperation();
        EngineRuntime.Current.Routines.Start(StreamingAssetsManager.RoutineHost, ReadShipped(op));
        return op;
    }

    private IEnumerator ReadShipped(LoadOperation op)
    {
        byte[]? bytes = null;
        var arrived = false;
        StreamingAssetsManager.ReadFile(ConstDefine.VersionFileName, b => { bytes = b; arrived = true; });
        while (!arrived) yield return null;
        ContentLog.Info($"buffer == null {bytes is null}");
        m_IsExistsStreamingAssetsBundleInfo = bytes is not null;
        string? error = null;
        if (bytes is not null)
        {
            try
            {
                m_StreamingAssetsVersionDic = GetAssetBundleVersionList(bytes, out m_StreamingAssetsVersion);
                ContentLog.Info("读取只读区的资源包成功=>ReadStreamingAssetsBundle=>onComplete()");
            }
            catch (ContentFileException e)
            {
                // The shipped copy cannot be fetched again: named whole, so the player knows which file to replace.
                error = $"the shipped {e.Message} (the file {Path.GetFullPath(StreamingAssetsManager.PathOf(ConstDefine.VersionFileName))})";
                ContentLog.Error(ContentLog.Resource, error);
            }
        }
        yield return null;
        if (error is null) op.Complete(); else op.Fail(error);
    }

    /// <summary>Loads the local list when it exists, else creates it from the shipped one when that was read. Completes at once.</summary>
    public LoadOperation LoadLocalVersonFileAsync(bool localVersionFileExist)
    {
        var op = new LoadOperation();
        try
        {
            if (localVersionFileExist)
            {
                m_LocalAssetsVersionDic = LocalAssetsManager.LoadVersionFile(out var version);
                m_LocalAssetsVersion = version;
            }
            else if (m_IsExistsStreamingAssetsBundleInfo)
            {
                InitVersionFileFormStreamingAssetsToLocal();
            }
            op.Complete();
        }
        catch (ContentFileException e)
        {
            op.Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only data folder: a restart repairs nothing, so the start-up stops and says where.
            var why = $"The game cannot write its files to {LocalAssetsManager.LocalFolder}: {e.Message}";
            StartupStop.Stop(why);
            m_LocalListUnwritable = true;
            op.Fail(why);
        }
        return op;
    }

    private bool m_LocalListUnwritable;

    public void InitVersionFileFormStreamingAssetsToLocal()
    {
        ContentLog.Info("将只读区版本文件初始化到可写区=>InitVersionFileFormStreamingAssetsToLocal()");
        var local = new Dictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        foreach (var (name, record) in m_StreamingAssetsVersionDic) local[name] = record.Copy();
        m_LocalAssetsVersionDic = local;
        LocalAssetsManager.SaveVersionFile(local);
        m_LocalAssetsVersion = m_StreamingAssetsVersion;
        LocalAssetsManager.SetResourceVersion(m_StreamingAssetsVersion);
    }

    /// <summary>
    /// When the local version is older than the shipped one (Low) or shaped differently (Error): deletes the local
    /// bundle folder, the local "AssetInfo.bytes" and the local version file, then starts the local list again from
    /// the shipped one, so the rest of this run no longer names deleted bundles.
    /// </summary>
    public VersionCheckResult CheckVersionAndClearCache()
    {
        var r = CompareVersion(m_StreamingAssetsVersion, m_LocalAssetsVersion);
        if (r is not (VersionCheckResult.Low or VersionCheckResult.Error)) return r;
        ClearLocalCache();
        IOUtil.DeleteFile(LocalAssetsManager.LocalVersionFilePath);
        if (m_IsExistsStreamingAssetsBundleInfo) InitVersionFileFormStreamingAssetsToLocal();
        else m_LocalAssetsVersionDic = null;
        return r;
    }

    /// <summary>Deletes the writable folder's bundles ("game") and its "AssetInfo.bytes".</summary>
    private void ClearLocalCache()
    {
        var dir = LocalFilePath + "/" + LocalResourceFolderName;
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        IOUtil.DeleteFile(LocalFilePath + "/" + ConstDefine.AssetInfoFileName);
    }
}
