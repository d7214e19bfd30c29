using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>
/// A small game-server socket endpoint on the loopback address, speaking the game's package and message
/// protocol, to run the game's socket client against and to test it. Requests go to handlers by route; a
/// route without a handler is answered with code 500.
/// </summary>
public sealed class LocalSocketPeer : IDisposable
{
    // Read for every message on the connections' threads, written rarely: no lock for the readers.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<PeerRequest, PeerReply?>> _handlers = new();
    private readonly List<SocketPeerConnection> _connections = new();
    private readonly System.Threading.Channels.Channel<SocketPeerConnection> _accepted = System.Threading.Channels.Channel.CreateUnbounded<SocketPeerConnection>();
    private TcpListener? _listener;
    private Thread? _acceptThread;

    public LocalSocketPeer(SocketPeerOptions? options = null) => Options = options ?? new SocketPeerOptions();

    public SocketPeerOptions Options { get; }

    /// <summary>Where the peer's own lines go (none by default).</summary>
    public Action<string>? Logger { get; set; }

    public int Port { get; private set; }

    public IReadOnlyList<SocketPeerConnection> Connections
    {
        get { lock (_connections) return _connections.ToArray(); }
    }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes a free one.</summary>
    public LocalSocketPeer Start(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _listener.Server.Blocking = false;
        var listener = _listener;
        _acceptThread = new Thread(() => AcceptLoop(listener)) { IsBackground = true, Name = "socket peer accept" };
        _acceptThread.Start();
        return this;
    }

    /// <summary>Answers requests and notifications on <paramref name="route"/>; a null reply sends nothing.</summary>
    public void Handle(string route, Func<PeerRequest, PeerReply?> handler)
    {
        _handlers[route] = handler;
    }

    /// <summary>The next client to connect (clients already accepted first).</summary>
    public async Task<SocketPeerConnection> NextConnectionAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        return await _accepted.Reader.ReadAsync(cts.Token).ConfigureAwait(false);
    }

    internal PeerReply? Dispatch(PeerRequest request)
    {
        if (!_handlers.TryGetValue(request.Route, out var handler)) return PeerReply.Json(new JsonObject { ["code"] = 500, ["msg"] = "no handler for " + request.Route });
        return handler(request);
    }

    internal void Log(string line) => Logger?.Invoke(line);

    // Accepts on a thread of its own that waits on the listener; each connection is then served by a thread of its own
    // (see SocketPeerConnection.Start).
    private void AcceptLoop(TcpListener listener)
    {
        var server = listener.Server;
        while (true)
        {
            System.Net.Sockets.Socket socket;
            try
            {
                if (!server.Poll(500_000, SelectMode.SelectRead)) continue;
                socket = server.Accept();
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.ConnectionAborted or SocketError.ConnectionReset)
            {
                // Nothing to take after all, or a client that went away before it was taken.
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                socket.NoDelay = true;
                var connection = new SocketPeerConnection(socket, this);
                lock (_connections) _connections.Add(connection);
                connection.Start();
                _accepted.Writer.TryWrite(connection);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // A client gone before it was served; the next one is still taken.
                Log("socket peer: a connection could not be served: " + e.Message);
                socket.Dispose();
            }
        }
    }

    public void Dispose()
    {
        _listener?.Stop();
        foreach (var c in Connections) c.Close();
    }
}
