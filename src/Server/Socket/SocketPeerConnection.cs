using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>
/// One client of the local socket peer: answers its handshake, takes its acknowledgement, echoes its
/// heartbeats, answers its requests through the peer's handlers, and can push, kick, go silent and write its
/// packages in pieces or several at once.
/// </summary>
public sealed class SocketPeerConnection : IDisposable
{
    private readonly System.Net.Sockets.Socket _socket;
    private readonly LocalSocketPeer _peer;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly CancellationTokenSource _closed = new();
    private readonly Dictionary<ushort, string> _codeRoutes = new();
    private readonly PeerMessage.RouteNames _routes = new();
    private readonly TaskCompletionSource _acked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _heartbeats;
    private int _malformed;

    internal SocketPeerConnection(System.Net.Sockets.Socket socket, LocalSocketPeer peer)
    {
        _socket = socket;
        _peer = peer;
        if (peer.Options.Dict is { } dict)
            foreach (var (route, code) in dict)
                _codeRoutes[(ushort)code!.GetValue<int>()] = route;
    }

    /// <summary>
    /// Starts serving on a thread of its own, once the peer lists the connection (a client can finish its handshake
    /// before the next line of the accept loop runs). The thread takes what the socket holds and sleeps in a poll only
    /// when nothing is there: one wake-up per request, where the runtime's socket engine took two (its event thread,
    /// then a pooled one) and kept pooled threads spinning after every request, taking cores from the client. Woken by a
    /// client's write, the thread can be put on the writer's core; the game's client gives that core up after a write.
    /// </summary>
    internal void Start()
    {
        // Replies are written from the serving thread without waiting in the engine (see SendAll).
        _socket.Blocking = false;
        new Thread(ReceiveLoop) { IsBackground = true, Name = "socket peer" }.Start();
    }

    private const int PollMicroseconds = 500_000;

