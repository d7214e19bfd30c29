using System.Globalization;

namespace Main;

/// <summary>
/// Downloads a list of files with a fixed number of <see cref="DownloadRoutine"/>s at a time: each routine takes the
/// next queued name when its file is done. Completes once every file has finished, telling whether all succeeded.
/// Pooled and reused.
/// </summary>
public sealed class DownloadMulitRoutine
{
    private readonly LinkedList<DownloadRoutine> m_DownloadRoutineList = new();
    private readonly LinkedList<string> m_NeedDownloadList = new();
    private readonly Dictionary<string, ulong> m_DownloadsDic = new(StringComparer.Ordinal);
    private Action<int, int, ulong, ulong>? m_OnProgress;
    private Action<DownloadMulitRoutine, bool>? m_OnComplete;
    private int m_FailedCount;

    internal DownloadManager Owner { get; set; } = null!;

    public int TotalCount { get; private set; }
    public int CompleteCount { get; private set; }
    public int FailedCount => m_FailedCount;
    public ulong TotalSize { get; private set; }
    public ulong DownloadSize { get; private set; }

    /// <summary>Routines downloading now.</summary>
    public int RunningCount => m_DownloadRoutineList.Count;

    /// <summary>
    /// Starts the list. Names without a record on the content-server list are skipped with an error log and do not
    /// count. With nothing to download, <paramref name="onComplete"/> runs at once (with success).
    /// </summary>
    public void BeginDownloadMulti(IReadOnlyList<string> names, Action<int, int, ulong, ulong>? onProgress, Action<DownloadMulitRoutine, bool>? onComplete)
    {
        m_OnProgress = onProgress;
        m_OnComplete = onComplete;
        m_NeedDownloadList.Clear();
        m_DownloadsDic.Clear();
        TotalCount = CompleteCount = m_FailedCount = 0;
        TotalSize = DownloadSize = 0;
        if (names.Count == 0)
        {
            onComplete?.Invoke(this, true);
            return;
        }
        var versions = Owner.Versions;
        foreach (var name in names)
        {
            var record = versions?.GetCdnAssetBundleInfo(name);
            if (record is null || m_DownloadsDic.ContainsKey(name))
            {
                if (record is null) MainEntry.LogError(BootLogCategory.Resource, "无效资源包=>" + name);
                continue;
            }
            TotalSize += record.Size;
            TotalCount++;
            m_NeedDownloadList.AddLast(name);
            m_DownloadsDic[name] = 0;
        }
        if (TotalCount == 0)
        {
            onComplete?.Invoke(this, true);
            return;
        }
        var start = Math.Min(Math.Max(1, Owner.RoutineCount), TotalCount);
        for (var i = 0; i < start; i++)
        {
            var routine = Owner.TakeRoutine();
            m_DownloadRoutineList.AddLast(routine);
            StartNext(routine);
        }
    }

    private void StartNext(DownloadRoutine routine)
    {
        var name = m_NeedDownloadList.First!.Value;
        m_NeedDownloadList.RemoveFirst();
        routine.BeginDownload(name, Owner.Versions?.GetCdnAssetBundleInfo(name), OnDownloadProgress, OnDownloadComplete);
    }

    private void OnDownloadProgress(string name, ulong downloaded, ulong total)
    {
        m_DownloadsDic[name] = downloaded;
        ulong sum = 0;
        foreach (var v in m_DownloadsDic.Values) sum += v;
        DownloadSize = Math.Min(TotalSize, sum);
        m_OnProgress?.Invoke(CompleteCount, TotalCount, DownloadSize, TotalSize);
    }

    private void OnDownloadComplete(string name, DownloadRoutine routine, bool ok)
    {
        var hub = Owner.Hub;
        if (m_NeedDownloadList.Count > 0)
        {
            hub.Dispatch(CheckVersionEvent.DownloadSingleFileStart,
                string.Format(CultureInfo.InvariantCulture, "({0}/{1}) {2}", CompleteCount, TotalCount, m_NeedDownloadList.First!.Value));
            StartNext(routine);
        }
        else
        {
            m_DownloadRoutineList.Remove(routine);
            Owner.GiveBack(routine);
        }

        if (ok) CompleteCount++;
        else m_FailedCount++;
        hub.Dispatch(CheckVersionEvent.DownloadSingleFileFinish,
            string.Format(CultureInfo.InvariantCulture, "({0}/{1}) {2}", CompleteCount, TotalCount, name));
        m_OnProgress?.Invoke(CompleteCount, TotalCount, DownloadSize, TotalSize);

        if (CompleteCount + m_FailedCount < TotalCount) return;
        var allOk = m_FailedCount == 0;
        if (allOk)
        {
            DownloadSize = TotalSize;
            m_OnProgress?.Invoke(TotalCount, TotalCount, TotalSize, TotalSize);
        }
        m_OnComplete?.Invoke(this, allOk);
    }

    /// <summary>Ticks the running routines in order.</summary>
    public void OnUpdate(float unscaledDeltaTime)
    {
        for (var node = m_DownloadRoutineList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.OnUpdate(unscaledDeltaTime);
            node = next;
        }
    }

    /// <summary>Stops the running routines and empties the map, the routine list and the queue.</summary>
    public void Dispose()
    {
        foreach (var r in m_DownloadRoutineList) r.Reset();
        m_DownloadsDic.Clear();
        m_DownloadRoutineList.Clear();
        m_NeedDownloadList.Clear();
        m_OnProgress = null;
        m_OnComplete = null;
    }
}
