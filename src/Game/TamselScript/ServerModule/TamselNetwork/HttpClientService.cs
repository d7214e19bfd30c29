using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using Engine.Networking;

namespace TamselScript.ServerModule;

/// <summary>
/// The HTTP client under the request layer: sends <see cref="ClientRequest"/>s with their connect and
/// request time-outs, and hands every finished transfer back on the main thread through <see cref="Update"/>.
/// TLS certificates are checked by the platform as usual.
/// </summary>
public sealed class HttpClientService : IDisposable
{
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("tamsel.connectTimeout");

    private readonly HttpMessageInvoker _invoker;
    private readonly ConcurrentQueue<ClientRequest> _finished = new();
    private readonly object _abortLock = new();
    private CancellationTokenSource _abortAll = new();
    private int _running;
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> _resolve;

    /// <param name="resolve">Host name to addresses; the machine's DNS unless given (tests keep every name on loopback).</param>
    public HttpClientService(Func<string, CancellationToken, Task<IPAddress[]>>? resolve = null)
    {
        _resolve = resolve ?? Dns.GetHostAddressesAsync;
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectAsync,
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            UseCookies = true,
            CookieContainer = new CookieContainer(),
        };
        _invoker = new HttpMessageInvoker(handler, disposeHandler: true);
    }

    /// <summary>Transfers under way.</summary>
    public int RunningCount => Volatile.Read(ref _running);

    /// <summary>Starts the transfer of <paramref name="request"/>; returns at once. Any thread may call it.</summary>
    public void Send(ClientRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.State is HTTPRequest.HttpRequestState.Queued or HTTPRequest.HttpRequestState.Processing)
        {
            EngineLog.Warning("A request still under way was sent again; the second send is ignored.");
            return;
        }
        CancellationToken abort;
        lock (_abortLock) abort = _abortAll.Token;
        request.Response = null;
        request.Exception = null;
        request.CurrentUri = request.Uri;
        request.State = HTTPRequest.HttpRequestState.Queued;
        Interlocked.Increment(ref _running);
        _ = RunAsync(request, abort);
    }

    /// <summary>Aborts every queued and running transfer; they end in state Aborted.</summary>
    public void AbortAll()
    {
        CancellationTokenSource old;
        lock (_abortLock)
        {
            old = _abortAll;
            _abortAll = new CancellationTokenSource();
        }
        old.Cancel();
        old.Dispose();
    }

    /// <summary>Hands finished transfers to their callbacks. Call on the main thread, once per frame.</summary>
    public void Update()
    {
        while (_finished.TryDequeue(out var request))
        {
            try { request.OnFinished?.Invoke(request, request.Response); }
            catch (Exception e) { EngineLog.Exception(e, "HTTP completion"); }
        }
    }

    private async Task RunAsync(ClientRequest request, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        try
        {
            request.State = HTTPRequest.HttpRequestState.Processing;
            using var message = BuildMessage(request);
            timeout.CancelAfter(request.RequestTimeout);
            using var response = await _invoker.SendAsync(message, linked.Token).ConfigureAwait(false);
            var data = await HttpReplyReader.ReadAsync(response.Content, linked.Token).ConfigureAwait(false);
            if (response.RequestMessage?.RequestUri is { } final) request.CurrentUri = final;
            request.Response = new ClientResponse((int)response.StatusCode, response.ReasonPhrase, data, CollectHeaders(response));
            request.State = HTTPRequest.HttpRequestState.Finished;
        }
        catch (Exception e)
        {
            request.Exception = e;
            request.State = abort.IsCancellationRequested ? HTTPRequest.HttpRequestState.Aborted
                : HasInner<ConnectTimeoutException>(e) ? HTTPRequest.HttpRequestState.ConnectionTimedOut
                : timeout.IsCancellationRequested ? HTTPRequest.HttpRequestState.TimedOut
                : HTTPRequest.HttpRequestState.Error;
        }
        finally
        {
            Interlocked.Decrement(ref _running);
            _finished.Enqueue(request);
        }
    }

    private static HttpRequestMessage BuildMessage(ClientRequest request)
    {
        var message = new HttpRequestMessage(request.Method, request.Uri);
        message.Options.Set(ConnectTimeoutKey, request.ConnectTimeout);
        HttpContent? content = null;
        if (request.RawBody is { Length: > 0 } raw) content = new ByteArrayContent(raw);
        else if (request.Form is { } form) content = new FormUrlEncodedContent(form.Fields);
        foreach (var (name, values) in request.Headers)
        {
            if (values.Count == 0) continue;
            if (IsContentHeader(name))
            {
                // A POST without a body still carries its content type.
                content ??= request.Method == HttpMethod.Get ? null : new ByteArrayContent([]);
                if (content is null) continue;
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, values);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, values);
            }
        }
        message.Content = content;
        return message;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase);

    private static Dictionary<string, List<string>> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = h.Value.ToList();
        foreach (var h in response.Content.Headers) headers[h.Key] = h.Value.ToList();
        return headers;
    }

    private static bool HasInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
            if (x is T) return true;
        return false;
    }

    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var t) ? t : TimeSpan.FromSeconds(8);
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
        _invoker.Dispose();
    }

    private sealed class ConnectTimeoutException() : TimeoutException("Connection Timed Out!");
}
