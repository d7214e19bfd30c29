using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TamselScript.Equip;

/// <summary>
/// Lenient readers of the saved records of equipment, orders, gems and enchantments: the server and the local
/// copies may carry a number as a JSON number or as its text, so both are read, and anything else reads as 0.
/// </summary>
public static class EquipJson
{
    /// <summary>An int from a number or a decimal text; 0 when absent, not numeric or out of range.</summary>
    public static int Int(JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out int i)) return i;
                if (v.TryGetValue(out double d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
                return 0;
            case JsonValueKind.String:
                return int.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            case JsonValueKind.True:
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>A 64-bit int from a number or a decimal text; 0 when absent or not numeric.</summary>
    public static long Long(JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out long l)) return l;
                if (v.TryGetValue(out double d) && d is >= long.MinValue and <= long.MaxValue) return (long)d;
                return 0;
            case JsonValueKind.String:
                return long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
            default:
                return 0;
        }
    }

    /// <summary>A flag from true/false, a number (not 0 is true) or the texts "true"/"false"; false otherwise.</summary>
    public static bool Bool(JsonNode? node)
    {
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number => Int(v) != 0,
            JsonValueKind.String => bool.TryParse(v.GetValue<string>(), out var b) ? b : Int(v) != 0,
            _ => false,
        };
    }

    /// <summary>Whether the node is a JSON integer (a number without fraction) or a decimal text.</summary>
    public static bool IsInteger(JsonNode? node)
    {
        if (node is not JsonValue v) return false;
        return v.GetValueKind() switch
        {
            JsonValueKind.Number => v.TryGetValue(out long _),
            JsonValueKind.String => long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            _ => false,
        };
    }

    /// <summary>A text node's text, any other node's JSON text, "" for none.</summary>
    public static string Text(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// An array given as itself or as the JSON text of one (the login data carries both forms); none for any
    /// other value or a text that is not an array.
    /// </summary>
    public static JsonArray? ArrayOf(JsonNode? node)
    {
        if (node is JsonArray array) return array;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var text = v.GetValue<string>();
            if (text.Length == 0) return null;
            try { return JsonNode.Parse(text) as JsonArray; }
            catch (JsonException) { return null; }
        }
        return null;
    }

    /// <summary>An object given as itself or as the JSON text of one; none otherwise.</summary>
    public static JsonObject? ObjectOf(JsonNode? node)
    {
        if (node is JsonObject obj) return obj;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var text = v.GetValue<string>();
            if (text.Length == 0) return null;
            try { return JsonNode.Parse(text) as JsonObject; }
            catch (JsonException) { return null; }
        }
        return null;
    }

    /// <summary>The ints of an array (or of its JSON text), in order; non-numeric elements read as 0.</summary>
    public static List<int> Ints(JsonNode? node)
    {
        var list = new List<int>();
        if (ArrayOf(node) is { } array)
            foreach (var element in array) list.Add(Int(element));
        return list;
    }

    /// <summary>Compact JSON array text of the ints: [3001,3004].</summary>
    public static string IntArrayText(IEnumerable<int> values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(v);
        return array.ToJsonString();
    }
}
