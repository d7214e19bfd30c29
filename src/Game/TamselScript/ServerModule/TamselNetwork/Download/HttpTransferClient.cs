using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using Engine.Logging;
using Engine.Networking;

namespace TamselScript.ServerModule;

/// <summary>
/// The game's general HTTP client, under downloads, the diagnosis probe and the request layer's calls that do not go
/// on its kept connections (https, form fields, redirections; see <see cref="ServerLinks"/>): GET, HEAD and POST
/// with optional streaming in fixed-size fragments, per-request connect and request time-outs, abort of one
/// transfer or of all, a proxy and connection limit. Transfers run on the thread pool; their notifications are
/// handed to their handlers on the main thread by <see cref="Update"/>, once per frame. TLS certificates are
/// checked by the platform as usual.
/// </summary>
public sealed class HttpTransferClient : IDisposable
{
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("tamsel.connectTimeout");

    private readonly ConcurrentQueue<Notification> _notifications = new();
    private readonly object _lock = new();
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> _resolve;
    private readonly CookieContainer _cookies = new();
    private HttpMessageInvoker _invoker;
    private readonly HashSet<TransferAbort> _live = [];
    private int _running;
    private int _maxConnectionsPerServer = int.MaxValue;
    private Uri? _proxy;
    private RemoteCertificateValidationCallback? _certificateCheck;

    /// <param name="resolve">Host name to addresses; the machine's DNS unless given (tests keep every name on loopback).</param>
    /// <param name="connectTimeout">The connect time-out of requests that keep it; 20 s unless given.</param>
    public HttpTransferClient(Func<string, CancellationToken, Task<IPAddress[]>>? resolve = null, TimeSpan? connectTimeout = null)
    {
        _resolve = resolve ?? Dns.GetHostAddressesAsync;
        DefaultConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(20);
        _invoker = Build();
    }

    /// <summary>The connect time-out of a request whose own is not set apart from it.</summary>
    public TimeSpan DefaultConnectTimeout { get; }

    /// <summary>Transfers under way.</summary>
    public int RunningCount => Volatile.Read(ref _running);

    /// <summary>The client of the process.</summary>
    public static HttpTransferClient Shared { get; } = new();

    public int MaxConnectionsPerServer
    {
        get => _maxConnectionsPerServer;
        set { _maxConnectionsPerServer = value; Rebuild(); }
    }

    /// <summary>The proxy every later request goes through; none for direct connections.</summary>
    public Uri? Proxy
    {
        get => _proxy;
        set { _proxy = value; Rebuild(); }
    }

    /// <summary>Server certificates are accepted only when the platform's own check (chain and host name) found nothing wrong.</summary>
    public void UseStandardCertificateValidation()
    {
        _certificateCheck = static (_, _, _, errors) => errors == SslPolicyErrors.None;
        Rebuild();
    }

    public void Send(HttpTransferRequest request)
    {
        if (request.State is HTTPRequest.HttpRequestState.Queued or HTTPRequest.HttpRequestState.Processing && request.Abort is { ByRequest: false })
        {
            EngineLog.Warning("A transfer still under way was sent again; the second send is ignored.");
            return;
        }
        var abort = new TransferAbort();
        request.Abort = abort;
        var generation = ++request.Generation;
        request.State = HTTPRequest.HttpRequestState.Queued;
        request.Response = null;
        request.Exception = null;
        HttpMessageInvoker invoker;
        lock (_lock)
        {
            invoker = _invoker;
            _live.Add(abort);
        }
        Interlocked.Increment(ref _running);
        _ = Run(invoker, request, generation, abort);
    }

    /// <summary>Aborts every queued and running transfer; they end in state Aborted.</summary>
    public void AbortAll()
    {
        TransferAbort[] live;
        lock (_lock) live = [.. _live];
        // Outside the lock: a cancel may run a transfer's end on this thread, which takes the lock.
        foreach (var abort in live)
        {
            abort.ByAll = true;
            abort.Cancel();
        }
    }

