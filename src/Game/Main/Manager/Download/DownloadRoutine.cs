using System.Globalization;
using System.Security.Cryptography;
using Engine.Logging;
using Engine.Networking;
using Engine.Storage;

namespace Main;

/// <summary>
/// Fetches one file from the content server into the writable folder: into "{name}.temp" first, resumed with a range
/// request while the preference store marks the temp file as holding the same version of the file, watched for
/// stalls, retried, checked against its record's size and MD5, and moved to its final name. Pooled and reused.
/// </summary>
public sealed class DownloadRoutine
{
    public const float DefaultStallLimit = 10f;
    public const int RequestTimeoutSeconds = 5000;

    private WebRequest? m_Request;
    private FileStream? m_FileStream;
    // MD5 of the temp file: the bytes already there, then the body as the request receives it (on its own thread).
    private IncrementalHash? m_Md5;
    private bool m_Md5Valid;
    private long m_BytesSinceFlush;
    private long m_WrittenCount;
    private ulong m_ContentLength;
    private ulong m_Received;
    private uint m_ResumeOffset;
    private bool m_IsRange;
    private bool m_StatusChecked;
    private string m_Name = "";
    private string m_Path = "";
    private string? m_TempPath;
    private AssetBundleInfoEntity? m_Info;
    private int m_RetryCount;
    private Action<string, ulong, ulong>? m_OnProgress;
    private Action<string, DownloadRoutine, bool>? m_OnComplete;
    private float m_StallTimer;
    private OnActionHandler? m_OnBytesArrived;

    /// <summary>The manager whose settings, folders and hub this routine uses; set when it is taken from the pool.</summary>
    internal DownloadManager Owner { get; set; } = null!;

    /// <summary>Seconds without a new byte after which an attempt counts as failed.</summary>
    public float StallLimit { get; set; } = DefaultStallLimit;

    /// <summary>The temp file's length when the current attempt started (0 for a fresh start).</summary>
    public ulong DownloadedLength { get; set; }

    public string Name => m_Name;
    public AssetBundleInfoEntity? Info => m_Info;
    public int RetryCount => m_RetryCount;
    public bool IsSending => m_Request is not null;
    public string? Url => m_Request?.Url;

    /// <summary>Starts a file; a file already at the final path is deleted first.</summary>
    public void BeginDownload(string name, AssetBundleInfoEntity? record, Action<string, ulong, ulong>? onProgress, Action<string, DownloadRoutine, bool>? onComplete) =>
        Begin(name, record, onProgress, onComplete, md5Check: false);

    /// <summary>Like <see cref="BeginDownload"/>, but a final file whose MD5 equals the record's (any case) is current: done at once.</summary>
    public void BeginDownloadWithMd5Check(string name, AssetBundleInfoEntity? record, Action<string, ulong, ulong>? onProgress, Action<string, DownloadRoutine, bool>? onComplete) =>
        Begin(name, record, onProgress, onComplete, md5Check: true);

    private void Begin(string name, AssetBundleInfoEntity? record, Action<string, ulong, ulong>? onProgress, Action<string, DownloadRoutine, bool>? onComplete, bool md5Check)
    {
        m_Name = name;
        m_Info = record;
        m_OnProgress = onProgress;
        m_OnComplete = onComplete;
        m_RetryCount = 0;
        m_TempPath = null;
        if (!RelativePath.IsSafe(name))
        {
            // The name comes from a downloaded list; it must not steer a write outside the writable folder.
            MainEntry.LogError(BootLogCategory.Resource, "\"{0}\" is not a plain relative file name; not downloaded", name);
            onComplete?.Invoke(name, this, false);
            return;
        }
        m_Path = Owner.LocalFilePath + "/" + name;
        if (File.Exists(m_Path))
        {
            if (md5Check && record is not null && string.Equals(GetFileMd5(m_Path), record.MD5, StringComparison.OrdinalIgnoreCase))
            {
                onComplete?.Invoke(name, this, true);
                return;
            }
            File.Delete(m_Path);
        }
        m_TempPath = m_Path + ".temp";
        Attempt();
    }

