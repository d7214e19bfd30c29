using Engine.Serialization;
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>
/// The message layer of one connection: flag byte, request id, route (as text or as the code the handshake's
/// dictionary gave it) and body, in the schema codec when the route has a schema and as JSON text otherwise.
/// It remembers the route of every request until its response arrives.
/// </summary>
public sealed class MessageProtocol
{
    /// <summary>The longest route, in UTF-8 bytes.</summary>
    public const int RouteLimit = 255;

    public readonly Dictionary<string, ushort> routeCodes = new();
    public readonly Dictionary<ushort, string> codeRoutes = new();
    public readonly JsonObject encodeSchemas;
    public readonly JsonObject decodeSchemas;
    /// <summary>
    /// Request id → route of the requests that wait for their response; added on the sending thread, taken on the
    /// receiving one.
    /// </summary>
    public readonly RequestIdMap<string> pendingRoutes = new();

    private readonly Protobuf _codec;

    public MessageProtocol(JsonObject? dict, JsonObject? serverSchemas, JsonObject? clientSchemas)
    {
        encodeSchemas = clientSchemas ?? new JsonObject();
        decodeSchemas = serverSchemas ?? new JsonObject();
        _codec = new Protobuf(encodeSchemas, decodeSchemas);
        if (dict is null) return;
        foreach (var (route, node) in dict)
        {
            if (!ushort.TryParse(SchemaSet.Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
                throw new InvalidDataException($"Route '{route}' has a code that is not a 16-bit number.");
            if (!codeRoutes.TryAdd(code, route)) throw new InvalidDataException($"Route code {code} is given to two routes.");
            routeCodes[route] = code;
        }
    }

    /// <summary>A notification (id 0).</summary>
    public byte[] encode(string route, JsonObject msg) => encode(route, 0, msg);

    /// <summary>A request when <paramref name="id"/> is not 0, else a notification.</summary>
    public byte[] encode(string route, uint id, JsonObject msg)
    {
        Span<byte> head = stackalloc byte[HeadLimit];
        var body = encode(route, id, msg, head, out var headLength);
        var bytes = new byte[headLength + body.Length];
        head[..headLength].CopyTo(bytes);
        body.CopyTo(bytes.AsSpan(headLength));
        return bytes;
    }

    /// <summary>The most bytes of a message in front of its body: flag, five-byte id, route length and the longest route.</summary>
    internal const int HeadLimit = 1 + 5 + 1 + RouteLimit;

    /// <summary>
    /// The message in two parts, so that they can be written where they go without an array of their own: its head
    /// (flag, id, route) into <paramref name="head"/>, at most <see cref="HeadLimit"/> bytes, and its body, returned;
    /// the body is valid until this thread's next encode. The request's route is pending when this returns.
    /// </summary>
    internal ReadOnlySpan<byte> encode(string route, uint id, JsonObject msg, Span<byte> head, out int headLength)
    {
        ArgumentNullException.ThrowIfNull(route);
        // A route of at most a third of the limit in UTF-16 units cannot pass it in UTF-8: only a longer one is counted.
        if (route.Length > RouteLimit / 3 && Encoding.UTF8.GetByteCount(route) > RouteLimit) throw new ArgumentException("Route is too long!");

        ReadOnlySpan<byte> body;
        // Looked up only when the handshake gave schemas: the look-up hashes the route on every request.
        if (encodeSchemas.Count > 0 && encodeSchemas.ContainsKey(route))
            body = _codec.encode(route, msg) ?? throw new InvalidDataException($"Message for '{route}' does not match its schema (a required field is missing).");
        else
            body = JsonText(msg);

        var type = id != 0 ? MessageType.MSG_REQUEST : MessageType.MSG_NOTIFY;
        // Looked up only when the handshake gave codes, as the schemas are.
        ushort code = 0;
        var coded = routeCodes.Count > 0 && routeCodes.TryGetValue(route, out code);
        head[0] = (byte)(((int)type << 1) | (coded ? 1 : 0));
        var at = 1;
        if (id != 0) at += Encoder.WriteVarint(head[at..], id);
        if (coded)
        {
            head[at++] = (byte)(code >> 8);
            head[at++] = (byte)code;
        }
        else
        {
            // Written behind its length byte, which it then fills: the route is encoded once.
            var routeBytes = Encoding.UTF8.GetBytes(route, head[(at + 1)..]);
            head[at] = (byte)routeBytes;
            at += 1 + routeBytes;
        }
        headLength = at;

        if (id != 0) pendingRoutes.Set(id, route);
        return body;
    }

    /// <summary>
    /// The message in <paramref name="bytes"/>; none for a response nobody waits for and for kinds the client
    /// does not take. A message whose lengths run past its end, or a push with an unknown route code, is an
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public Message? decode(byte[] bytes) => decode(bytes.AsMemory());

    /// <inheritdoc cref="decode(byte[])"/>
    public Message? decode(ReadOnlyMemory<byte> message) => decode(message.Span);

    /// <inheritdoc cref="decode(byte[])"/>
    public Message? decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) throw new InvalidDataException("An empty message.");
        var flag = bytes[0];
        var type = (MessageType)((flag >> 1) & 7);
        uint id = 0;
        string route;
        int offset;
        switch (type)
        {
            case MessageType.MSG_RESPONSE:
            {
                var (value, length) = Decoder.varint(1, bytes);
                if (length == 0 || bytes[length] >= 0x80) throw new InvalidDataException("A response whose id runs past its end.");
                if (value == 0) return null;
                if (!pendingRoutes.TryRemove(value, out var pending)) return null;
                route = pending;
                id = value;
                offset = 1 + length;
                break;
            }
            case MessageType.MSG_PUSH:
                if ((flag & 1) != 0)
                {
                    if (bytes.Length < 3) throw new InvalidDataException("A push whose route code runs past its end.");
                    var code = (ushort)((bytes[1] << 8) | bytes[2]);
                    if (!codeRoutes.TryGetValue(code, out var known)) throw new InvalidDataException($"A push with the unknown route code {code}.");
                    route = known;
                    offset = 3;
                }
                else
                {
                    if (bytes.Length < 2) throw new InvalidDataException("A push without its route.");
                    var n = bytes[1];
                    if (2 + n > bytes.Length) throw new InvalidDataException("A push whose route runs past its end.");
                    route = Encoding.UTF8.GetString(bytes.Slice(2, n));
                    offset = 2 + n;
                }
                break;
            default:
                return null;
        }

        var body = bytes[offset..];
        JsonObject data;
        if (decodeSchemas.Count > 0 && decodeSchemas.ContainsKey(route))
            data = _codec.decode(route, body) ?? new JsonObject();
        else
            data = ParseJsonObject(body);
        return new Message(type, route, id, data);
    }

    // The buffer and its writer together: one thread-static look-up per message, not two.
    private sealed class JsonScratch
    {
        public readonly ArrayBufferWriter<byte> Buffer = new(256);
        public readonly Utf8JsonWriter Writer;

        public JsonScratch() => Writer = new Utf8JsonWriter(Buffer);
    }

    [ThreadStatic] private static JsonScratch? t_json;

    // The same text as ToJsonString() (same writer options, so the same escaping), written into a buffer this thread reuses:
    // the text is copied once, straight into the message. Valid until this thread's next call.
    private static ReadOnlySpan<byte> JsonText(JsonObject msg)
    {
        var scratch = t_json ??= new JsonScratch();
        var (buffer, writer) = (scratch.Buffer, scratch.Writer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        msg.WriteTo(writer);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    private static JsonObject ParseJsonObject(ReadOnlySpan<byte> body)
    {
        try
        {
            return StrictJson.Parse(body) as JsonObject ?? throw new JsonException("The body is not a JSON object.");
        }
        catch (JsonException e)
        {
            return new JsonObject { ["code"] = 500, ["msg"] = "Param json parse error!-" + e.Message };
        }
    }
}
