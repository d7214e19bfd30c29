using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TamselScript.ServerModule;

/// <summary>
/// One request's calls on the kept-connection road, made once for the request and used again by each of its sends. The
/// fields are read and written under the road's lock; a generation tells a send's end from an earlier one's.
/// </summary>
internal sealed class ServerExchange(ServerLinks links, ClientRequest request) : IThreadPoolWorkItem
{
    public ClientRequest Request { get; } = request;
    public int Generation { get; private set; }
    public ServerLinks.Target Target { get; private set; } = null!;
    public long Deadline { get; private set; }

    /// <summary>The connection carrying the call now; null while one is being opened or after the end.</summary>
    public ServerLink? Link;

    public bool Aborted;
    public bool TimedOut;

    /// <summary>Sent once more on a fresh connection after a kept one closed under it: never twice.</summary>
    public bool Retried;

    private CancellationTokenSource? _connecting;

    /// <summary>A new send (under the lock).</summary>
    public void Begin(ServerLinks.Target target, long now)
    {
        Generation++;
        Target = target;
        Deadline = now + (long)(Request.RequestTimeout.TotalSeconds * Stopwatch.Frequency);
        Aborted = false;
        TimedOut = false;
        Retried = false;
        Link = null;
        _connecting = null;
    }

    /// <summary>
    /// What stops the call where it is (read under the lock, its flag set; acted on outside it, as a close or a cancel
    /// may run the call's end on the spot): its connection, or its connect.
    /// </summary>
    public (ServerLink? Link, CancellationTokenSource? Connecting) Cut() => (Link, _connecting);

    /// <summary>The state a call that did not get its reply ends in, when it was cut.</summary>
    public HTTPRequest.HttpRequestState? CutState =>
        Aborted ? HTTPRequest.HttpRequestState.Aborted : TimedOut ? HTTPRequest.HttpRequestState.TimedOut : null;

    // On a pool thread: opens a connection, then writes the request onto it.
    public void Execute() => _ = ConnectAndSend(Generation);

    private async Task ConnectAndSend(int generation)
    {
        CancellationTokenSource connecting;
        lock (links.Lock)
        {
            if (generation != Generation) return;
            if (CutState is { } cut)
            {
                links.End(this, generation, cut, null, null);
                return;
            }
            _connecting = connecting = new CancellationTokenSource(Request.ConnectTimeout);
        }
        var endpoint = Target.Endpoint;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            var addresses = IPAddress.TryParse(endpoint.Host, out var literal) ? [literal] : await links.Resolve(endpoint.Host, connecting.Token).ConfigureAwait(false);
            if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
            await socket.ConnectAsync(addresses, endpoint.Port, connecting.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            socket.Dispose();
            HTTPRequest.HttpRequestState? ended;
            lock (links.Lock)
            {
                _connecting = null;
                ended = generation != Generation ? null
                    : CutState ?? (connecting.IsCancellationRequested ? HTTPRequest.HttpRequestState.ConnectionTimedOut : HTTPRequest.HttpRequestState.Error);
            }
            connecting.Dispose();
            if (ended is not { } state) return;
            links.End(this, generation, state, null, state == HTTPRequest.HttpRequestState.ConnectionTimedOut ? new TimeoutException("Connection Timed Out!", e) : e);
            return;
        }

        var link = new ServerLink(links, endpoint, socket);
        HTTPRequest.HttpRequestState? cutMeanwhile;
        lock (links.Lock)
        {
            _connecting = null;
            cutMeanwhile = generation != Generation ? HTTPRequest.HttpRequestState.Aborted : CutState;
            if (cutMeanwhile is null) ServerLinks.Attach(link, this);
        }
        connecting.Dispose();
        if (cutMeanwhile is { } stopped)
        {
            link.Close();
            if (generation == Generation) links.End(this, generation, stopped, null, null);
            return;
        }
        link.Start();
        link.Write(this);
    }
}