    private void Attempt()
    {
        DownloadedLength = 0;
        m_ResumeOffset = 0;
        var url = Owner.SourceUrl + "/" + m_Name;
        try
        {
            if (File.Exists(m_TempPath))
            {
                var length = new FileInfo(m_TempPath).Length;
                if (m_Info is not null && MarkerMatches() && length <= uint.MaxValue && (m_Info.Size == 0 || (ulong)length < m_Info.Size))
                {
                    m_FileStream = OpenTemp(append: true);
                    m_ResumeOffset = (uint)length;
                    DownloadedLength = (ulong)length;
                    Send(url, range: true);
                    return;
                }
                File.Delete(m_TempPath!);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(m_TempPath)!);
            m_FileStream = OpenTemp(append: false);
            if (m_Info is not null)
            {
                // Saved at once, so a game that dies mid-file finds the marker on its next start. Not forced to the disk:
                // a marker lost with the power only means the file starts again from zero.
                Prefs.SetString(m_Name, m_Info.MD5);
                Prefs.SaveQuickly();
            }
            Send(url, range: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, $"download of {m_Name}");
            CountFailedAttempt(url, e.Message, "FileError");
        }
    }

    // Writes gather up to the flush size before they go to the file: a game that dies loses at most that much, and the
    // file stays a clean prefix to resume from.
    private FileStream OpenTemp(bool append)
    {
        var file = new FileStream(m_TempPath!, append ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.ReadWrite, FileShare.Read,
            Math.Clamp(Owner.FlushSize, 0, 8 * 1024 * 1024));
        m_Md5 = null;
        m_Md5Valid = false;
        if (m_Info is null) return file;
        m_Md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        m_Md5Valid = true;
        if (append)
        {
            var buffer = new byte[81920];
            int n;
            while ((n = file.Read(buffer, 0, buffer.Length)) > 0) m_Md5.AppendData(buffer, 0, n);
        }
        return file;
    }

    private bool MarkerMatches() =>
        Prefs.HasKey(m_Name) && string.Equals(Prefs.GetString(m_Name), m_Info!.MD5, StringComparison.OrdinalIgnoreCase);

    private void Send(string url, bool range)
    {
        m_StallTimer = 0;
        // Bytes arriving for any routine mean the line is alive: a slow file waits while the others move.
        m_OnBytesArrived ??= _ => { if (IsSending) m_StallTimer = 0; };
        Owner.Hub.RemoveListener(CheckVersionEvent.DownloadingABFile, m_OnBytesArrived);
        Owner.Hub.AddListener(CheckVersionEvent.DownloadingABFile, m_OnBytesArrived);
        m_IsRange = range;
        m_StatusChecked = false;
        var request = WebRequest.Get(url);
        if (range) request.SetRequestHeader("Range", string.Format(CultureInfo.InvariantCulture, "bytes={0}-", m_ResumeOffset));
        request.Timeout = RequestTimeoutSeconds;
        request.BodyHash = m_Md5;
        m_Request = request;
        request.Send();
    }

    /// <summary>Once per frame, with the frame's unscaled seconds.</summary>
    public void OnUpdate(float unscaledDeltaTime)
    {
        var request = m_Request;
        if (request is null) return;
        if (m_ContentLength == 0 && request.GetResponseHeader("Content-Length") is { } header
            && ulong.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out var length))
            m_ContentLength = length;
        if (!m_StatusChecked && request.ResponseCode != 0)
        {
            m_StatusChecked = true;
            if (m_IsRange && request.ResponseCode == 200)
            {
                // The server sent the whole file instead of the rest: start the temp file again rather than append it.
                m_FileStream!.SetLength(0);
                m_FileStream.Position = 0;
                m_Md5Valid = false;
                DownloadedLength = 0;
            }
        }

        if (request.IsDone)
        {
            if (request.Result == WebRequestResult.Success) Succeed(request);
            else
            {
                // A range the server cannot serve will not get better by asking again: start from zero next time.
                if (m_IsRange && request.ResponseCode == 416) ForgetTemp();
                CountFailedAttempt(request.Url, request.Error ?? "", request.Result.ToString());
            }
            return;
        }