    // Some bytes into the buffer once the socket has them; 0 when the stream ended or the connection closed. The poll
    // gives up now and then so that a closed connection ends the thread.
    private int ReceiveSome(byte[] buffer, int offset, int count)
    {
        while (!IsClosed)
        {
            var n = _socket.Receive(buffer, offset, count, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
            {
                _socket.Poll(PollMicroseconds, SelectMode.SelectRead);
                continue;
            }
            if (error != SocketError.Success) throw new SocketException((int)error);
            return n;
        }
        return 0;
    }

    // All the bytes, waiting for room in the socket's buffer when it is full.
    private void SendAll(byte[] buffer, int offset, int count)
    {
        var end = offset + count;
        while (offset < end)
        {
            var n = _socket.Send(buffer, offset, end - offset, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
            {
                if (IsClosed) return;
                _socket.Poll(PollMicroseconds, SelectMode.SelectWrite);
                continue;
            }
            if (error != SocketError.Success) throw new SocketException((int)error);
            offset += n;
        }
    }

    /// <summary>Ends when the connection is closed, by either side.</summary>
    public Task Completion => _completion.Task;

    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The client's handshake body.</summary>
    public JsonObject? Handshake { get; private set; }

    /// <summary>Completes when the client acknowledged the handshake reply.</summary>
    public Task Acked => _acked.Task;

    public int HeartbeatsReceived => Volatile.Read(ref _heartbeats);

    /// <summary>Packages and messages from the client that could not be read and were dropped.</summary>
    public int MalformedReceived => Volatile.Read(ref _malformed);

    public bool IsClosed => _closed.IsCancellationRequested;

    /// <summary>While set, the peer answers nothing: no heartbeat echo, no responses.</summary>
    public bool Silent { get; set; }

    public PeerWriteMode WriteMode { get; set; } = PeerWriteMode.Whole;

    public Task PushAsync(string route, JsonObject body, bool useCode = false) =>
        PushBytesAsync(route, Encoding.UTF8.GetBytes(body.ToJsonString()), useCode);

    /// <summary>A push whose body is already encoded; by route code when <paramref name="useCode"/> and the route has one.</summary>
    public Task PushBytesAsync(string route, byte[] body, bool useCode = false)
    {
        ushort? code = useCode && _peer.Options.Dict?[route] is { } c ? (ushort)c.GetValue<int>() : null;
        return SendPackageAsync(PeerPackage.Data, PeerMessage.EncodePush(route, body, code));
    }

    public Task KickAsync() => SendPackageAsync(PeerPackage.Kick, ReadOnlySpan<byte>.Empty.ToArray());

    public Task SendHeartbeatAsync() => SendPackageAsync(PeerPackage.Heartbeat, []);

    public Task SendPackageAsync(byte type, byte[] body) => WriteAsync(PeerPackage.Encode(type, body));

    /// <summary>Several whole packages (or any bytes) in one write, so the client receives them in one chunk.</summary>
    public Task SendTogetherAsync(params byte[][] packages) => WriteAsync(packages.SelectMany(p => p).ToArray(), whole: true);

    /// <summary>Bytes as they are, honouring the write mode.</summary>
    public Task SendRawAsync(byte[] bytes) => WriteAsync(bytes);

    private async Task WriteAsync(byte[] bytes, bool whole = false)
    {
        if (IsClosed) return;
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Replies made before these bytes go out before them.
            if (TakeReplies() is { } replies) bytes = [.. replies, .. bytes];
            if (WriteMode == PeerWriteMode.OneByte && !whole)
            {
                for (var i = 0; i < bytes.Length; i++)
                {
                    SendAll(bytes, i, 1);
                    // A pause between the bytes, so they reach the client as separate reads.
                    await Task.Delay(1).ConfigureAwait(false);
                }
            }
            else
            {
                // Written here, not through the runtime's socket event thread (see Start).
                SendAll(bytes, 0, bytes.Length);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private void ReceiveLoop()
    {
        try
        {
            ReceivePackages();
            Close();
            _completion.TrySetResult();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close();
            _completion.TrySetResult();
        }
        catch (Exception e)
        {
            // The thread is the peer's own: nothing may escape it and end the process.
            Close();
            _completion.TrySetException(e);
        }
    }

    // Received bytes not yet taken: one receive usually brings several packages, all taken before the next one.
    private readonly byte[] _received = new byte[64 * 1024];

    private const int FlushEarlyBytes = 8 * 1024;

    private void ReceivePackages()
    {
        int start = 0, end = 0;
        while (!IsClosed)
        {
            while (end - start >= 4)
            {
                var type = _received[start];
                var length = (_received[start + 1] << 16) | (_received[start + 2] << 8) | _received[start + 3];
                if (length > _peer.Options.MaxPackageLength)
                {
                    _peer.Log($"socket peer: a package of {length} bytes is over the limit; closing the connection");
                    return;
                }
                if (end - start - 4 >= length)
                {
                    TakePackage(type, _received.AsSpan(start + 4, length));
                    start += 4 + length;
                    // A long chunk's first answers go out while the rest is taken, so the client reads them meanwhile.
                    if (Volatile.Read(ref _repliesLength) >= FlushEarlyBytes) FlushReplies();
                    continue;
                }
                if (4 + length <= _received.Length) break;
                // Larger than the buffer: the package is read into one of its own.
                var body = new byte[length];
                var had = end - start - 4;
                _received.AsSpan(start + 4, had).CopyTo(body);
                start = end = 0;
                for (var read = had; read < length;)
                {
                    var got = ReceiveSome(body, read, length - read);
                    if (got <= 0) return;
                    read += got;
                }
                TakePackage(type, body);
            }
            // Everything the chunk asked for goes out in one write.
            FlushReplies();
            if (start == end) start = end = 0;
            else if (start > 0)
            {
                _received.AsSpan(start, end - start).CopyTo(_received);
                end -= start;
                start = 0;
            }
            var n = ReceiveSome(_received, end, _received.Length - end);
            if (n <= 0) return;
            end += n;
        }
    }

    private void TakePackage(byte type, ReadOnlySpan<byte> body)
    {
        try
        {
            OnPackage(type, body);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or FormatException)
        {
            Interlocked.Increment(ref _malformed);
            _peer.Log("socket peer: dropped a malformed package: " + e.Message);
        }
    }

    // Replies to the packages of the chunk being taken; guarded by itself (a write from another thread takes them first).
    private readonly Lock _repliesGate = new();
    private byte[] _replies = new byte[4096];
    private int _repliesLength;

    private void QueueReply(byte type, ReadOnlySpan<byte> body)
    {
        if (IsClosed) return;
        lock (_repliesGate)
        {
            var package = Reserve(4 + body.Length);
            PeerPackage.WriteHeader(package, type, body.Length);
            body.CopyTo(package[4..]);
            _repliesLength += 4 + body.Length;
        }
    }

    // A response package, written where it goes: no message array of its own.
    private void QueueResponse(uint id, ReadOnlySpan<byte> body)
    {
        if (IsClosed) return;
        lock (_repliesGate)
        {
            var at = _repliesLength;
            var package = Reserve(4 + PeerMessage.ResponseLength(id, body.Length));
            var length = PeerMessage.WriteResponse(package[4..], id, body);
            PeerPackage.WriteHeader(package, PeerPackage.Data, length);
            _repliesLength = at + 4 + length;
        }
    }

    // Room for at least this many bytes behind the replies taken so far (the caller holds the gate).
    private Span<byte> Reserve(int bytes)
    {
        var needed = _repliesLength + bytes;
        if (needed > _replies.Length)
        {
            var grown = new byte[Math.Max(needed, _replies.Length * 2)];
            _replies.AsSpan(0, _repliesLength).CopyTo(grown);
            _replies = grown;
        }
        return _replies.AsSpan(_repliesLength, bytes);
    }

    private byte[]? TakeReplies()
    {
        lock (_repliesGate)
        {
            if (_repliesLength == 0) return null;
            var taken = _replies.AsSpan(0, _repliesLength).ToArray();
            _repliesLength = 0;
            return taken;
        }
    }

    private void FlushReplies()
    {
        if (Volatile.Read(ref _repliesLength) == 0 || IsClosed) return;
        _writeLock.Wait();
        try
        {
            // Only this thread adds replies, and writers from elsewhere wait for the write lock, so the buffer holds still.
            var length = _repliesLength;
            if (WriteMode == PeerWriteMode.OneByte)
            {
                for (var i = 0; i < length; i++)
                {
                    SendAll(_replies, i, 1);
                    // A pause between the bytes, so they reach the client as separate reads.
                    Thread.Sleep(1);
                }
            }
            else
            {
                SendAll(_replies, 0, length);
            }
            lock (_repliesGate) _repliesLength = 0;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private void OnPackage(byte type, ReadOnlySpan<byte> body)
    {
        switch (type)
        {
            case PeerPackage.Handshake:
                Handshake = JsonNode.Parse(body) as JsonObject ?? throw new InvalidDataException("The handshake is not a JSON object.");
                QueueReply(PeerPackage.Handshake, Encoding.UTF8.GetBytes(HandshakeReply().ToJsonString()));
                break;
            case PeerPackage.HandshakeAck:
                _acked.TrySetResult();
                break;
            case PeerPackage.Heartbeat:
                Interlocked.Increment(ref _heartbeats);
                if (!Silent && Acked.IsCompleted) QueueReply(PeerPackage.Heartbeat, []);
                break;
            case PeerPackage.Data:
                // Messages count only on a connection whose handshake completed.
                if (!Acked.IsCompleted) throw new InvalidDataException("A message before the handshake completed.");
                if (PeerMessage.Read(body, _codeRoutes, _routes) is { } message) OnMessage(message);
                break;
            default:
                throw new InvalidDataException($"A package of unknown type {type}.");
        }
    }

    private JsonObject HandshakeReply()
    {
        var options = _peer.Options;
        var type = Handshake?["sys"]?["type"]?.ToString();
        var version = Handshake?["sys"]?["version"]?.ToString();
        var accepted = version == "0.3.0" && (options.ClientTypes.Count == 0 || (type is not null && options.ClientTypes.Contains(type)));
        if (!accepted) return new JsonObject { ["code"] = 501, ["msg"] = "client not accepted" };

        var sys = new JsonObject();
        if (options.Heartbeat is { } hb) sys["heartbeat"] = hb;
        if (options.Dict is { } dict) sys["dict"] = dict.DeepClone();
        if (options.ServerProtos is not null || options.ClientProtos is not null)
            sys["protos"] = new JsonObject
            {
                ["server"] = options.ServerProtos?.DeepClone() ?? new JsonObject(),
                ["client"] = options.ClientProtos?.DeepClone() ?? new JsonObject(),
            };
        var reply = new JsonObject { ["code"] = options.HandshakeCode, ["sys"] = sys };
        if (options.User is { } user) reply["user"] = user.DeepClone();
        return reply;
    }

    private void OnMessage(PeerMessage message)
    {
        var schemaRoute = _peer.Options.ClientProtos?.ContainsKey(message.Route) == true;
        JsonObject? json = null;
        if (!schemaRoute)
        {
            try { json = JsonNode.Parse(message.Body) as JsonObject; }
            catch (JsonException) { }
        }
        PeerReply? reply;
        try
        {
            reply = _peer.Dispatch(new PeerRequest(this, message, json));
        }
        catch (Exception e)
        {
            reply = Failed(message, e);
        }
        if (message.Type != PeerMessage.Request || reply is null || Silent) return;
        ReadOnlySpan<byte> body;
        try
        {
            // A JSON reply is written only now, straight into the replies; one that cannot be written fails as its handler would.
            body = reply.Write();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or JsonException)
        {
            body = Failed(message, e).Write();
        }
        QueueResponse(message.Id, body);
    }

    // A failing handler answers with an error; the connection stays.
    private PeerReply Failed(PeerMessage message, Exception e)
    {
        _peer.Log($"socket peer: the handler of {message.Route} failed: {e.Message}");
        return PeerReply.Json(new JsonObject { ["code"] = 500, ["msg"] = "server error" });
    }

    public void Close()
    {
        if (_closed.IsCancellationRequested) return;
        _closed.Cancel();
        try { _socket.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
        _socket.Close();
    }

    public void Dispose() => Close();
}
