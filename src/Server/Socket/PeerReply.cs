using System.Text;
using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>The body of a response: JSON text, or bytes already in the route's schema encoding.</summary>
public sealed class PeerReply
{
    private PeerReply(byte[] body) => Body = body;

    public byte[] Body { get; }

    public static PeerReply Json(JsonObject reply) => new(Encoding.UTF8.GetBytes(reply.ToJsonString()));

    public static PeerReply Bytes(byte[] body) => new(body);
}
