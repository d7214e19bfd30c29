using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using Engine.Logging;
using Engine.Networking;

namespace TamselScript.ServerModule;

/// <summary>
/// The HTTP client under downloads and the diagnosis probe: GET, HEAD and POST with optional streaming in
/// fixed-size fragments, per-request time-outs, abort, a process-wide proxy and connection limit. Transfers
/// run on the thread pool; their notifications are handed to their handlers on the main thread by
/// <see cref="Update"/>, which the framework root calls once per frame.
/// </summary>
public sealed class HttpTransferClient : IDisposable
{
    private readonly ConcurrentQueue<Notification> _notifications = new();
    private readonly object _lock = new();
    private HttpMessageInvoker _invoker;
    private int _maxConnectionsPerServer = int.MaxValue;
    private Uri? _proxy;
    private RemoteCertificateValidationCallback? _certificateCheck;

    public HttpTransferClient() => _invoker = Build();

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
        if (request.State is HttpTransferState.Queued or HttpTransferState.Processing && request.Abort is { IsCancellationRequested: false })
        {
            EngineLog.Warning("A transfer still under way was sent again; the second send is ignored.");
            return;
        }
        var abort = new CancellationTokenSource();
        request.Abort = abort;
        var generation = ++request.Generation;
        request.State = HttpTransferState.Queued;
        request.Response = null;
        request.Exception = null;
        HttpMessageInvoker invoker;
        lock (_lock) invoker = _invoker;
        _ = Run(invoker, request, generation, abort.Token);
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

    private async Task Run(HttpMessageInvoker invoker, HttpTransferRequest request, int generation, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource(request.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        var status = 0;
        string? message = null;
        try
        {
            using var outgoing = new HttpRequestMessage(request.MethodType, request.Uri);
            if (request.RawData is { } body) outgoing.Content = new ByteArrayContent(body);
            foreach (var (name, value) in request.Headers)
            {
                if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
                {
                    outgoing.Content ??= new ByteArrayContent([]);
                    outgoing.Content.Headers.Remove(name);
                    outgoing.Content.Headers.TryAddWithoutValidation(name, value);
                }
                else outgoing.Headers.TryAddWithoutValidation(name, value);
            }
            if (request.DisableCache) outgoing.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };

            using var reply = await invoker.SendAsync(outgoing, linked.Token).ConfigureAwait(false);
            status = (int)reply.StatusCode;
            message = reply.ReasonPhrase;
            var success = status is >= 200 and < 300 or 304;
            if (!request.UseStreaming || !success)
            {
                var data = await HttpReplyReader.ReadAsync(reply.Content, linked.Token).ConfigureAwait(false);
                Post(request, generation, HttpTransferState.Finished, new HttpTransferResponse(status, message, data, new List<byte[]>(), true), null);
                return;
            }
            await using var stream = await reply.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            var size = Math.Max(1, request.StreamFragmentSize);
            var fragment = new byte[size];
            var filled = 0;
            int n;
            while ((n = await stream.ReadAsync(fragment.AsMemory(filled), linked.Token).ConfigureAwait(false)) > 0)
            {
                filled += n;
                if (filled < size) continue;
                Post(request, generation, HttpTransferState.Processing, new HttpTransferResponse(status, message, [], [fragment], false), null);
                fragment = new byte[size];
                filled = 0;
            }
            var last = filled > 0 ? new List<byte[]> { fragment.AsSpan(0, filled).ToArray() } : new List<byte[]>();
            Post(request, generation, HttpTransferState.Finished, new HttpTransferResponse(status, message, [], last, true), null);
        }
        catch (Exception e)
        {
            var state = abort.IsCancellationRequested ? HttpTransferState.Aborted
                : HasInner<TimeoutException>(e) && !timeout.IsCancellationRequested ? HttpTransferState.ConnectionTimedOut
                : timeout.IsCancellationRequested ? HttpTransferState.TimedOut
                : HttpTransferState.Error;
            Post(request, generation, state, status == 0 ? null : new HttpTransferResponse(status, message, [], new List<byte[]>(), false), e);
        }
    }

    private void Post(HttpTransferRequest request, int generation, HttpTransferState state, HttpTransferResponse? response, Exception? exception)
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
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(20),
            MaxConnectionsPerServer = _maxConnectionsPerServer,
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

    public void Dispose()
    {
        lock (_lock) _invoker.Dispose();
    }

    private sealed record Notification(HttpTransferRequest Request, int Generation, HttpTransferState State, HttpTransferResponse? Response, Exception? Exception);
}
