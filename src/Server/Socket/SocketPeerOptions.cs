using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>What the local socket peer answers in its handshake and how it treats its clients.</summary>
public sealed class SocketPeerOptions
{
    /// <summary>Heartbeat interval in seconds sent in the handshake; none leaves it out (the client then sends no heartbeats).</summary>
    public int? Heartbeat { get; set; } = 1;

    /// <summary>Route → route code, sent as "dict".</summary>
    public JsonObject? Dict { get; set; }

    /// <summary>Schemas of the server's messages (decoded by the client), sent as "protos" → "server".</summary>
    public JsonObject? ServerProtos { get; set; }

    /// <summary>Schemas of the client's messages (encoded by the client), sent as "protos" → "client".</summary>
    public JsonObject? ClientProtos { get; set; }

    /// <summary>The "user" object of the handshake reply.</summary>
    public JsonObject? User { get; set; }

    /// <summary>The reply's "code"; anything but 200 makes the client give the connection up.</summary>
    public int HandshakeCode { get; set; } = 200;

    /// <summary>Client kinds the peer accepts; empty accepts any.</summary>
    public HashSet<string> ClientTypes { get; } = new();

    /// <summary>Largest package body accepted from a client; a longer one closes that connection.</summary>
    public int MaxPackageLength { get; set; } = 1 << 20;
}