        if ((ulong)request.DownloadedBytes > m_Received)
        {
            Write(force: false);
            m_StallTimer = 0;
            Owner.Hub.Dispatch(CheckVersionEvent.DownloadingABFile, this);
        }
        else
        {
            m_StallTimer += unscaledDeltaTime;
            if (m_StallTimer > StallLimit)
                CountFailedAttempt(request.Url, $"no data for {StallLimit:0.#} s", "Stalled");
        }
    }

    private void Write(bool force)
    {
        var request = m_Request!;
        m_Received = (ulong)request.DownloadedBytes;
        var n = request.WriteReceivedTo(m_FileStream!, m_WrittenCount);
        m_WrittenCount += n;
        // What is in the file need not stay in memory too: a large package keeps memory flat.
        request.DiscardReceivedBefore(m_WrittenCount);
        m_BytesSinceFlush += n;
        if (force || m_BytesSinceFlush >= Owner.FlushSize)
        {
            m_FileStream!.Flush();
            m_BytesSinceFlush = 0;
        }
        m_OnProgress?.Invoke(m_Name, DownloadedLength + m_Received, DownloadedLength + m_ContentLength);
    }

    private void Succeed(WebRequest request)
    {
        string? mismatch = null;
        try
        {
            Write(force: true);
            // On the disk before the rename installs it: a power cut must not leave an empty bundle under its name.
            m_FileStream!.Flush(flushToDisk: true);
            if (m_Info is not null)
            {
                var size = (ulong)m_FileStream!.Length;
                var md5 = m_Md5Valid ? Convert.ToHexString(m_Md5!.GetCurrentHash()) : FileMd5(m_FileStream);
                if (m_Info.Size != 0 && size != m_Info.Size) mismatch = $"{size} bytes where its record says {m_Info.Size}";
                else if (!string.Equals(md5, m_Info.MD5, StringComparison.OrdinalIgnoreCase)) mismatch = $"MD5 {md5} where its record says {m_Info.MD5}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, $"download of {m_Name}");
            CountFailedAttempt(request.Url, e.Message, "FileError");
            return;
        }
        if (mismatch is not null)
        {
            // A damaged file is never installed; the next attempt fetches it from the start.
            MainEntry.LogError(BootLogCategory.Resource, "下载校验失败 {0}: {1}", m_Name, mismatch);
            ForgetTemp();
            CountFailedAttempt(request.Url, "the file does not match its record: " + mismatch, "Md5Mismatch");
            return;
        }

        Reset();
        try
        {
            File.Move(m_TempPath!, m_Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e, $"download of {m_Name}");
            CountFailedAttempt(request.Url, e.Message, "FileError");
            return;
        }
        m_TempPath = null;
        // Saved with the next save of the store: a marker left behind without its temp file is never used.
        if (Prefs.HasKey(m_Name)) Prefs.DeleteKey(m_Name);
        if (m_Info is not null) Owner.Versions?.SetLocalAssetBundleInfo(m_Info);
        m_OnComplete?.Invoke(m_Name, this, true);
    }

    // Closes and deletes the temp file and its marker.
    private void ForgetTemp()
    {
        m_FileStream?.Dispose();
        m_FileStream = null;
        try { if (m_TempPath is not null) File.Delete(m_TempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Exception(e, $"download of {m_Name}"); }
        if (Prefs.HasKey(m_Name))
        {
            Prefs.DeleteKey(m_Name);
            Prefs.SaveQuickly();
        }
    }

    private void CountFailedAttempt(string url, string error, string result)
    {
        m_RetryCount++;
        if (m_RetryCount > Owner.Retry)
        {
            MainEntry.LogError(BootLogCategory.Resource, "下载失败, URL {0} Error= {1}", url, error);
            MainEntry.ReportDownloadRetry(url, m_RetryCount, result);
            Reset();
            Owner.Hub.DispatchNoParam(CheckVersionEvent.RestartToFix);
            // The temp file and its marker stay: the next start of this file resumes from them.
            m_OnComplete?.Invoke(m_Name, this, false);
            return;
        }
        MainEntry.ReportDownloadRetry(url, m_RetryCount, result);
        Reset();
        Attempt();
    }

    /// <summary>Releases the request and closes the temp file; name, record, callbacks and retry count stay.</summary>
    public void Reset()
    {
        m_Request?.Dispose();
        m_Request = null;
        m_FileStream?.Dispose();
        m_FileStream = null;
        // The request's thread may still add to an unfinished digest; it is dropped, not disposed under it.
        m_Md5 = null;
        DownloadedLength = 0;
        m_StallTimer = 0;
        m_ContentLength = 0;
        m_Received = 0;
        m_BytesSinceFlush = 0;
        m_WrittenCount = 0;
        m_IsRange = false;
        if (m_OnBytesArrived is not null) Owner?.Hub.RemoveListener(CheckVersionEvent.DownloadingABFile, m_OnBytesArrived);
    }

    private static string FileMd5(FileStream file)
    {
        file.Flush();
        file.Position = 0;
        return Convert.ToHexString(MD5.HashData(file));
    }

    /// <summary>Lower-case hexadecimal MD5 of a file; null (with the error in the engine log) when it cannot be read.</summary>
    public static string? GetFileMd5(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(s));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Exception(e, "GetFileMd5");
            return null;
        }
    }
}
