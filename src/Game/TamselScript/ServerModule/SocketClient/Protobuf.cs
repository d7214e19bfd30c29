using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>The schema body codec: one encoder over the client's schemas, one decoder over the server's.</summary>
public sealed class Protobuf
{
    private readonly MsgEncoder _encoder;
    private readonly MsgDecoder _decoder;

    public Protobuf(JsonObject? clientSchemas, JsonObject? serverSchemas)
    {
        _encoder = new MsgEncoder(clientSchemas);
        _decoder = new MsgDecoder(serverSchemas);
    }

    public byte[]? encode(string route, JsonObject msg) => _encoder.encode(route, msg);

    public JsonObject? decode(string route, ReadOnlySpan<byte> bytes) => _decoder.decode(route, bytes);
}
