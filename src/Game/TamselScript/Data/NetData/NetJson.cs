using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TamselScript.Data;

/// <summary>
/// Lenient readers of login-data members for the synced stores. Many members arrive either as their JSON
/// value or as a text holding that value's JSON; a number may come as a number or as its decimal text.
/// A member of the wrong shape reads as missing, never as an exception.
/// </summary>
internal static class NetJson
{
    /// <summary>The member as JSON: the value itself, or the JSON a text holds; none when absent, null or not JSON.</summary>
    public static JsonNode? ValueOrText(JsonNode? node)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var text = v.GetValue<string>();
            if (text.Length == 0) return null;
            try { return JsonNode.Parse(text); }
            catch (JsonException) { return null; }
        }
        return node;
    }

    public static JsonObject? ObjectOrText(JsonNode? node) => ValueOrText(node) as JsonObject;

    public static JsonArray? ArrayOrText(JsonNode? node) => ValueOrText(node) as JsonArray;

    /// <summary>A whole number written as a number or as its text (a fraction is cut off); false otherwise.</summary>
    public static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        // A read reply's whole number is taken from its element as it stands: no text made for each one read.
        if (v.TryGetValue<JsonElement>(out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out value)) return true;
        var text = v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>().Trim(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        };
        if (text is null) return false;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && Math.Abs(d) < 9.2e18)
        {
            value = (long)d;
            return true;
        }
        return false;
    }

    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (!TryLong(node, out var l) || l is < int.MinValue or > int.MaxValue) return false;
        value = (int)l;
        return true;
    }

    /// <summary>The number, or <paramref name="fallback"/> when the member is missing or not a number.</summary>
    public static int Int(JsonNode? node, int fallback = 0) => TryInt(node, out var v) ? v : fallback;

    public static long Long(JsonNode? node, long fallback = 0) => TryLong(node, out var v) ? v : fallback;

    /// <summary>A text member's text; any other value's JSON text; none for a missing member.</summary>
    public static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    /// <summary>true/false, 1/0 or their texts.</summary>
    public static bool Bool(JsonNode? node)
    {
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.String => bool.TryParse(v.GetValue<string>(), out var b) ? b : Int(v) == 1,
            JsonValueKind.Number => Int(v) == 1,
            _ => false,
        };
    }

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);
}
