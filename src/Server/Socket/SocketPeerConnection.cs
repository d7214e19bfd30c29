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
        Completion = Task.Run(ReceiveLoop);
    }

    /// <summary>Ends when the connection is closed, by either side.</summary>
    public Task Completion { get; }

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
            if (WriteMode == PeerWriteMode.OneByte && !whole)
            {
                for (var i = 0; i < bytes.Length; i++)
                {
                    await _socket.SendAsync(bytes.AsMemory(i, 1), SocketFlags.None).ConfigureAwait(false);
                    // A pause between the bytes, so they reach the client as separate reads.
                    await Task.Delay(1).ConfigureAwait(false);
                }
            }
            else
            {
                var sent = 0;
                while (sent < bytes.Length)
                    sent += await _socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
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

    private async Task ReceiveLoop()
    {
        var header = new byte[4];
        try
        {
            while (!IsClosed)
            {
                if (!await ReadExactly(header).ConfigureAwait(false)) break;
                var length = (header[1] << 16) | (header[2] << 8) | header[3];
                if (length > _peer.Options.MaxPackageLength)
                {
                    _peer.Log($"socket peer: a package of {length} bytes is over the limit; closing the connection");
                    break;
                }
                var body = new byte[length];
                if (!await ReadExactly(body).ConfigureAwait(false)) break;
                try
                {
                    await OnPackage(header[0], body).ConfigureAwait(false);
                }
                catch (Exception e) when (e is InvalidDataException or JsonException or FormatException)
                {
                    Interlocked.Increment(ref _malformed);
                    _peer.Log("socket peer: dropped a malformed package: " + e.Message);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        Close();
    }

    // Received bytes not yet taken: one receive usually brings several packages, each taken from here.
    private readonly byte[] _received = new byte[64 * 1024];
    private int _receivedStart;
    private int _receivedEnd;

    private async Task<bool> ReadExactly(byte[] buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            if (_receivedEnd == _receivedStart)
            {
                _receivedStart = _receivedEnd = 0;
                var n = await _socket.ReceiveAsync(_received.AsMemory(), SocketFlags.None, _closed.Token).ConfigureAwait(false);
                if (n <= 0) return false;
                _receivedEnd = n;
            }
            var take = Math.Min(buffer.Length - read, _receivedEnd - _receivedStart);
            Array.Copy(_received, _receivedStart, buffer, read, take);
            _receivedStart += take;
            read += take;
        }
        return true;
    }

    private async Task OnPackage(byte type, byte[] body)
    {
        switch (type)
        {
            case PeerPackage.Handshake:
                Handshake = JsonNode.Parse(body) as JsonObject ?? throw new InvalidDataException("The handshake is not a JSON object.");
                await SendPackageAsync(PeerPackage.Handshake, Encoding.UTF8.GetBytes(HandshakeReply().ToJsonString())).ConfigureAwait(false);
                break;
            case PeerPackage.HandshakeAck:
                _acked.TrySetResult();
                break;
            case PeerPackage.Heartbeat:
                Interlocked.Increment(ref _heartbeats);
                if (!Silent && Acked.IsCompleted) await SendHeartbeatAsync().ConfigureAwait(false);
                break;
            case PeerPackage.Data:
                // Messages count only on a connection whose handshake completed.
                if (!Acked.IsCompleted) throw new InvalidDataException("A message before the handshake completed.");
                if (PeerMessage.Read(body, _codeRoutes) is { } message) await OnMessage(message).ConfigureAwait(false);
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

    private async Task OnMessage(PeerMessage message)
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
            // A failing handler answers with an error; the connection stays.
            _peer.Log($"socket peer: the handler of {message.Route} failed: {e.Message}");
            reply = PeerReply.Json(new JsonObject { ["code"] = 500, ["msg"] = "server error" });
        }
        if (message.Type != PeerMessage.Request || reply is null || Silent) return;
        await SendPackageAsync(PeerPackage.Data, PeerMessage.EncodeResponse(message.Id, reply.Body)).ConfigureAwait(false);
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
