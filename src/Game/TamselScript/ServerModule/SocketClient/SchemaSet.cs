using System.Text.Json.Nodes;

namespace TamselScript.ServerModule;

/// <summary>Lookups in one set of message schemas (the client's or the server's), as the handshake gave them.</summary>
internal static class SchemaSet
{
    /// <summary>The schema of a message type named inside <paramref name="current"/>: its "__messages" first, then "message {name}" at the top of the set.</summary>
    public static JsonObject? FindType(JsonObject set, JsonObject current, string type)
    {
        if (current["__messages"] is JsonObject nested && nested[type] is JsonObject inner) return inner;
        return set["message " + type] as JsonObject;
    }

    public static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToJsonString();

    public static int Tag(JsonObject fieldDef, string field)
    {
        var node = fieldDef["tag"] ?? throw new InvalidDataException($"Field '{field}' has no tag.");
        if (node is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        if (int.TryParse(Text(node), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out i)) return i;
        throw new InvalidDataException($"Field '{field}' has a tag that is not a number.");
    }
}