    /// <summary>Hands the notifications that arrived to their handlers. Main thread, once per frame.</summary>
    public void Update()
    {
        while (_notifications.TryDequeue(out var n))
        {
            if (n.Generation != n.Request.Generation) continue;
            n.Request.State = n.State;
            n.Request.Response = n.Response;
            n.Request.Exception = n.Exception;
            try { n.Request.OnFinished?.Invoke(n.Request, n.Response); }
            catch (Exception e) { EngineLog.Exception(e, "HTTP transfer notification"); }
        }
    }

    private async Task Run(HttpMessageInvoker invoker, HttpTransferRequest request, int generation, TransferAbort abort)
    {
        // The time-out is what cancelled it when neither abort did.
        abort.CancelAfter(request.Timeout);
        var status = 0;
        string? message = null;
        try
        {
            using var outgoing = new HttpRequestMessage(request.MethodType, request.Uri);
            // Only a time-out other than the client's own travels with the request: the entry costs each request a table.
            if (request.ConnectTimeout != DefaultConnectTimeout) outgoing.Options.Set(ConnectTimeoutKey, request.ConnectTimeout);
            if (request.RawData is { } body) outgoing.Content = new ByteArrayContent(body, 0, request.RawDataLength);
            foreach (var (name, value) in request.Headers)
            {
                if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
                {
                    // A POST without a body still carries its content type; a GET without one has none.
                    if (outgoing.Content is null && request.MethodType == HttpMethod.Get) continue;
                    outgoing.Content ??= new ByteArrayContent([]);
                    outgoing.Content.Headers.Remove(name);
                    outgoing.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else outgoing.Headers.TryAddWithoutValidation(name, value);
            }
            if (request.DisableCache) outgoing.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };

            using var reply = await invoker.SendAsync(outgoing, abort.Token).ConfigureAwait(false);
            status = (int)reply.StatusCode;
            message = reply.ReasonPhrase;
            var headers = CollectHeaders(reply);
            var final = reply.RequestMessage?.RequestUri ?? request.Uri;
            var success = status is >= 200 and < 300 or 304;
            if (!request.UseStreaming || !success)
            {
                var data = await HttpReplyReader.ReadAsync(reply.Content, abort.Token).ConfigureAwait(false);
                var whole = new HttpTransferResponse(status, message, data, new List<byte[]>(), true, headers, final);
                if (request.DecodeReply is { } decode)
                {
                    // A decoder that fails leaves the reply as it came: the main thread reads it whole.
                    try { whole.Decoded = decode(whole); }
                    catch (Exception e) { EngineLog.Exception(e, "HTTP reply decode"); }
                }
                Post(request, generation, HTTPRequest.HttpRequestState.Finished, whole, null);
                return;
            }
            await using var stream = await reply.Content.ReadAsStreamAsync(abort.Token).ConfigureAwait(false);
            var size = Math.Max(1, request.StreamFragmentSize);
            var fragment = new byte[size];
            var filled = 0;
            int n;
            while ((n = await stream.ReadAsync(fragment.AsMemory(filled), abort.Token).ConfigureAwait(false)) > 0)
            {
                filled += n;
                if (filled < size) continue;
                Post(request, generation, HTTPRequest.HttpRequestState.Processing, new HttpTransferResponse(status, message, [], [fragment], false), null);
                fragment = new byte[size];
                filled = 0;
            }
            var last = filled > 0 ? new List<byte[]> { fragment.AsSpan(0, filled).ToArray() } : new List<byte[]>();
            Post(request, generation, HTTPRequest.HttpRequestState.Finished, new HttpTransferResponse(status, message, [], last, true, headers, final), null);
        }
        catch (Exception e)
        {
            var aborted = abort.ByRequest || abort.ByAll;
            var timedOut = !aborted && abort.IsCancellationRequested;
            var state = aborted ? HTTPRequest.HttpRequestState.Aborted
                : HasInner<TimeoutException>(e) && !timedOut ? HTTPRequest.HttpRequestState.ConnectionTimedOut
                : timedOut ? HTTPRequest.HttpRequestState.TimedOut
                : HTTPRequest.HttpRequestState.Error;
            Post(request, generation, state, status == 0 ? null : new HttpTransferResponse(status, message, [], new List<byte[]>(), false), e);
        }
        finally
        {
            // The time-out's timer stops with the send. The source is not disposed: a late abort may still cancel it.
            abort.CancelAfter(Timeout.InfiniteTimeSpan);
            lock (_lock) _live.Remove(abort);
            Interlocked.Decrement(ref _running);
        }
    }

