using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>A request or notification that reached the peer, with its body as bytes and, for JSON routes, as an object.</summary>
public sealed class PeerRequest(SocketPeerConnection connection, PeerMessage message, JsonObject? json)
{
    public SocketPeerConnection Connection { get; } = connection;
    public PeerMessage Message { get; } = message;
    public string Route => Message.Route;
    public bool IsNotify => Message.Type == PeerMessage.Notify;

    /// <summary>The body read as a JSON object; none on a schema route or when the body is not one.</summary>
    public JsonObject? Json { get; } = json;
}
