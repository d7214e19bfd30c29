using Engine.Serialization;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace TamselScript.ServerModule;

/// <summary>The protocol state of one connection: its transporter, handshake, heartbeat and message layer.</summary>
public sealed class Protocol
{
    private volatile ProtocolState _state = ProtocolState.start;
    private int _disconnectClaimed;

    internal Protocol(SocketClient client, Socket socket)
    {
        this.client = client;
        transporter = new Transporter(socket, onPackage, onTransportClosed);
        handshake = new HandShakeService(this);
    }

    public SocketClient client { get; }
    public Transporter transporter { get; }
    public HandShakeService handshake { get; }
    public HeartBeatService? heartbeat { get; private set; }
    public MessageProtocol? messageProtocol { get; private set; }
    public ProtocolState state => _state;

    public void start(JsonObject? user, Action<JsonObject>? callback)
    {
        transporter.start();
        _state = ProtocolState.handshaking;
        handshake.request(user, callback);
    }

    /// <summary>A notification.</summary>
    public void send(string route, JsonObject msg) => send(route, 0, msg);

    /// <summary>Sends a message while working; before the handshake has completed it is dropped.</summary>
    // Only the bytes written are read from the head: it needs no clearing.
    [SkipLocalsInit]
    public void send(string route, uint id, JsonObject msg)
    {
        if (_state != ProtocolState.working || messageProtocol is not { } messages) return;
        // The package's header and the message's head here, its body where the encoder left it: both are copied once,
        // straight into the bytes waiting to be written.
        Span<byte> head = stackalloc byte[PackageProtocol.HeaderLength + MessageProtocol.HeadLimit];
        var body = messages.encode(route, id, msg, head[PackageProtocol.HeaderLength..], out var headLength);
        PackageProtocol.writeHeader(head, PackageType.PKG_DATA, headLength + body.Length);
        if (_state == ProtocolState.closed) return;
        transporter.send(head[..(PackageProtocol.HeaderLength + headLength)], body);
    }

    public void send(PackageType type, byte[] body)
    {
        if (_state == ProtocolState.closed) return;
        transporter.send(PackageProtocol.encode(type, body));
    }

    public void send(PackageType type)
    {
        if (_state == ProtocolState.closed) return;
        transporter.send(PackageProtocol.encode(type));
    }

    /// <summary>One whole package, header included; read during the call only (the bytes may be the receive buffer's).</summary>
    internal void onPackage(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < PackageProtocol.HeaderLength) throw new InvalidDataException($"A package of {bytes.Length} bytes is shorter than its header.");
        switch ((PackageType)bytes[0])
        {
            case PackageType.PKG_DATA when _state == ProtocolState.working:
                heartbeat?.markAlive();
                // The message is read where it lies, behind the header.
                if (messageProtocol!.decode(bytes[PackageProtocol.HeaderLength..]) is { } message) client.dispatchMessage(message);
                break;
            case PackageType.PKG_HEARTBEAT when _state == ProtocolState.working:
                heartbeat?.markAlive();
                break;
            case PackageType.PKG_HANDSHAKE when _state == ProtocolState.handshaking:
                JsonObject user;
                try
                {
                    user = onHandshakeReply(ParseHandshakeReply(bytes[PackageProtocol.HeaderLength..].ToArray()));
                }
                catch (Exception e)
                {
                    // A handshake the client cannot apply leaves nothing to work with: the connection goes.
                    EngineLog.Error("Handshake error! Please check your handshake config. " + e.Message);
                    client.disconnectFrom(this, CloseReason.NetworkBroken);
                    break;
                }
                handshake.callback?.Invoke(user);
                break;
            case PackageType.PKG_KICK:
                client.disconnectFrom(this, CloseReason.PkgKick);
                close();
                break;
        }
    }

    /// <summary>
    /// The handshake reply, checked whole: its schemas are looked up for every later message, so invalid UTF-8, a
    /// repeated member or anything but an object is refused here as a protocol error.
    /// </summary>
    internal static JsonObject ParseHandshakeReply(byte[] body)
    {
        try { return StrictJson.Parse(body) as JsonObject ?? throw new InvalidDataException("the handshake reply is not a JSON object"); }
        catch (JsonException e) { throw new InvalidDataException("the handshake reply is not valid JSON: " + e.Message, e); }
    }

    /// <summary>Applies the server's reply and answers it; returns the reply's user object for the handshake callback.</summary>
    internal JsonObject onHandshakeReply(JsonObject reply)
    {
        if (SchemaSet.Text(reply["code"]) != "200" || reply["sys"] is not JsonObject sys)
            throw new InvalidDataException("Handshake error! Please check your handshake config.");
        var dict = sys["dict"] as JsonObject ?? new JsonObject();
        JsonObject server = new(), clientSchemas = new();
        if (sys["protos"] is JsonObject protos)
        {
            server = protos["server"] as JsonObject ?? new JsonObject();
            clientSchemas = protos["client"] as JsonObject ?? new JsonObject();
        }
        messageProtocol = new MessageProtocol(dict, server, clientSchemas);

        var seconds = sys["heartbeat"] is JsonValue hb && hb.TryGetValue<int>(out var s) ? s : 0;
        heartbeat = new HeartBeatService(this, seconds * 1000);
        if (seconds >= 1) heartbeat.start();

        handshake.ack();
        _state = ProtocolState.working;
        return reply["user"] as JsonObject ?? new JsonObject();
    }

    public void close()
    {
        transporter.close();
        heartbeat?.stop();
        _state = ProtocolState.closed;
    }

    /// <summary>True for the first of the connection's own disconnect causes (heartbeat, kick, stream end), which may race on different threads.</summary>
    internal bool ClaimDisconnect() => Interlocked.Exchange(ref _disconnectClaimed, 1) == 0;

    internal void onTransportClosed() => client.disconnectFrom(this, CloseReason.NetworkBroken);
}