    // The values as they came: no header is parsed into its typed form only to be turned back into text.
    private static ReplyHeaders CollectHeaders(HttpResponseMessage response)
    {
        var count = 0;
        foreach (var h in response.Headers.NonValidated) count += h.Value.Count;
        foreach (var h in response.Content.Headers.NonValidated) count += h.Value.Count;
        var pairs = new KeyValuePair<string, string>[count];
        var n = 0;
        foreach (var h in response.Headers.NonValidated)
            foreach (var v in h.Value) pairs[n++] = new(h.Key, v);
        foreach (var h in response.Content.Headers.NonValidated)
        {
            // A content header of a name the reply's own headers have replaces their values.
            n = Without(pairs, n, h.Key);
            foreach (var v in h.Value) pairs[n++] = new(h.Key, v);
        }
        return new ReplyHeaders(n == pairs.Length ? pairs : pairs[..n]);
    }

    private static int Without(KeyValuePair<string, string>[] pairs, int count, string name)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
            if (!string.Equals(pairs[i].Key, name, StringComparison.OrdinalIgnoreCase)) pairs[kept++] = pairs[i];
        return kept;
    }

    private void Post(HttpTransferRequest request, int generation, HTTPRequest.HttpRequestState state, HttpTransferResponse? response, Exception? exception)
    {
        _notifications.Enqueue(new Notification(request, generation, state, response, exception));
    }

    private void Rebuild()
    {
        var fresh = Build();
        HttpMessageInvoker old;
        lock (_lock)
        {
            old = _invoker;
            _invoker = fresh;
        }
        // Transfers under way keep the old handler; it goes when they have ended.
        _ = Task.Delay(TimeSpan.FromMinutes(2)).ContinueWith(_ => old.Dispose(), TaskScheduler.Default);
    }

    private HttpMessageInvoker Build()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectAsync,
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.None,
            MaxConnectionsPerServer = _maxConnectionsPerServer,
            UseCookies = true,
            CookieContainer = _cookies,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            UseProxy = _proxy is not null,
            Proxy = _proxy is null ? null : new WebProxy(_proxy),
        };
        if (_certificateCheck is not null) handler.SslOptions.RemoteCertificateValidationCallback = _certificateCheck;
        return new HttpMessageInvoker(handler, disposeHandler: true);
    }

    private static bool HasInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is T) return true;
        return false;
    }

    // Each request's own connect time-out; a connection that takes longer ends the transfer as ConnectionTimedOut.
    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var t) ? t : DefaultConnectTimeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        cts.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            var host = context.DnsEndPoint.Host;
            var addresses = IPAddress.TryParse(host, out var literal) ? [literal] : await _resolve(host, cts.Token).ConfigureAwait(false);
            if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, cts.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException();
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        AbortAll();
        lock (_lock) _invoker.Dispose();
    }

    /// <summary>
    /// The one cancellation of a send: its own abort, the abort of all and its time-out, with flags that say which
    /// aborts came (one source instead of a linked one over three).
    /// </summary>
    internal sealed class TransferAbort : CancellationTokenSource
    {
        public volatile bool ByRequest;
        public volatile bool ByAll;
    }

    private sealed class ConnectTimeoutException() : TimeoutException("Connection Timed Out!");

    private sealed record Notification(HttpTransferRequest Request, int Generation, HTTPRequest.HttpRequestState State, HttpTransferResponse? Response, Exception? Exception);
}
