#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>
/// One TCP connection to a game-server socket endpoint speaking the package and message protocol: connect
/// with a time-out, handshake, heartbeat, numbered requests, notifications, pushes by route, and a state
/// event with the reason of every close. Nothing here runs on the main thread: the state event, the handshake
/// callback, response callbacks and push listeners run on socket, timer or worker threads.
/// </summary>
public sealed class SocketClient : IDisposable
{
    // The request ids, callback registration and send of this client, so its ids go out in order; each client has
    // its own, so clients on different threads never wait for each other.
    private readonly object _requestLock = new();

    private readonly object _gate = new();
    private readonly ManualResetEventSlim _connectSignal = new(false);
    private readonly int _connectTimeout;
    private volatile int _state;
    private volatile int _closeReason;
    private uint _nextId = 1;
    private int _attempt;
    private Socket? _socket;
    private Protocol? _protocol;
    private SocketEventManager? _eventManager;

    public SocketClient() : this(8000) { }

    public SocketClient(int connectTimeoutMs) => _connectTimeout = connectTimeoutMs;

    /// <summary>Raised on the thread that changed the state, once per change.</summary>
    public event Action<NetWorkState>? NetWorkStateChanged;

    public NetWorkState State => (NetWorkState)_state;
    public CloseReason closeReason => (CloseReason)_closeReason;
    public int ConnectTimeout => _connectTimeout;

    /// <summary>True once the handshake has completed on the current connection.</summary>
    public bool IsWorking => Volatile.Read(ref _protocol)?.state == ProtocolState.working;

    /// <summary>The current connection's callbacks and listeners; none before the first connect.</summary>
    internal SocketEventManager? eventManager => Volatile.Read(ref _eventManager);

    /// <summary>The current connection's protocol; none before a connection and after its release.</summary>
    public Protocol? protocol => Volatile.Read(ref _protocol);

