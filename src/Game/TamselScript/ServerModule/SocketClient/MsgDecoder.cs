using System.Globalization;
using System.Text.Json.Nodes;
using Google.Protobuf;

namespace TamselScript.ServerModule;

/// <summary>
/// Decodes message bodies by the server's schemas. Every length is checked against what is left of the body,
/// and a field whose tag the schema does not know is skipped by its wire type, so a newer server's extra
/// fields do not throw the rest of the body out of step.
/// </summary>
public sealed class MsgDecoder
{
    /// <summary>Deepest nesting of messages accepted in one body.</summary>
    public const int MaxDepth = 32;

    private readonly JsonObject _schemas;

    public MsgDecoder(JsonObject? serverSchemas) => _schemas = serverSchemas ?? new JsonObject();

    /// <summary>The object in <paramref name="bytes"/> for <paramref name="route"/>; none without a schema. A malformed body is an <see cref="InvalidDataException"/>.</summary>
    public JsonObject? decode(string route, ReadOnlySpan<byte> bytes)
    {
        if (_schemas[route] is not JsonObject schema) return null;
        try
        {
            var data = bytes.ToArray();
            return decodeFields(new CodedInputStream(data), data.Length, schema, 0);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new InvalidDataException($"Body of '{route}' is malformed: {e.Message}", e);
        }
    }

    private JsonObject decodeFields(CodedInputStream input, int total, JsonObject schema, int depth)
    {
        var obj = new JsonObject();
        var tags = schema["__tags"] as JsonObject;
        while (!input.IsAtEnd)
        {
            var key = input.ReadTag();
            var tag = WireFormat.GetTagFieldNumber(key);
            var name = tags is null ? null : SchemaSet.Text(tags[tag.ToString(CultureInfo.InvariantCulture)]);
            if (name is null || schema[name] is not JsonObject fieldDef || fieldDef["option"] is null || SchemaSet.Text(fieldDef["type"]) is not { } type)
            {
                input.SkipLastField();
                continue;
            }
            var wire = (int)WireFormat.GetTagWireType(key);
            if (wire != Util.wireType(type))
                throw new InvalidDataException($"Field '{name}' came with wire type {wire}, its schema says {Util.wireType(type)}.");
            switch (SchemaSet.Text(fieldDef["option"]))
            {
                case "required":
                case "optional":
                    obj[name] = decodeValue(input, type, schema, depth);
                    break;
                case "repeated":
                    if (obj[name] is not JsonArray list) obj[name] = list = new JsonArray();
                    decodeRepeated(input, total, list, type, schema, depth);
                    break;
                default:
                    input.SkipLastField();
                    break;
            }
        }
        return obj;
    }

    private void decodeRepeated(CodedInputStream input, int total, JsonArray list, string type, JsonObject schema, int depth)
    {
        if (!Util.isSimpleType(type))
        {
            list.Add(decodeValue(input, type, schema, depth));
            return;
        }
        var count = input.ReadUInt32();
        // Each element takes at least one byte, so a count beyond the rest of the body is a lie.
        if (count > total - input.Position) throw new InvalidDataException($"A list of {count} elements does not fit in the body.");
        for (var i = 0; i < count; i++) list.Add(decodeValue(input, type, schema, depth));
    }

    private JsonNode? decodeValue(CodedInputStream input, string type, JsonObject schema, int depth)
    {
        switch (type)
        {
            case "uInt32": return JsonValue.Create(input.ReadUInt32());
            case "int32":
            case "sInt32": return JsonValue.Create(input.ReadSInt32());
            case "float": return JsonValue.Create(input.ReadFloat());
            case "double": return JsonValue.Create(input.ReadDouble());
            case "string": return JsonValue.Create(input.ReadString());
            case "uInt64":
            case "sInt64": throw new InvalidDataException("64-bit numbers have no encoding in this codec.");
        }
        return decodeNested(input, type, schema, depth);
    }

    private JsonObject decodeNested(CodedInputStream input, string type, JsonObject schema, int depth)
    {
        if (depth >= MaxDepth) throw new InvalidDataException("Messages nested too deep.");
        var bytes = input.ReadBytes();
        // No schema for the type: its bytes are passed over rather than read as fields.
        var nested = SchemaSet.FindType(_schemas, schema, type);
        if (nested is null) return new JsonObject();
        return decodeFields(bytes.CreateCodedInput(), bytes.Length, nested, depth + 1);
    }
}
