/*
 * Turns a JSON message into protobuf-style bytes, guided by a schema looked up by route. The
 * encode method first runs validate over the message, then encodeFields writes each known member
 * as a key followed by its value. Nested messages recurse through encodeValue into encodeFields,
 * each into a scratch buffer of its own, because their byte length has to precede their content. A
 * missing schema or required field gives null, whereas a value that does not fit its type throws.
 * The schemas are only read here, and each call writes to its own buffer.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Google.Protobuf;

namespace TamselScript.ServerModule;

/// <summary>Encodes JSON objects by the client's message schemas.</summary>
public sealed class MsgEncoder
{
    private readonly JsonObject _schemas;

    public MsgEncoder(JsonObject? clientSchemas) => _schemas = clientSchemas ?? new JsonObject();

    /// <summary>The bytes of <paramref name="msg"/> for <paramref name="route"/>; none without a schema or when a required field is missing.</summary>
    public byte[]? encode(string route, JsonObject msg)
    {
        if (_schemas[route] is not JsonObject schema) return null;
        if (!validate(msg, schema)) return null;
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer, leaveOpen: true);
        encodeFields(output, msg, schema);
        // The coded stream keeps bytes in its own buffer, so without this flush the array would
        // lack the tail.
        output.Flush();
        return buffer.ToArray();
    }

    /// <summary>
    /// Walks the schema rather than the message, since only the schema can reveal an absent field.
    /// A required member that is present with a null value passes.
    /// </summary>
    public bool validate(JsonObject msg, JsonObject schema)
    {
        foreach (var (name, node) in schema)
        {
            if (node is not JsonObject fieldDef || fieldDef["option"] is null) continue;
            switch (SchemaSet.Text(fieldDef["option"]))
            {
                case "required":
                    if (!msg.ContainsKey(name)) return false;
                    break;
                case "repeated":
                    // A repeated field that is absent or not a list passes, and encodeFields later
                    // writes nothing for it.
                    if (SchemaSet.Text(fieldDef["type"]) is not { } type || msg[name] is not JsonArray list) break;
                    // Elements are checked only when their type names a message schema; scalar
                    // values are left for encodeValue to parse.
                    if (SchemaSet.FindType(_schemas, schema, type) is not { } nested) break;
                    foreach (var element in list)
                        if (element is not JsonObject item || !validate(item, nested)) return false;
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Walks the message, so fields go out in its member order, and members the schema does not
    /// define are dropped silently.
    /// </summary>
    private void encodeFields(CodedOutputStream output, JsonObject msg, JsonObject schema)
    {
        foreach (var (name, value) in msg)
        {
            if (schema[name] is not JsonObject fieldDef || fieldDef["option"] is null) continue;
            var type = SchemaSet.Text(fieldDef["type"]);
            switch (SchemaSet.Text(fieldDef["option"]))
            {
                case "required":
                case "optional":
                    if (type is null || fieldDef["tag"] is null) break;
                    WriteKey(output, SchemaSet.Tag(fieldDef, name), Util.wireType(type));
                    encodeValue(output, value, type, schema, name);
                    break;
                case "repeated":
                    // An empty list writes no key at all, so MsgDecoder produces no member for it.
                    if (value is JsonArray { Count: > 0 } list) encodeRepeated(output, list, fieldDef, schema, name);
                    break;
            }
        }
    }

    private void encodeRepeated(CodedOutputStream output, JsonArray list, JsonObject fieldDef, JsonObject schema, string name)
    {
        if (SchemaSet.Text(fieldDef["type"]) is not { } type || fieldDef["tag"] is null) return;
        var tag = SchemaSet.Tag(fieldDef, name);
        if (Util.isSimpleType(type))
        {
            // One key, then the element count (not the byte length), then the bare values.
            WriteKey(output, tag, Util.wireType(type));
            // After the key, a uInt32 list [1, 300] becomes 02 01 AC 02: count 2, although the
            // values take three bytes.
            output.WriteUInt32((uint)list.Count);
            foreach (var element in list) encodeValue(output, element, type, schema, name);
            return;
        }
        // Message elements carry no count; each repeats the key, and MsgDecoder appends one
        // element per key.
        foreach (var element in list)
        {
            WriteKey(output, tag, Util.wireType(type));
            encodeValue(output, element, type, schema, name);
        }
    }

    private void encodeValue(CodedOutputStream output, JsonNode? value, string type, JsonObject schema, string name)
    {
        switch (type)
        {
            case "uInt32":
                // Parsing is strict: "-1" overflows and "1.5" is a format error, and either
                // exception leaves encode.
                output.WriteUInt32(uint.Parse(NumberText(value, name), NumberStyles.Integer, CultureInfo.InvariantCulture));
                break;
            case "int32":
            case "sInt32":
                // Zigzag form, matching ReadSInt32 in MsgDecoder: -1 is written as 1, and 1 as 2.
                output.WriteSInt32(int.Parse(NumberText(value, name), NumberStyles.Integer, CultureInfo.InvariantCulture));
                break;
            case "float":
                output.WriteFloat(float.Parse(NumberText(value, name), NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            case "double":
                output.WriteDouble(double.Parse(NumberText(value, name), NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            case "string":
                output.WriteString(SchemaSet.Text(value) ?? "");
                break;
            case "uInt64":
            case "sInt64":
                throw new NotSupportedException($"Field '{name}': 64-bit numbers have no encoding in this codec.");
            default:
                var nested = SchemaSet.FindType(_schemas, schema, type)
                             ?? throw new InvalidDataException($"Field '{name}': no schema for message type '{type}'.");
                if (value is not JsonObject obj) throw new InvalidDataException($"Field '{name}' must be an object.");
                using (var scratch = new MemoryStream())
                {
                    var inner = new CodedOutputStream(scratch, leaveOpen: true);
                    encodeFields(inner, obj, nested);
                    inner.Flush();
                    // Wraps the scratch array without copying, cut to the written length because
                    // GetBuffer also exposes spare capacity. It must be written before scratch is
                    // disposed.
                    output.WriteBytes(UnsafeByteOperations.UnsafeWrap(scratch.GetBuffer().AsMemory(0, (int)scratch.Length)));
                }
                break;
        }
    }

    private static string NumberText(JsonNode? value, string name) =>
        SchemaSet.Text(value) ?? throw new FormatException($"Field '{name}' has no value.");

    /// <summary>
    /// The low three bits hold the wire type: tag 3 with wire type 2 gives 26.
    /// </summary>
    private static void WriteKey(CodedOutputStream output, int tag, int wireType) => output.WriteUInt32((uint)((tag << 3) | wireType));
}
