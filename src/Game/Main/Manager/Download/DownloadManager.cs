using Engine.Timing;
using TamselFramework;

namespace Main;

/// <summary>
/// Fetches asset bundles and the content package from the content server into the writable folder: single files
/// and lists of files, ticked once per frame by the boot component. Every file needs its record on the
/// content-server list (filled by the content-server update); a finished file is checked against that record.
/// </summary>
public sealed class DownloadManager : IBundleDownloader
{
    private readonly LinkedList<DownloadRoutine> m_DownloadSingleRoutineList = new();
    private readonly LinkedList<DownloadMulitRoutine> m_DownloadMulitRoutineList = new();
    private ResourceManager? m_Versions;
    private string? m_SourceUrl;

    /// <summary>More attempts a file gets after its first failed one.</summary>
    public int Retry { get; set; }

    /// <summary>Files of a list download that run at the same time.</summary>
    public int RoutineCount { get; set; } = 1;

    /// <summary>A file is flushed to storage once this many bytes were written since its last flush.</summary>
    public int FlushSize { get; set; }

    /// <summary>The version controller whose lists and writable folder the downloads use (the boot's unless set).</summary>
    public ResourceManager? Versions
    {
        get => m_Versions ?? (object?)MainEntry.ResourceManager as ResourceManager;
        set => m_Versions = value;
    }

    /// <summary>The content server's folder of this build's content (the channel record's unless set).</summary>
    public string SourceUrl
    {
        get => m_SourceUrl ?? MainEntry.SysDataMgr.CurrChannelConfig?.RealSourceUrl ?? "";
        set => m_SourceUrl = value;
    }

    internal string LocalFilePath => Versions?.LocalFilePath ?? "";
    internal SysDataMgr Hub => MainEntry.SysDataMgr;
    internal ClassObjectPool Pool => MainEntry.ClassObjectPool;

    public int SingleCount => m_DownloadSingleRoutineList.Count;
    public int MultiCount => m_DownloadMulitRoutineList.Count;

    /// <summary>Reads the retry count and flush size of the device grade, and the routine count of the High grade.</summary>
    public void Init()
    {
        var settings = MainEntry.ParamsSettings;
        Retry = settings.GetGradeParamData(ConstDefine.DownloadRetryKey, MainEntry.CurrDeviceGrade);
        RoutineCount = settings.GetGradeParamData(ConstDefine.DownloadRoutineCountKey, DeviceGrade.High);
        FlushSize = settings.GetGradeParamData(ConstDefine.DownloadFlushSizeKey, MainEntry.CurrDeviceGrade);
    }

    /// <summary>Ticks every single download, then every list download.</summary>
    public void OnUpdate() => OnUpdate(Time.UnscaledDeltaTime);

    public void OnUpdate(float unscaledDeltaTime)
    {
        for (var node = m_DownloadSingleRoutineList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.OnUpdate(unscaledDeltaTime);
            node = next;
        }
        for (var node = m_DownloadMulitRoutineList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.OnUpdate(unscaledDeltaTime);
            node = next;
        }
    }

    /// <summary>
    /// Downloads one file named on the content-server list. False, with an error log and no callback, when it is not
    /// on the list. <paramref name="onComplete"/> gets the name and whether the file is now in place.
    /// </summary>
    public bool DownloadSingle(string name, Action<string, ulong, ulong>? onProgress, Action<string, bool>? onComplete)
    {
        var record = Versions?.GetCdnAssetBundleInfo(name);
        if (record is null)
        {
            MainEntry.LogError(BootLogCategory.Resource, "资源包不在CDN里=>" + name);
            return false;
        }
        Start(name, routine => routine.BeginDownload(name, record, onProgress, Done));
        return true;

        void Done(string n, DownloadRoutine routine, bool ok) => Finish(routine, () => onComplete?.Invoke(n, ok));
    }

    /// <summary>Downloads a file without a record: no resume marker, no check, nothing added to the local list.</summary>
    public void DownloadSingleWithoutInfo(string name, Action<string, ulong, ulong>? onProgress, Action<string, bool>? onComplete) =>
        Start(name, routine => routine.BeginDownload(name, null, onProgress, (n, r, ok) => Finish(r, () => onComplete?.Invoke(n, ok))));

    /// <summary>Downloads a file with a record given by the caller; a file already current completes at once.</summary>
    public bool DownloadSingleWithInfo(string name, AssetBundleInfoEntity? record, Action<string, ulong, ulong>? onProgress, Action<string, bool>? onComplete)
    {
        if (record is null)
        {
            MainEntry.LogError(BootLogCategory.Resource, "无效资源包=>" + name);
            return false;
        }
        Start(name, routine => routine.BeginDownloadWithMd5Check(name, record, onProgress, (n, r, ok) => Finish(r, () => onComplete?.Invoke(n, ok))));
        return true;
    }

    /// <summary>Downloads a list of files, <see cref="RoutineCount"/> at a time; <paramref name="onComplete"/> tells whether all arrived.</summary>
    public void DownloadMulti(IReadOnlyList<string> names, Action<int, int, ulong, ulong>? onProgress, Action<bool>? onComplete)
    {
        var multi = Pool.Dequeue<DownloadMulitRoutine>();
        multi.Owner = this;
        var node = m_DownloadMulitRoutineList.AddLast(multi);
        multi.BeginDownloadMulti(names, onProgress, (m, ok) =>
        {
            if (node.List == m_DownloadMulitRoutineList) m_DownloadMulitRoutineList.Remove(node);
            m.Dispose();
            Pool.Enqueue(m);
            onComplete?.Invoke(ok);
        });
    }

    bool IBundleDownloader.DownloadSingle(string bundleName, Action<float>? onProgress, Action<bool> onDone) =>
        DownloadSingle(bundleName,
            onProgress is null ? null : (_, done, total) => onProgress(total == 0 ? 0f : (float)Math.Min(1.0, (double)done / total)),
            (_, ok) => onDone(ok));

    /// <summary>Forgets every single download and disposes every list download (application quit).</summary>
    public void Dispose()
    {
        foreach (var r in m_DownloadSingleRoutineList) r.Reset();
        foreach (var m in m_DownloadMulitRoutineList) m.Dispose();
        m_DownloadSingleRoutineList.Clear();
        m_DownloadMulitRoutineList.Clear();
    }

    internal DownloadRoutine TakeRoutine()
    {
        var routine = Pool.Dequeue<DownloadRoutine>();
        routine.Owner = this;
        return routine;
    }

    internal void GiveBack(DownloadRoutine routine)
    {
        routine.Reset();
        Pool.Enqueue(routine);
    }

    // The routine joins the list before it starts, so a file that completes at once leaves it again at once.
    private void Start(string name, Action<DownloadRoutine> begin)
    {
        var routine = TakeRoutine();
        m_DownloadSingleRoutineList.AddLast(routine);
        begin(routine);
    }

    private void Finish(DownloadRoutine routine, Action callback)
    {
        m_DownloadSingleRoutineList.Remove(routine);
        GiveBack(routine);
        callback();
    }
}
