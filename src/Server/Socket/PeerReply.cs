using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Socket;

/// <summary>The body of a response: JSON text, or bytes already in the route's schema encoding.</summary>
public sealed class PeerReply
{
    private readonly JsonObject? _json;
    private readonly byte[]? _bytes;

    private PeerReply(JsonObject json) => _json = json;

    private PeerReply(byte[] bytes) => _bytes = bytes;

    /// <summary>The body's bytes; a JSON reply's text as it is written now.</summary>
    public byte[] Body => _bytes ?? Write().ToArray();

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// The body as it goes out: a JSON reply's compact text (as <see cref="JsonNode.ToJsonString"/> writes it) in a
    /// buffer this thread reuses, valid until its next call; the reply is written where it is queued, so it needs no
    /// array of its own.
    /// </summary>
    internal ReadOnlySpan<byte> Write()
    {
        if (_bytes is not null) return _bytes;
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        _json!.WriteTo(writer);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>A JSON reply, written as it stands when the handler returns it.</summary>
    public static PeerReply Json(JsonObject reply) => new(reply);

    public static PeerReply Bytes(byte[] body) => new(body);
}
