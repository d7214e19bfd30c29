using System.Collections;
using Engine.Logging;
using Engine.Platform;
using Engine.Routines;

namespace TamselScript.ServerModule;

/// <summary>
/// Streams a file from a URL into the persistent folder, in fragments of <see cref="FragmentSize"/>, and
/// starts over 3 s after any failure. Destinations are kept inside the persistent folder.
/// </summary>
public sealed class DownloadSystem : SingletonComponent<DownloadSystem>
{
    public const int FragmentSize = 1048576;

    /// <summary>Seconds (scaled) before a failed download is tried again.</summary>
    public const float RetryDelay = 3f;

    private HttpTransferClient _client = HttpTransferClient.Shared;

    /// <summary>Bytes of every fragment written, in order (tests watch it).</summary>
    internal Action<int>? FragmentWritten;

    internal HttpTransferClient Client
    {
        get => _client;
        set => _client = value;
    }

    protected override void OnCreate()
    {
        _client.MaxConnectionsPerServer = 5;
        _client.UseStandardCertificateValidation();
    }

    /// <summary>
    /// Starts the download of <paramref name="url"/> to <paramref name="path"/> (relative to the persistent
    /// folder, or an absolute path inside it) and returns the request. The completion gets the URL once the
    /// file is complete; progress and size are not reported.
    /// </summary>
    public HttpTransferRequest Download(string url, string path, Action<float>? progress, Action<int>? size, Action<string>? completion)
    {
        var target = ResolveDestination(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var request = new HttpTransferRequest(new Uri(url), HttpMethod.Get, (r, response) => OnRequestFinished(r, response, target, completion), _client)
        {
            UseStreaming = true,
            StreamFragmentSize = FragmentSize,
            DisableCache = true,
        };
        return request.Send();
    }

    /// <summary>The full path of a destination; one that leaves the persistent folder is refused.</summary>
    public static string ResolveDestination(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var root = Path.GetFullPath(Application.PersistentDataPath);
        var full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"A download may only go inside the persistent folder, not to {path}.", nameof(path));
        return full;
    }

    internal void OnRequestFinished(HttpTransferRequest request, HttpTransferResponse? response, string path, Action<string>? completion)
    {
        try
        {
            switch (request.State)
            {
                case HTTPRequest.HttpRequestState.Processing:
                    try
                    {
                        var stream = request.Tag as FileStream ?? Open(request, path);
                        WriteFragments(stream, response?.GetStreamedFragments());
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        EngineLog.Warning($"Download to {path} could not be written: {e.Message}");
                        Fail(request, path);
                    }
                    return;
                case HTTPRequest.HttpRequestState.Finished when response is { IsSuccess: true, IsStreamingFinished: true }:
                    try
                    {
                        var stream = request.Tag as FileStream ?? Open(request, path);
                        WriteFragments(stream, response.GetStreamedFragments());
                        stream.Flush(flushToDisk: true);
                        stream.Dispose();
                        request.Tag = null;
                        // The old file stays until the new one is whole.
                        File.Move(PartPath(path), path, overwrite: true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        EngineLog.Warning($"Download to {path} could not be written: {e.Message}");
                        Fail(request, path);
                        return;
                    }
                    completion?.Invoke(request.Uri.ToString());
                    return;
                case HTTPRequest.HttpRequestState.Finished:
                case HTTPRequest.HttpRequestState.Error:
                case HTTPRequest.HttpRequestState.ConnectionTimedOut:
                case HTTPRequest.HttpRequestState.TimedOut:
                    Fail(request, path);
                    return;
                case HTTPRequest.HttpRequestState.Aborted:
                    EngineLog.Warning("Request Aborted!");
                    return;
            }
        }
        finally
        {
            if (request.State != HTTPRequest.HttpRequestState.Processing && request.Tag is IDisposable open)
            {
                open.Dispose();
                request.Tag = null;
            }
        }
    }

    /// <summary>Where a download is written until it is complete.</summary>
    public static string PartPath(string path) => path + ".part";

    private static FileStream Open(HttpTransferRequest request, string path)
    {
        var stream = new FileStream(PartPath(path), FileMode.Create, FileAccess.Write, FileShare.Read);
        request.Tag = stream;
        return stream;
    }

    /// <summary>Writes each fragment whole, in order; returns the bytes written.</summary>
    public int WriteFragments(Stream stream, List<byte[]>? fragments)
    {
        if (fragments is null) return 0;
        var written = 0;
        foreach (var fragment in fragments)
        {
            stream.Write(fragment, 0, fragment.Length);
            written += fragment.Length;
            FragmentWritten?.Invoke(fragment.Length);
        }
        return written;
    }

    private void Fail(HttpTransferRequest request, string path)
    {
        if (request.Tag is IDisposable open)
        {
            open.Dispose();
            request.Tag = null;
        }
        // A failed fragment write aborts the transfer, so it does not go on writing into a deleted file.
        if (request.State == HTTPRequest.HttpRequestState.Processing) request.AbortTransfer();
        try { if (File.Exists(PartPath(path))) File.Delete(PartPath(path)); }
        catch (IOException e) { EngineLog.Warning($"Download {path} could not be deleted: {e.Message}"); }
        FrameRoutineUtil.StartRoutine(Retry(request));
    }

    private static IEnumerator Retry(HttpTransferRequest request)
    {
        yield return new WaitSeconds(RetryDelay);
        request.Send();
    }
}
