using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TamselScript.ItemModule;

/// <summary>Lenient reads of the JSON the server and the local copies give: numbers may come as numbers or as their text.</summary>
internal static class ItemJson
{
    /// <summary>A whole number from a number or a decimal text; false for anything else (fractions and overflow included).</summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out value)) return true;
                // A whole number written with a fraction ("12.0").
                if (!v.TryGetValue(out double d) || d != Math.Floor(d) || d is < int.MinValue or > int.MaxValue) return false;
                value = (int)d;
                return true;
            case JsonValueKind.String:
                return int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    /// <summary>
    /// A node that is an array, or a text holding the JSON text of one; none when the node is missing.
    /// Anything else raises <see cref="JsonException"/>.
    /// </summary>
    public static JsonArray? ArrayOrText(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonArray array:
                return array;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                if (string.IsNullOrWhiteSpace(text)) return new JsonArray();
                return JsonNode.Parse(text) as JsonArray ?? throw new JsonException("expected a JSON array, got " + Shorten(text));
            default:
                if (node.GetValueKind() == JsonValueKind.Null) return null;
                throw new JsonException("expected a JSON array, got " + Shorten(node.ToJsonString()));
        }
    }

    /// <summary>An object, or a text holding the JSON text of one; none when missing.</summary>
    public static JsonObject? ObjectOrText(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
                return obj;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
                return JsonNode.Parse(text) as JsonObject ?? throw new JsonException("expected a JSON object, got " + Shorten(text));
            default:
                if (node.GetValueKind() == JsonValueKind.Null) return null;
                throw new JsonException("expected a JSON object, got " + Shorten(node.ToJsonString()));
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";
}