    /// <summary>
    /// Resolves <paramref name="host"/>, connects to its first IPv6 address (else its first IPv4 address) and
    /// waits up to the connect time-out. Blocks the calling thread; run it on the worker queue.
    /// </summary>
    public void openSocket(string host, int port, Action? connected)
    {
        releaseConnection();
        int attempt;
        lock (_gate)
        {
            attempt = ++_attempt;
            _connectSignal.Reset();
            _eventManager = new SocketEventManager();
        }
        setState(NetWorkState.CONNECTING);

        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(host);
        }
        catch (Exception e)
        {
            EngineLog.Warning($"[socket] Could not resolve {host}: {e.Message}");
            setState(NetWorkState.ERROR);
            return;
        }
        var address = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6)
                      ?? addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                      ?? throw new ArgumentException("can not parse host : " + host);

        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        lock (_gate) _socket = socket;
        // The connect waits on a thread of its own rather than through the runtime's socket event thread: a socket
        // that ever ran an operation there has every later packet announced to that thread and a pooled one, work
        // that competes with the connection's own threads on a busy machine. A connect given up is ended by the
        // socket's release.
        var endpoint = new IPEndPoint(address, port);
        new Thread(() =>
        {
            Exception? failed = null;
            try
            {
                socket.Connect(endpoint);
            }
            catch (Exception e)
            {
                failed = e;
            }
            try
            {
                onConnected(failed, socket, attempt, connected);
            }
            catch (Exception e)
            {
                // A failing connected action must not end the process from a thread of its own.
                EngineLog.Error("[socket] After the connect: " + e.Message);
            }
        }) { IsBackground = true, Name = "socket connect" }.Start();

        if (!_connectSignal.Wait(_connectTimeout) && State is not (NetWorkState.CONNECTED or NetWorkState.ERROR))
        {
            setState(NetWorkState.TIMEOUT);
            Dispose();
        }
    }

    private void onConnected(Exception? failed, Socket socket, int attempt, Action? connected)
    {
        try
        {
            lock (_gate)
            {
                // A completion that arrives after its attempt was given up (time-out, release, a newer connect) only closes its socket.
                if (attempt != _attempt || !ReferenceEquals(_socket, socket))
                {
                    socket.Dispose();
                    return;
                }
            }
            if (failed is not null)
            {
                EngineLog.Warning("[socket] Connect failed: " + failed.Message);
                if (State != NetWorkState.TIMEOUT) setState(NetWorkState.ERROR);
                Dispose();
                return;
            }
            lock (_gate) _protocol = new Protocol(this, socket);
            setState(NetWorkState.CONNECTED);
            connected?.Invoke();
        }
        finally
        {
            _connectSignal.Set();
        }
    }

    public bool connect() => connect(null, null);
    public bool connect(Action<JsonObject>? callback) => connect(null, callback);
    public bool connect(JsonObject? user) => connect(user, null);

    /// <summary>Starts the handshake on the connected socket; false (and the error on the standard output) when that cannot be done.</summary>
    public bool connect(JsonObject? user, Action<JsonObject>? callback)
    {
        try
        {
            var protocol = Volatile.Read(ref _protocol) ?? throw new InvalidOperationException("not connected yet");
            protocol.start(user, callback);
            return true;
        }
        catch (Exception e)
        {
            Console.WriteLine(e.ToString());
            return false;
        }
    }

    public void request(string route, Action<JsonObject> callback) => request(route, new JsonObject(), callback);

    /// <summary>Sends a request with the next id; its callback gets the response. Before the handshake completes the request is dropped.</summary>
    public void request(string route, JsonObject msg, Action<JsonObject>? callback)
    {
        var events = _eventManager ?? throw new InvalidOperationException("The socket client has never been opened.");
        lock (_requestLock)
        {
            var id = _nextId;
            events.addCallback(id, callback);
            _nextId++;
            // Without a working connection the message is dropped; the id is used up all the same.
            Volatile.Read(ref _protocol)?.send(route, id, msg);
        }
    }

    /// <summary>
    /// Requests and notifications from here on gather until <see cref="flush"/>, which writes them in one go: a burst
    /// costs the peer and the answers one read instead of one per message. Belongs to the current connection.
    /// </summary>
    public void hold() => Volatile.Read(ref _protocol)?.transporter.hold();

    /// <summary>Sends what gathered since <see cref="hold"/>.</summary>
    public void flush() => Volatile.Read(ref _protocol)?.transporter.flush();

    public void notify(string route, JsonObject msg)
    {
        if (_eventManager is null) throw new InvalidOperationException("The socket client has never been opened.");
        lock (_requestLock) Volatile.Read(ref _protocol)?.send(route, 0, msg);
    }

    /// <summary>Adds a listener for pushes on <paramref name="route"/>; listeners belong to the current connection.</summary>
    public void on(string route, Action<JsonObject> callback)
    {
        var events = _eventManager ?? throw new InvalidOperationException("The socket client has never been opened.");
        events.addListener(route, callback);
    }

    internal void dispatchMessage(Message message)
    {
        var events = _eventManager;
        if (events is null) return;
        switch (message.type)
        {
            case MessageType.MSG_PUSH:
                events.invokeListeners(message.route, message.data);
                break;
            case MessageType.MSG_RESPONSE:
                events.invokeCallback(message.id, message.data);
                break;
        }
    }

    /// <summary>Closes the connection for <paramref name="reason"/> and reports DISCONNECTED; a client that never opened closes quietly.</summary>
    public void disconnect(CloseReason reason)
    {
        _closeReason = (int)reason;
        if (State != NetWorkState.CLOSED) setState(NetWorkState.DISCONNECTED, always: true);
        Dispose();
    }

    /// <summary>A disconnect asked for by a connection's own protocol; one that is no longer current changes nothing.</summary>
    internal void disconnectFrom(Protocol source, CloseReason reason)
    {
        if (!ReferenceEquals(Volatile.Read(ref _protocol), source) || !source.ClaimDisconnect()) return;
        disconnect(reason);
    }

    /// <summary>Releases the current connection; nothing when nothing is left.</summary>
    public void Dispose() => releaseConnection();

    private void releaseConnection()
    {
        Protocol? protocol;
        SocketEventManager? events;
        Socket? socket;
        lock (_gate)
        {
            protocol = _protocol;
            events = _eventManager;
            socket = _socket;
            _protocol = null;
            _socket = null;
        }
        protocol?.close();
        events?.Dispose();
        if (socket is null) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            EngineLog.Error("[socket] Shutting the socket down failed: " + e.Message);
        }
        finally
        {
            socket.Close();
        }
    }

    private void setState(NetWorkState state, bool always = false)
    {
        var old = Interlocked.Exchange(ref _state, (int)state);
        if (old == (int)state && !always) return;
        NetWorkStateChanged?.Invoke(state);
    }
}
