using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Engine.Routines;

namespace Engine.Networking;

/// <summary>
/// One HTTP GET or POST. <see cref="Send"/> starts the transfer in the background and returns at once; the game
/// polls <see cref="IsDone"/>, the response headers and the body received so far once per frame on the main thread
/// (a routine can also yield the request). The body is kept in memory as it arrives, so a reader can take the part it
/// has not seen yet while the transfer goes on. Call <see cref="Dispose"/> to release it (an unfinished transfer is
/// aborted).
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";

    private const int ChunkSize = 64 * 1024;

    // One client for every request of the process: connections are pooled per server. No automatic decompression,
    // so byte counts and ranges are those of the bytes on the wire.
    private static readonly HttpMessageInvoker s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
        UseCookies = false,
    }, disposeHandler: true);

    private readonly List<(string Name, string Value)> _requestHeaders = new();
    private readonly object _lock = new();
    private readonly List<byte[]?> _chunks = new();
    // Chunks the reader let go of, and how many of those went back to the pool (a chunk the digest has not taken yet
    // waits for it), so what the reader sees never depends on how far the digest has got.
    private int _discardedChunks;
    private int _releasedChunks;
    private long _hashed;
    private volatile bool _receiveEnded;
    private readonly SemaphoreSlim _hashSignal = new(0);
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _cancel;
    private long _received;
    private long _expected = -1;
    private long _responseCode;
    private volatile bool _done;
    private volatile bool _headersArrived;
    private WebRequestResult _result;
    private string? _error;
    private bool _sent;
    private bool _disposed;

    public WebRequest(string url, string method = MethodGet)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
        Method = method is MethodGet or MethodPost ? method : throw new ArgumentException($"Unsupported method {method}.", nameof(method));
    }

    public static WebRequest Get(string url) => new(url, MethodGet);

    /// <summary>A POST of <paramref name="body"/> as the raw request body (none when null or empty).</summary>
    public static WebRequest Post(string url, byte[]? body) => new(url, MethodPost) { UploadBody = body };

    public string Url { get; }
    public string Method { get; }

    /// <summary>The raw request body of a POST.</summary>
    public byte[]? UploadBody { get; set; }

    /// <summary>Seconds the whole transfer may take; 0 means no limit. A request past it ends as a connection error.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// When set before sending, every body byte is added to this digest as it arrives, on a thread of its own beside the
    /// transfer, so checking a large download costs the game's frames nothing. The request is done only once the digest
    /// has every byte; read it only then.
    /// </summary>
    public System.Security.Cryptography.IncrementalHash? BodyHash { get; set; }

    /// <summary>Largest body taken; a longer one ends the request as a data-processing error.</summary>
    public long MaxBodyBytes { get; set; } = 2L * 1024 * 1024 * 1024;

    /// <summary>Sets a request header ("Range", "Content-Type", ...), replacing an earlier value of the same name.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_sent) throw new InvalidOperationException("The request was sent already.");
        _requestHeaders.RemoveAll(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add((name, value ?? ""));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var (n, v) in _requestHeaders)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    public bool IsDone => _done;

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until it is done.</summary>
    public WebRequestResult Result => _done ? _result : WebRequestResult.InProgress;

    /// <summary>What went wrong, once the request ended in an error; null otherwise.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status of the answer; 0 until the headers arrived or when none came.</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>Received bytes over the announced length (0 while it is unknown, 1 once done).</summary>
    public float DownloadProgress
    {
        get
        {
            if (_done) return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / expected) : 0f;
        }
    }

    float IAsyncOperation.Progress => DownloadProgress;

    /// <summary>A response header (any case), once the headers arrived; null before or when the answer has none.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!_headersArrived) return null;
        lock (_lock) return _responseHeaders.TryGetValue(name, out var v) ? v : null;
    }

    public IReadOnlyDictionary<string, string> ResponseHeaders
    {
        get
        {
            if (!_headersArrived) return new Dictionary<string, string>();
            lock (_lock) return new Dictionary<string, string>(_responseHeaders, StringComparer.OrdinalIgnoreCase);
        }
    }

    /// <summary>Writes the received body bytes from <paramref name="offset"/> on to <paramref name="target"/>; returns how many.</summary>
    public long WriteReceivedTo(Stream target, long offset)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_disposed) return 0;
        var end = DownloadedBytes;
        if (offset < 0 || offset > end) throw new ArgumentOutOfRangeException(nameof(offset));
        var written = 0L;
        while (offset < end)
        {
            byte[] chunk;
            lock (_lock)
            {
                var index = (int)(offset / ChunkSize);
                chunk = index >= _discardedChunks ? _chunks[index] ?? throw Discarded() : throw Discarded();
            }
            var at = (int)(offset % ChunkSize);
            var n = (int)Math.Min(ChunkSize - at, end - offset);
            target.Write(chunk, at, n);
            offset += n;
            written += n;
        }
        return written;
    }

    /// <summary>
    /// Lets go of the body bytes before <paramref name="offset"/>: a reader that has written them out keeps memory flat
    /// over a long transfer. Those bytes can no longer be read, and <see cref="Data"/> is no longer available.
    /// </summary>
    public void DiscardReceivedBefore(long offset)
    {
        var whole = (int)(Math.Min(offset, DownloadedBytes) / ChunkSize);
        lock (_lock)
        {
            if (whole > _discardedChunks) _discardedChunks = Math.Min(whole, _chunks.Count);
            ReleaseDiscardedLocked();
        }
    }

    private static InvalidOperationException Discarded() => new("Those bytes were discarded.");

    // A let-go chunk goes back to the pool once the digest, if any, has taken all of it. The receiver only ever writes
    // past the received count, so a fully received chunk is free to reuse.
    private void ReleaseDiscardedLocked()
    {
        var hashedWhole = BodyHash is null ? int.MaxValue : (int)(Interlocked.Read(ref _hashed) / ChunkSize);
        var limit = Math.Min(Math.Min(_discardedChunks, hashedWhole), _chunks.Count);
        for (; _releasedChunks < limit; _releasedChunks++)
        {
            if (_chunks[_releasedChunks] is { } chunk) ArrayPool<byte>.Shared.Return(chunk);
            _chunks[_releasedChunks] = null;
        }
    }

    /// <summary>A copy of the body received so far (the whole body once done).</summary>
    public byte[] Data
    {
        get
        {
            if (_discardedChunks > 0) throw new InvalidOperationException("Part of the body was discarded; it can only be read from the offset kept.");
            var n = DownloadedBytes;
            var data = new byte[n];
            using var ms = new MemoryStream(data);
            WriteReceivedTo(ms, 0);
            return data;
        }
    }

    /// <summary>The body received so far as UTF-8 text.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    /// <summary>Starts the transfer in the background; returns at once. A request is sent once.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException("A request is sent once; make a new one for another attempt.");
        _sent = true;
        _cancel = new CancellationTokenSource();
        if (Timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        var token = _cancel.Token;
        _ = Task.Run(() => RunAsync(token), CancellationToken.None);
        return this;
    }

    /// <summary>Aborts an unfinished transfer and lets go of the body.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _cancel?.Cancel(); } catch (ObjectDisposedException) { }
        lock (_lock)
        {
            // Buffers of a finished transfer go back to the shared pool; one still receiving may be written into yet.
            if (_done)
                foreach (var chunk in _chunks)
                    if (chunk is not null) ArrayPool<byte>.Shared.Return(chunk);
            _chunks.Clear();
        }
        Interlocked.Exchange(ref _received, 0);
    }

    private async Task RunAsync(CancellationToken token)
    {
        var hashing = BodyHash is null ? Task.CompletedTask : Task.Run(HashLoopAsync, CancellationToken.None);
        try
        {
            await TransferAsync(token).ConfigureAwait(false);
        }
        finally
        {
            _receiveEnded = true;
            _hashSignal.Release();
            await hashing.ConfigureAwait(false);
            _done = true;
        }
    }

    // Adds the received bytes to the digest as they come, while the transfer goes on.
    private async Task HashLoopAsync()
    {
        var hash = BodyHash!;
        var hashed = 0L;
        try
        {
            while (true)
            {
                var ended = _receiveEnded;
                var end = Interlocked.Read(ref _received);
                while (hashed < end)
                {
                    byte[]? chunk;
                    lock (_lock) chunk = hashed / ChunkSize < _chunks.Count ? _chunks[(int)(hashed / ChunkSize)] : null;
                    if (chunk is null) return; // released with the request
                    var at = (int)(hashed % ChunkSize);
                    var n = (int)Math.Min(ChunkSize - at, end - hashed);
                    hash.AppendData(chunk, at, n);
                    hashed += n;
                    Interlocked.Exchange(ref _hashed, hashed);
                    if (at + n == ChunkSize) lock (_lock) ReleaseDiscardedLocked();
                }
                if (ended) return;
                await _hashSignal.WaitAsync().ConfigureAwait(false);
            }
        }
        catch (ObjectDisposedException)
        {
            // The digest was let go with the request.
        }
    }

    private async Task TransferAsync(CancellationToken token)
    {
        WebRequestResult result;
        string? error = null;
        try
        {
            using var message = BuildMessage();
            using var response = await s_client.SendAsync(message, token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            lock (_lock) _responseHeaders = headers;
            var code = (int)response.StatusCode;
            Interlocked.Exchange(ref _responseCode, code);
            var expected = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _expected, expected);
            _headersArrived = true;

            await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            {
                if (!await ReadBodyAsync(body, token).ConfigureAwait(false))
                {
                    Finish(WebRequestResult.DataProcessingError, $"The body is larger than {MaxBodyBytes} bytes.");
                    return;
                }
            }

            var status = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            if (code >= 400) (result, error) = (WebRequestResult.ProtocolError, status);
            else if (expected >= 0 && DownloadedBytes != expected)
                (result, error) = (WebRequestResult.DataProcessingError, $"Received {DownloadedBytes} of the {expected} bytes announced.");
            else result = WebRequestResult.Success;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            (result, error) = (WebRequestResult.ConnectionError, _disposed ? "Request aborted" : "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or System.Net.Sockets.SocketException)
        {
            result = WebRequestResult.ConnectionError;
            error = Describe(e);
        }
        catch (Exception e)
        {
            result = WebRequestResult.ConnectionError;
            error = $"{e.GetType().Name}: {e.Message}";
        }
        Finish(result, error);
    }

    // The request counts as done once the digest, if any, has caught up (see RunAsync).
    private void Finish(WebRequestResult result, string? error)
    {
        _result = result;
        _error = error;
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(Method == MethodPost ? HttpMethod.Post : HttpMethod.Get, Url);
        if (Method == MethodPost && UploadBody is { Length: > 0 } body) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in _requestHeaders)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                if (message.Content is null) continue;
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (name.Equals("Range", StringComparison.OrdinalIgnoreCase) && RangeHeaderValue.TryParse(value, out var range))
            {
                message.Headers.Range = range;
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    // Reads straight into the chunk being filled; only the count moves under the lock, so readers on the main
    // thread never see a byte that is not written yet.
    private async Task<bool> ReadBodyAsync(Stream body, CancellationToken token)
    {
        byte[]? current = null;
        var fill = ChunkSize;
        while (true)
        {
            if (fill == ChunkSize)
            {
                current = ArrayPool<byte>.Shared.Rent(ChunkSize);
                fill = 0;
                lock (_lock)
                {
                    if (_disposed) return true;
                    _chunks.Add(current);
                }
            }
            var n = await body.ReadAsync(current!.AsMemory(fill, ChunkSize - fill), token).ConfigureAwait(false);
            if (n == 0) return true;
            fill += n;
            var total = Interlocked.Add(ref _received, n);
            if (BodyHash is not null) _hashSignal.Release();
            if (total > MaxBodyBytes) return false;
        }
    }

    private static string Describe(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
            if (x is System.Net.Sockets.SocketException s) return s.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionRefused
                ? "Cannot connect to destination host" : s.Message;
        return e is HttpIOException ? "The connection closed before the whole body arrived: " + e.Message : e.Message;
    }
}
