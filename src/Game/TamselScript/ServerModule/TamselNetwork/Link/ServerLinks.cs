using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;

namespace TamselScript.ServerModule;

/// <summary>
/// The request layer's plain-HTTP calls (GET and POST without form fields) on connections of its own, kept open between
/// calls. A call that finds a kept connection free writes its request straight onto it from the calling thread, with
/// no hand-off and nothing made for it; otherwise a pool thread opens a connection first. The reply is read where it
/// arrives, and its end reaches the request on the main thread through <see cref="Update"/>, as a transfer's does.
/// A redirection goes on through <paramref name="elsewhere"/> (the general client). No cookies are kept: the game server
/// sets none.
/// </summary>
internal sealed class ServerLinks(Func<string, CancellationToken, Task<IPAddress[]>> resolve, Action<ClientRequest, Uri, HttpMethod> elsewhere) : IDisposable
{
    /// <summary>Bodies up to this size may be written from the main thread (<see cref="CanSendNow"/>); a larger one could wait on the socket there.</summary>
    public const int InlineBodyLimit = 16 * 1024;

    /// <summary>A kept connection unused this long is closed (the server forgets it sooner or later anyway).</summary>
    public static readonly TimeSpan DefaultIdleLimit = TimeSpan.FromSeconds(30);

    /// <inheritdoc cref="DefaultIdleLimit"/>
    internal TimeSpan IdleLimit { get; set; } = DefaultIdleLimit;

    private const int KeptPerServer = 64;
    private const int TargetCacheSize = 64;

    internal readonly object Lock = new();
    private readonly Dictionary<Uri, Target?> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Endpoint> _endpoints = new(StringComparer.Ordinal);
    private readonly List<ServerExchange> _running = new();
    private readonly ConcurrentQueue<Ending> _ended = new();
    // What the main thread's cuts and idle closes gather under the lock and carry out after it (the frame's closes on
    // the pool: a socket's close costs its thread a few bytes, the process's first one a few KB). Room for a server's
    // every kept connection: a burst of calls opens several, and they fall idle together.
    private readonly List<ServerLink> _toClose = new(KeptPerServer);
    private readonly List<CancellationTokenSource> _toCancel = new(KeptPerServer);
    private bool _disposed;

    internal Func<string, CancellationToken, Task<IPAddress[]>> Resolve { get; } = resolve;

    /// <summary>Calls under way on this road.</summary>
    public int RunningCount
    {
        get { lock (Lock) return _running.Count; }
    }

    /// <summary>Kept connections free for a call, over every server (tests).</summary>
    internal int IdleCount
    {
        get
        {
            lock (Lock) return _endpoints.Values.Sum(e => e.Idle.Count);
        }
    }

    /// <summary>Whether this road carries <paramref name="request"/>: plain HTTP, GET or POST, no form fields.</summary>
    public bool Carries(ClientRequest request, out Target target)
    {
        target = null!;
        if (request.Form is not null || (request.Method != HttpMethod.Post && request.Method != HttpMethod.Get)) return false;
        var found = TargetOf(request.Uri);
        if (found is null) return false;
        target = found;
        return true;
    }

    /// <summary>Whether <paramref name="request"/> would go out on a kept connection from this thread now.</summary>
    public bool CanSendNow(ClientRequest request)
    {
        if (request.RawBodyLength > InlineBodyLimit || !Carries(request, out var target)) return false;
        lock (Lock) return target.Endpoint.Idle.Count > 0;
    }

    /// <summary>Starts the call; on a free kept connection its request is written before this returns.</summary>
    public void Send(ClientRequest request, Target target)
    {
        var exchange = request.Exchange ??= new ServerExchange(this, request);
        ServerLink? link;
        lock (Lock)
        {
            exchange.Begin(target, Stopwatch.GetTimestamp());
            _running.Add(exchange);
            link = TakeIdle(target.Endpoint);
            if (link is not null) Attach(link, exchange);
        }
        if (link is not null) link.Write(exchange);
        else ThreadPool.UnsafeQueueUserWorkItem(exchange, preferLocal: false);
    }

    private static ServerLink? TakeIdle(Endpoint endpoint)
    {
        // The most recently used first: the one least likely to have been closed by the server meanwhile.
        while (endpoint.Idle.Count > 0)
        {
            var link = endpoint.Idle[^1];
            endpoint.Idle.RemoveAt(endpoint.Idle.Count - 1);
            if (!link.Closed) return link;
        }
        return null;
    }

    /// <summary>The link carries the exchange from now on (under the lock).</summary>
    internal static void Attach(ServerLink link, ServerExchange exchange)
    {
        link.Current = exchange;
        exchange.Link = link;
    }

    /// <summary>
    /// The link carried its exchange's reply to the end: the link goes back among the kept ones when it may, and the
    /// exchange ends (under the lock). Answers false when the link is to be closed.
    /// </summary>
    internal bool Release(ServerLink link, ServerExchange exchange, bool keep)
    {
        link.Current = null;
        exchange.Link = null;
        _running.Remove(exchange);
        keep &= !link.Closed && !_disposed;
        if (keep)
        {
            var idle = link.Endpoint.Idle;
            if (idle.Count >= KeptPerServer) keep = false;
            else
            {
                link.IdleSince = Stopwatch.GetTimestamp();
                idle.Add(link);
            }
        }
        return keep;
    }

