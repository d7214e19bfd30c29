using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>The body of a response: JSON text, or bytes already in the route's schema encoding.</summary>
public sealed class PeerReply
{
    private PeerReply(byte[] body) => Body = body;

    public byte[] Body { get; }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>The reply's compact JSON text (as <see cref="JsonNode.ToJsonString"/> writes it), written once into its body.</summary>
    public static PeerReply Json(JsonObject reply)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        reply.WriteTo(writer);
        writer.Flush();
        return new(buffer.WrittenSpan.ToArray());
    }

    public static PeerReply Bytes(byte[] body) => new(body);
}