    /// <summary>The link broke or closed: it is kept no more; answers the exchange it carried, if any (under the lock).</summary>
    internal ServerExchange? Drop(ServerLink link)
    {
        link.Closed = true;
        link.Endpoint.Idle.Remove(link);
        var exchange = link.Current;
        link.Current = null;
        if (exchange is not null) exchange.Link = null;
        return exchange;
    }

    /// <summary>The exchange ends in <paramref name="state"/>; its request hears of it on the main thread.</summary>
    internal void End(ServerExchange exchange, int generation, HTTPRequest.HttpRequestState state, HttpTransferResponse? reply, Exception? exception)
    {
        lock (Lock) _running.Remove(exchange);
        _ended.Enqueue(new Ending(exchange, generation, state, reply, exception));
    }

    /// <summary>A redirection: the general client takes the request on to its new address.</summary>
    internal void Redirect(ServerExchange exchange, Uri to, HttpMethod method)
    {
        lock (Lock) _running.Remove(exchange);
        elsewhere(exchange.Request, to, method);
    }

    /// <summary>
    /// On the main thread, once a frame: hands ended calls to their requests' completion, cuts the calls past their time-out
    /// and closes connections kept too long without use.
    /// </summary>
    public void Update(Action<ClientRequest, HTTPRequest.HttpRequestState, HttpTransferResponse?, Exception?> finish)
    {
        while (_ended.TryDequeue(out var e))
        {
            if (e.Generation != e.Exchange.Generation) continue;
            finish(e.Exchange.Request, e.State, e.Reply, e.Exception);
        }
        var now = Stopwatch.GetTimestamp();
        lock (Lock)
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var exchange = _running[i];
                if (now >= exchange.Deadline && !exchange.TimedOut && !exchange.Aborted)
                {
                    exchange.TimedOut = true;
                    Gather(exchange);
                }
            }
            var idleTicks = (long)(IdleLimit.TotalSeconds * Stopwatch.Frequency);
            foreach (var endpoint in _endpoints.Values)
            {
                for (var i = endpoint.Idle.Count - 1; i >= 0; i--)
                {
                    var link = endpoint.Idle[i];
                    if (now - link.IdleSince < idleTicks) continue;
                    endpoint.Idle.RemoveAt(i);
                    link.Closed = true;
                    _toClose.Add(link);
                }
            }
        }
        CarryOut(apart: true);
    }

    private void Gather(ServerExchange exchange)
    {
        var (link, connecting) = exchange.Cut();
        if (link is not null) _toClose.Add(link);
        if (connecting is not null) _toCancel.Add(connecting);
    }

    private void CarryOut(bool apart = false)
    {
        foreach (var link in _toClose)
            if (apart) ThreadPool.UnsafeQueueUserWorkItem(link, preferLocal: false);
            else link.Close();
        _toClose.Clear();
        foreach (var connecting in _toCancel)
        {
            try { connecting.Cancel(); }
            catch (ObjectDisposedException) { } // its connect ended meanwhile
        }
        _toCancel.Clear();
    }

    /// <summary>Aborts every call under way on this road; each ends in state Aborted.</summary>
    public void AbortAll()
    {
        lock (Lock)
        {
            foreach (var exchange in _running)
            {
                exchange.Aborted = true;
                Gather(exchange);
            }
        }
        CarryOut();
    }

    public void Dispose()
    {
        lock (Lock)
        {
            _disposed = true;
            foreach (var exchange in _running)
            {
                exchange.Aborted = true;
                Gather(exchange);
            }
            foreach (var endpoint in _endpoints.Values)
            {
                _toClose.AddRange(endpoint.Idle);
                endpoint.Idle.Clear();
            }
        }
        CarryOut();
    }

    // The game asks a handful of addresses of one server, each Uri object made once by the layer: read by reference.
    private Target? TargetOf(Uri uri)
    {
        lock (Lock)
        {
            if (_targets.TryGetValue(uri, out var known)) return known;
            var target = MakeTarget(uri);
            if (_targets.Count >= TargetCacheSize) _targets.Clear();
            _targets[uri] = target;
            return target;
        }
    }

    private Target? MakeTarget(Uri uri)
    {
        if (!uri.IsAbsoluteUri || uri.Scheme != Uri.UriSchemeHttp || uri.UserInfo.Length > 0) return null;
        var authority = uri.GetComponents(UriComponents.Host | UriComponents.Port, UriFormat.UriEscaped);
        var path = uri.PathAndQuery;
        if (!Ascii.IsValid(authority) || !Ascii.IsValid(path) || path.AsSpan().ContainsAny('\r', '\n', ' ')) return null;
        var key = uri.DnsSafeHost + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!_endpoints.TryGetValue(key, out var endpoint)) _endpoints[key] = endpoint = new Endpoint(uri.DnsSafeHost, uri.Port);
        return new Target(endpoint, Head("POST", path, authority), Head("GET", path, authority));
    }

    private static byte[] Head(string method, string path, string authority) => Encoding.ASCII.GetBytes($"{method} {path} HTTP/1.1\r\nHost: {authority}\r\n");

    /// <summary>One server (host and port) and the connections kept open to it.</summary>
    internal sealed class Endpoint(string host, int port)
    {
        public string Host { get; } = host;
        public int Port { get; } = port;
        public readonly List<ServerLink> Idle = new();
    }

    /// <summary>An address of a server: its server and its request lines, ready to be written.</summary>
    internal sealed record Target(Endpoint Endpoint, byte[] PostHead, byte[] GetHead);

    private sealed record Ending(ServerExchange Exchange, int Generation, HTTPRequest.HttpRequestState State, HttpTransferResponse? Reply, Exception? Exception);
}
